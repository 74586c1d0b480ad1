namespace Wreckfield.Platform.Physics;

/// <summary>The local axis a capsule collider's length runs along.</summary>
public enum CapsuleDirection
{
    /// <summary>Along local x.</summary>
    X,
    /// <summary>Along local y (upright).</summary>
    Y,
    /// <summary>Along local z (forward).</summary>
    Z,
}
