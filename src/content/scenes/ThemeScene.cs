using System.Numerics;
using Wreckfield.Content.Art;
using Wreckfield.Content.Living;
using Wreckfield.Content.Screens;
using Wreckfield.Content.Sound;
using Wreckfield.Content.Templates;
using Wreckfield.Game.Screens;
using Wreckfield.Game.Services;
using Wreckfield.Game.Session;
using Wreckfield.Game.Vehicle;
using Wreckfield.Platform;
using Wreckfield.Platform.Anim;
using Wreckfield.Platform.Audio;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Physics;
using Wreckfield.Platform.Render;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;

namespace Wreckfield.Content.Scenes;

/// <summary>
/// Builds one theme's scene: the course under the theme's sky, the camera rig with its chase camera and menu
/// moves, the input hub, the game manager with the rewarded-video dispatcher and adverts manager, the flag and
/// confetti of the finish, and every screen the manager switches.
/// </summary>
public static class ThemeScene
{
    public static SceneDefinition Definition(ThemeDescription theme) => new(theme.SceneName, scene => Build(theme));

    static IEnumerable<float> Build(ThemeDescription theme)
    {
        var sun = Lighting(theme);
        Physics.Gravity = new Vector3(0f, -theme.Gravity, 0f);
        var spawn = CourseBuilder.Build(theme);
        SceneLife.Build(theme, sun);
        yield return 0.4f;

        var managerObject = new GameObject("GameManager");
        var gm = managerObject.AddComponent<C_GameManager>();
        managerObject.AddComponent<C_RunRecorder>();
        managerObject.AddComponent<C_ReplayViewer>();
        managerObject.AddComponent<C_ReplaySaver>();
        gm.spawnPoint = spawn;
        gm.playerCamera = CameraRig(theme);
        new GameObject("Watchvideocallback").AddComponent<Watchvideocallback>();
        var hub = new GameObject("InputManager").AddComponent<C_InputManager>();
        AdManagerScene.AddAdManager();
        Effects(gm, theme);
        BestMark.Build(theme);
        yield return 0.6f;

        Screens(theme, gm, hub);
        yield return 1f;
    }

    static GameObject Lighting(ThemeDescription theme)
    {
        Atmosphere.Apply(theme.AmbientSky, theme.AmbientGround, theme.FogColor ?? theme.SkyHorizon, theme.FogDensity, 80f);

        // The sun, or on a night course the moon: the same light, weaker and colder.
        var sun = new GameObject(theme.Night ? "Moon" : "Sun").AddComponent<Light>();
        sun.Transform.Rotation = Mathx.Euler(new Vector3(theme.SunPitch, theme.SunYaw, 0f));
        sun.Color = theme.SunColor;
        sun.Intensity = theme.SunIntensity;
        sun.Shadows = true;
        return sun.GameObject;
    }

    // ---- camera -----------------------------------------------------------------------------------

