using System.Numerics;
using Wreckfield.Content.Art;
using Wreckfield.Game.Progress;
using Wreckfield.Game.Vehicle;
using Wreckfield.Platform;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Physics;
using Wreckfield.Platform.Render;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Content.Scenes;

/// <summary>
/// The game's icon as a scene: the first vehicle parked on the chequered start line of the first theme, seen from
/// low at the front corner with the run-up and the sky behind it. The window host renders it square for the
/// window, the desktop menu and the release archive.
/// </summary>
public static class IconScene
{
    /// <summary>The scene's name.</summary>
    public const string Name = "Icon";

    /// <summary>Frames to run before the picture is taken: the car has settled on its springs by then.</summary>
    public const int SettleFrames = 45;

    /// <summary>The scene definition to register with an engine.</summary>
    public static SceneDefinition Definition { get; } = new(Name, Build);

    static void Build(Scene scene)
    {
        var theme = Themes.All[0];
        Atmosphere.Apply(Color.Lerp(theme.SkyTop, Color.White, 0.4f) * 0.6f, theme.Ground * 0.45f, theme.SkyHorizon, 0.0035f, 80f);
        var sun = new GameObject("Sun").AddComponent<Light>();
        // Low from behind the camera's shoulder, so the car's face is lit and its shadow falls away from us.
        sun.Transform.Rotation = Mathx.Euler(new Vector3(40f, -150f, 0f));
        sun.Color = Color.Lerp(Palette.Sun, theme.SkyHorizon, 0.2f);
        sun.Intensity = 1.15f;
        sun.Shadows = true;

        var spawn = CourseBuilder.Build(theme);
        Vector3 at = spawn.Transform.Position;

        var template = C_PlayerVehicles.Instance?.vehicles is { Length: > 0 } list ? list[0]?.carController : null;
        if (template == null) Log.Error("the icon has no vehicle to show");
        else
        {
            var car = GameObject.Instantiate(template.GameObject, at, Quaternion.Identity).GetComponent<C_CarController>();
            if (car != null)
            {
                car.isControllable = false;
                // It only sinks onto its springs; nothing else may move it before the picture.
                if (car.Rigid is { } body) body.Constraints = RigidBodyConstraints.FreezeAll & ~RigidBodyConstraints.FreezePositionY;
            }
        }

        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.SkyTopColor = theme.SkyTop;
        camera.SkyHorizonColor = theme.SkyHorizon;
        camera.SkyBottomColor = theme.Ground;
        camera.FieldOfView = 34f;
        camera.FarClip = 900f;
        cam.Transform.Position = at + new Vector3(4.5f, 1.4f, 6.4f);
        cam.Transform.LookAt(at + new Vector3(0.55f, 0.8f, 0.9f));
    }
}
