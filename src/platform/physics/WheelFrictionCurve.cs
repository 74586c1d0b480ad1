namespace Wreckfield.Platform.Physics;

/// <summary>
/// Tyre grip against slip: from zero it rises linearly to (extremum slip, extremum value), falls to
/// (asymptote slip, asymptote value) and stays there; every value is scaled by stiffness. Values are
/// multiples of the wheel's load (a value of 1 is a force equal to the load).
/// </summary>
public struct WheelFrictionCurve
{
    /// <summary>A curve with the given points and stiffness.</summary>
    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness)
    {
        ExtremumSlip = extremumSlip;
        ExtremumValue = extremumValue;
        AsymptoteSlip = asymptoteSlip;
        AsymptoteValue = asymptoteValue;
        Stiffness = stiffness;
    }

    /// <summary>Slip at which grip peaks.</summary>
    public float ExtremumSlip { get; set; }

    /// <summary>Peak grip, as a multiple of the load.</summary>
    public float ExtremumValue { get; set; }

    /// <summary>Slip from which grip stays at the asymptote value.</summary>
    public float AsymptoteSlip { get; set; }

    /// <summary>Grip while sliding, as a multiple of the load.</summary>
    public float AsymptoteValue { get; set; }

    /// <summary>Multiplier of the whole curve (0.5 halves the grip).</summary>
    public float Stiffness { get; set; }

    /// <summary>The default forward curve: peak 1.0 at slip 0.4, sliding 0.5 from slip 0.8.</summary>
    public static WheelFrictionCurve DefaultForward => new(0.4f, 1f, 0.8f, 0.5f, 1f);

    /// <summary>The default sideways curve: peak 1.0 at slip 0.2, sliding 0.75 from slip 0.5.</summary>
    public static WheelFrictionCurve DefaultSideways => new(0.2f, 1f, 0.5f, 0.75f, 1f);

    /// <summary>Grip (multiple of the load, stiffness applied) at a slip magnitude.</summary>
    public readonly float Evaluate(float slip)
    {
        slip = MathF.Abs(slip);
        float v;
        if (slip <= ExtremumSlip) v = ExtremumSlip > 0f ? ExtremumValue * slip / ExtremumSlip : ExtremumValue;
        else if (slip < AsymptoteSlip) v = ExtremumValue + (AsymptoteValue - ExtremumValue) * (slip - ExtremumSlip) / (AsymptoteSlip - ExtremumSlip);
        else v = AsymptoteValue;
        return v * Stiffness;
    }
}
