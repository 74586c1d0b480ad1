using Wreckfield.Game.Progress;
using Wreckfield.Platform.Input;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Game.Screens;

/// <summary>
/// The scene's one input hub: the throttle of the current frame, from the on-screen pedal when the settings
/// ask for the on-screen controller, otherwise from the "Vertical" axis (keyboard or game controller).
/// </summary>
public sealed class C_InputManager : Component
{
    static C_InputManager? instance;

    public C_UIController? gas;
    public float motorInput;

    /// <summary>The scene's input hub, found again after a scene change; null when the scene has none.</summary>
    public static C_InputManager? Instance
    {
        get
        {
            if (instance == null || !instance.Exists) instance = Engine.Current?.FindFirst<C_InputManager>();
            return instance;
        }
    }

    static bool IsMobileController => C_Settings.Instance?.isMobileController ?? false;

    protected override void OnCreated()
    {
        if (!IsMobileController && gas != null) gas.GameObject.Destroy();
    }

    protected override void OnFrame()
    {
        motorInput = IsMobileController ? gas?.input ?? 0f : Input.GetAxis("Vertical");
    }
}
