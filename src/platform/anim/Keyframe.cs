namespace Wreckfield.Platform.Anim;

/// <summary>
/// A value at a time (seconds from the clip's start); the ease shapes the segment arriving at this key.
/// A key whose value is <see cref="float.NaN"/> stands for "the value the property had when the state began".
/// </summary>
public readonly record struct Keyframe(float Time, float Value, Ease Ease = Ease.Default)
{
    /// <summary>A key holding whatever value the property had when the state began (smooth hand-overs between states).</summary>
    public static Keyframe FromCurrent(float time = 0f) => new(time, float.NaN);

    /// <summary>A key written as (time, value).</summary>
    public static implicit operator Keyframe((float time, float value) k) => new(k.time, k.value);

    /// <summary>A key written as (time, value, ease).</summary>
    public static implicit operator Keyframe((float time, float value, Ease ease) k) => new(k.time, k.value, k.ease);

    /// <summary>True for a key standing for the value at the state's start.</summary>
    public bool IsFromCurrent => float.IsNaN(Value);
}
