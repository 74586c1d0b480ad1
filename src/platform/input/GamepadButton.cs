namespace Wreckfield.Platform.Input;

/// <summary>A gamepad button in the common Xbox layout (A bottom, B right, X left, Y top).</summary>
public enum GamepadButton
{
    A, B, X, Y,
    LeftBumper, RightBumper,
    Back, Start,
    LeftStick, RightStick,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    /// <summary>One past the last button (array sizes).</summary>
    Count,
}
