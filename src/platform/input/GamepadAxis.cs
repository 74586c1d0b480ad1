namespace Wreckfield.Platform.Input;

/// <summary>A gamepad axis: sticks in -1..1 with y up (pushed forward is +1), triggers in 0..1.</summary>
public enum GamepadAxis
{
    LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger,
    /// <summary>One past the last axis (array sizes).</summary>
    Count,
}