    /// <summary>
    /// The rig the chase camera moves, under it the launch kick (its animator plays "Launch", a short pull-back), then
    /// the menu moves (the camera's "Idle" and "Upgrade" poses), then the camera itself. In the menus the rig stands
    /// behind the spawn point in its follow pose, so the run starts without a swing.
    /// </summary>
    static C_Camera CameraRig(ThemeDescription theme)
    {
        var spawnPosition = CourseBuilder.SpawnOf(theme);
        var rig = new GameObject("CameraRig");
        var follow = Mathx.Euler(20f, 0f, 0f);
        rig.Transform.SetPositionAndRotation(spawnPosition + Vector3.Transform(new Vector3(0f, 2.5f, -10f), follow), follow);

        var kick = new GameObject("LaunchKick", rig.Transform);
        var kickAnimator = kick.AddComponent<Animator>();
        var rest = kickAnimator.AddState("Rest", AnimationClip.Create("Rest", 0f));
        var pull = kickAnimator.AddState("Launch", AnimationClip.Create("Launch", 1.4f)
            .Curve(Property.PositionZ, (0f, 0f), (0.35f, -3f, Ease.OutCubic), (1.4f, 0f, Ease.InOutQuad))
            .Curve(Property.PositionY, (0f, 0f), (0.35f, 0.8f, Ease.OutCubic), (1.4f, 0f, Ease.InOutQuad)));
        kickAnimator.DefaultState = rest;
        kickAnimator.AddAnyStateTransition(pull).When("Launch");
        pull.AddTransition(rest).AfterExitTime(1f);

        var moves = new GameObject("MenuMoves", kick.Transform);
        Vector3 car = spawnPosition + new Vector3(0f, 0.7f, 0f);
        // The garage shows the car on the left, clear of the upgrade tracks on the right.
        var (garagePos, garageRot) = PoseLookingAt(moves.Transform, car + new Vector3(7.2f, 2.4f, 6.4f), car + new Vector3(0f, 0.9f, 0f), 2.4f);
        var (idlePos, idleRot) = PoseLookingAt(moves.Transform, spawnPosition + new Vector3(7.5f, 3.2f, 8.5f), spawnPosition + new Vector3(0f, -0.9f, 0f), 0f);
        var menuAnimator = moves.AddComponent<Animator>();
        var idle = menuAnimator.AddState("Idle", MoveTo("Idle", idlePos, idleRot));
        var upgrade = menuAnimator.AddState("Upgrade", MoveTo("Upgrade", garagePos, garageRot));
        menuAnimator.DefaultState = idle;
        menuAnimator.AddAnyStateTransition(idle).When("Idle");
        menuAnimator.AddAnyStateTransition(upgrade).When("Upgrade");
        moves.Transform.LocalPosition = idlePos;
        moves.Transform.LocalEulerAngles = idleRot;

        var cameraObject = new GameObject("Main Camera", moves.Transform) { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.SkyTopColor = theme.SkyTop;
        camera.SkyHorizonColor = theme.SkyHorizon;
        camera.SkyBottomColor = theme.SkyBottom;
        camera.Stars = theme.Night ? 1f : 0f;
        camera.FieldOfView = 50f;
        camera.FarClip = 1500f;
        cameraObject.AddComponent<AudioListener>();
        WeatherEffects.Attach(theme.Weather, cameraObject.Transform);
        // The place's own sound, quietly under the engine.
        var ambience = cameraObject.AddComponent<AudioSource>();
        ambience.Clip = AmbientSounds.For(theme.Ambience);
        ambience.Loop = true;
        ambience.Volume = 0.35f;

        var chase = rig.AddComponent<C_Camera>();
        chase.Cameraanimator = menuAnimator;
        chase.minFOV = 50f;
        chase.maxFov = 72f;
        return chase;
    }

    // The local pose under the rig of a camera at a point looking at a target, turned aside to put the target
    // off-centre (a positive shift moves it left on screen).
    static (Vector3 position, Vector3 euler) PoseLookingAt(Transform t, Vector3 from, Vector3 target, float shift)
    {
        t.Position = from;
        t.LookAt(target);
        if (shift != 0f) t.LookAt(target + t.Right * shift);
        var e = t.LocalEulerAngles;
        return (t.LocalPosition, new Vector3(Signed(e.X), Signed(e.Y), Signed(e.Z)));
    }

    static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    static AnimationClip MoveTo(string name, Vector3 position, Vector3 euler)
    {
        const float seconds = 0.9f;
        return AnimationClip.Create(name, seconds).WithEase(Ease.InOutCubic)
            .TweenFromCurrent(Property.PositionX, position.X)
            .TweenFromCurrent(Property.PositionY, position.Y)
            .TweenFromCurrent(Property.PositionZ, position.Z)
            .TweenFromCurrent(Property.RotationX, euler.X)
            .TweenFromCurrent(Property.RotationY, euler.Y)
            .TweenFromCurrent(Property.RotationZ, euler.Z);
    }

    // ---- the finish's flag and confetti -----------------------------------------------------------

    // The marker the run plants beside the wreck; the two confetti bursts hang on it, so they go off at the wreck.
    static void Effects(C_GameManager gm, ThemeDescription theme)
    {
        var flag = new GameObject("Flag");
        var paint = new Material("flag") { Smoothness = 0.3f };
        Mesh("Pole", MeshFactory.Cylinder(0.07f, 4f, Color.White), paint, new Vector3(0f, 2f, 0f), flag.Transform);
        Mesh("Cloth", MeshFactory.Box(new Vector3(0.05f, 1f, 1.5f), theme.Accent), paint, new Vector3(0f, 3.45f, 0.78f), flag.Transform);
        Mesh("Base", MeshFactory.Cylinder(0.4f, 0.2f, Color.Rgb(60, 60, 66)), paint, new Vector3(0f, 0.1f, 0f), flag.Transform);

        gm.Paperblast = Confetti("Paperblast", flag.Transform, theme, 50f, 4.5f);
        gm.Paperblast2 = Confetti("Paperblast2", flag.Transform, theme, 140f, 7f);
        flag.SetActive(false);
        gm.Flagobj = flag;
    }

    static GameObject Confetti(string name, Transform flag, ThemeDescription theme, float rate, float height)
    {
        var go = new GameObject(name, flag);
        go.Transform.LocalPosition = new Vector3(-4f, height, 0f);
        go.Transform.LocalRotation = Mathx.Euler(-90f, 0f, 0f);
        var emitter = go.AddComponent<ParticleEmitter>();
        emitter.RateOverTime = rate;
        emitter.MaxParticles = 400;
        emitter.Lifetime = new FloatRange(1.6f, 2.6f);
        emitter.StartSpeed = new FloatRange(5f, 10f);
        emitter.StartSize = new FloatRange(0.14f, 0.26f);
        emitter.StartSpin = new FloatRange(-180f, 180f);
        emitter.GravityModifier = 0.35f;
        emitter.Drag = 0.9f;
        emitter.ConeAngle = 50f;
        emitter.ColorOverLife = new ColorGradient((0f, theme.Accent), (0.35f, Color.Rgb(255, 255, 255)), (0.7f, ScreenKit.Go), (1f, ScreenKit.Video with { A = 0f }));
        go.SetActive(false);
        return go;
    }

    // ---- screens ----------------------------------------------------------------------------------

    static void Screens(ThemeDescription theme, C_GameManager gm, C_InputManager hub)
    {
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        RectTransform.Of(canvasObject).Stretch();
        var canvas = canvasObject.Transform;

        GameHudScreen.Build(canvas, gm, hub);
        MainMenuScreen.Build(canvas, gm, theme);
        GarageScreen.Build(canvas, gm);
        ThemeSelectScreen.Build(canvas, gm);
        LockedNoticeScreen.Build(canvas, gm);
        FinishScreen.Build(canvas, gm, theme);
        ReplayScreen.Build(canvas, gm.GetComponent<C_ReplayViewer>()!);
        SettingsScreen.Build(canvas, gm);
        DeveloperScreen.Build(canvas, gm);
        PauseScreen.Build(canvas, gm);
        gm._loadingpage = LoadingScreen.Build(canvas, "Get ready to wreck");
        TutorialOverlay.Build(gm);
        ScreenFocus.Apply(canvas);
    }

    static GameObject Mesh(string name, Mesh mesh, Material material, Vector3 localPosition, Transform parent)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }
}
