namespace Wreckfield.Platform.Physics;

/// <summary>What a configurable joint allows along or about one of its axes.</summary>
public enum JointMotion
{
    /// <summary>No motion: the axis is held where it was when the joint was built.</summary>
    Locked = 0,
    /// <summary>Motion within the joint's limit for that axis.</summary>
    Limited = 1,
    /// <summary>Unrestricted motion.</summary>
    Free = 2,
}
