namespace Wreckfield.Platform.Render;

/// <summary>A range a value is picked from at random (Min = Max for a constant).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    /// <summary>A constant.</summary>
    public static implicit operator FloatRange(float value) => new(value, value);

    /// <summary>The value at a fraction 0..1 of the way from Min to Max.</summary>
    public float At(float t) => Min + (Max - Min) * t;
}
