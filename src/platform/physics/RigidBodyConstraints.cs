namespace Wreckfield.Platform.Physics;

/// <summary>World axes along or about which a body may not move; combine flags.</summary>
[Flags]
public enum RigidBodyConstraints
{
    /// <summary>Free on every axis.</summary>
    None = 0,
    /// <summary>No motion along world x.</summary>
    FreezePositionX = 1 << 0,
    /// <summary>No motion along world y.</summary>
    FreezePositionY = 1 << 1,
    /// <summary>No motion along world z.</summary>
    FreezePositionZ = 1 << 2,
    /// <summary>No rotation about world x.</summary>
    FreezeRotationX = 1 << 3,
    /// <summary>No rotation about world y.</summary>
    FreezeRotationY = 1 << 4,
    /// <summary>No rotation about world z.</summary>
    FreezeRotationZ = 1 << 5,
    /// <summary>No motion along any world axis.</summary>
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    /// <summary>No rotation about any world axis.</summary>
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    /// <summary>Neither motion nor rotation.</summary>
    FreezeAll = FreezePosition | FreezeRotation,
}
