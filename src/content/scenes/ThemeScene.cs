using System.Numerics;
using Wreckfield.Content.Screens;
using Wreckfield.Game.Services;
using Wreckfield.Game.Session;
using Wreckfield.Platform;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Physics;
using Wreckfield.Platform.Render;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;

namespace Wreckfield.Content.Scenes;

/// <summary>
/// Builds one theme's scene: the course under the theme's sky, the spawn point and camera, the game manager with
/// the rewarded-video dispatcher and adverts manager, and every screen the manager switches.
/// </summary>
public static class ThemeScene
{
    /// <summary>Where the vehicles stand: at the start of the run-up, off the origin.</summary>
    public static readonly Vector3 SpawnPosition = new(0f, 0.05f, 6f);

    public static SceneDefinition Definition(ThemeDescription theme) => new(theme.SceneName, scene => Build(theme));

    static IEnumerable<float> Build(ThemeDescription theme)
    {
        var spawn = World(theme);
        yield return 0.4f;

        var managerObject = new GameObject("GameManager");
        var gm = managerObject.AddComponent<C_GameManager>();
        gm.spawnPoint = spawn;
        // Until the finish line is built into the course, the course length stands for the distance to it.
        gm.maxDistance = theme.CourseLength;
        new GameObject("Watchvideocallback").AddComponent<Watchvideocallback>();
        AdManagerScene.AddAdManager();
        Effects(gm, spawn);
        yield return 0.6f;

        Screens(theme, gm);
        yield return 1f;
    }

    static GameObject World(ThemeDescription theme)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.SkyTopColor = theme.SkyTop;
        camera.SkyHorizonColor = theme.SkyHorizon;
        camera.SkyBottomColor = theme.Ground;
        camera.FieldOfView = 50f;
        camera.FarClip = 2000f;
        cameraObject.Transform.Position = SpawnPosition + new Vector3(7.5f, 3.2f, 8.5f);
        // Aimed a little below the car so that it sits between the title and the menu buttons.
        cameraObject.Transform.LookAt(SpawnPosition + new Vector3(0f, -0.9f, 0f));

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Mathx.Euler(new Vector3(50f, -30f, 0f));
        RenderSettings.AmbientColor = Color.Lerp(theme.SkyTop, Color.White, 0.4f) * 0.55f;
        RenderSettings.AmbientGroundColor = theme.Ground * 0.4f;

        // Ground, the run-up strip and the launch ramp at its end, with a field of crates past the ramp. The ground is
        // one static slab so the vehicles stand on it; the full course with its ramp trigger comes with the level work.
        var ground = Mesh("Ground", MeshFactory.Plane(600f, theme.CourseLength + 400f, theme.Ground, 4, 8), new Vector3(0f, 0f, theme.CourseLength * 0.5f));
        var slab = ground.AddComponent<BoxCollider>();
        slab.Size = new Vector3(600f, 2f, theme.CourseLength + 400f);
        slab.Center = new Vector3(0f, -1f, 0f);
        Mesh("RunUp", MeshFactory.Box(new Vector3(8f, 0.1f, 140f), Color.Rgb(60, 60, 66)), new Vector3(0f, 0.05f, 70f));
        Mesh("LaunchRamp", MeshFactory.Wedge(8f, 6f, 22f, Color.Lerp(theme.Accent, Color.Black, 0.3f), theme.Accent), new Vector3(0f, 0f, 151f));
        var crates = new GameObject("Obstacles");
        for (int i = 0; i < 24; i++)
        {
            float z = 230f + (i / 6) * 22f, x = -15f + (i % 6) * 6f + ((i / 6) % 2) * 3f;
            var crate = Mesh("Crate" + i, MeshFactory.Box(new Vector3(2.4f, 2.4f, 2.4f), Color.Lerp(theme.Accent, Color.Rgb(120, 90, 60), 0.6f)),
                new Vector3(x, 1.2f, z));
            crate.Transform.SetParent(crates.Transform);
        }

        var spawn = new GameObject("SpawnPoint");
        spawn.Transform.LocalPosition = SpawnPosition;
        return spawn;
    }

    // The marker beside the wreck and the two confetti bursts the run turns on.
    static void Effects(C_GameManager gm, GameObject spawn)
    {
        var flag = new GameObject("Flag");
        var pole = Mesh("Pole", MeshFactory.Cylinder(0.06f, 3f, Color.White), new Vector3(0f, 1.5f, 0f));
        pole.Transform.SetParent(flag.Transform, worldPositionStays: false);
        var cloth = Mesh("Cloth", MeshFactory.Box(new Vector3(0.05f, 0.8f, 1.2f), ScreenKit.Danger), new Vector3(0f, 2.6f, 0.6f));
        cloth.Transform.SetParent(flag.Transform, worldPositionStays: false);
        flag.SetActive(false);

        gm.Flagobj = flag;
        gm.Paperblast = Confetti("Paperblast", spawn.Transform.Position + new Vector3(0f, 2f, 0f));
        gm.Paperblast2 = Confetti("Paperblast2", spawn.Transform.Position + new Vector3(0f, 4f, 0f));
    }

    static GameObject Confetti(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var emitter = go.AddComponent<ParticleEmitter>();
        emitter.RateOverTime = 60f;
        emitter.StartSpeed = new FloatRange(4f, 8f);
        emitter.StartSize = new FloatRange(0.12f, 0.22f);
        emitter.GravityModifier = 0.4f;
        emitter.ConeAngle = 40f;
        emitter.StartColor = ScreenKit.Accent;
        go.SetActive(false);
        return go;
    }

    static void Screens(ThemeDescription theme, C_GameManager gm)
    {
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        RectTransform.Of(canvasObject).Stretch();
        var canvas = canvasObject.Transform;

        GameHudScreen.Build(canvas, gm);
        MainMenuScreen.Build(canvas, gm, theme);
        GarageScreen.Build(canvas, gm);
        ThemeSelectScreen.Build(canvas, gm);
        LockedNoticeScreen.Build(canvas, gm);
        FinishScreen.Build(canvas, gm, theme);
        SettingsScreen.Build(canvas, gm);
        DeveloperScreen.Build(canvas, gm);
        gm._loadingpage = LoadingScreen.Build(canvas, "Get ready to wreck");
    }

    static GameObject Mesh(string name, Mesh mesh, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>();
        return go;
    }
}
