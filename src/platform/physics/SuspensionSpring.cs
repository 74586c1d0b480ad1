namespace Wreckfield.Platform.Physics;

/// <summary>A wheel's suspension: spring rate, damping and the point of its travel where the spring rests.</summary>
public struct SuspensionSpring
{
    /// <summary>A suspension with the given spring (N/m), damper (N·s/m) and target position (0..1).</summary>
    public SuspensionSpring(float spring, float damper, float targetPosition)
    {
        Spring = spring;
        Damper = damper;
        TargetPosition = targetPosition;
    }

    /// <summary>Spring rate in newtons per metre of compression.</summary>
    public float Spring { get; set; }

    /// <summary>Damping in newtons per metre per second of compression speed.</summary>
    public float Damper { get; set; }

    /// <summary>
    /// Where the spring's force is zero along the travel, as a fraction: the spring starts pushing once the
    /// wheel is compressed by (1 − target) × suspension distance, so 0.5 rests at half travel.
    /// </summary>
    public float TargetPosition { get; set; }
}
