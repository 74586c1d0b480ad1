using System.Numerics;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Platform.Physics;

/// <summary>Where a ray or sphere cast met a collider.</summary>
public struct RaycastHit
{
    /// <summary>World position of the hit on the collider's surface, metres.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>Unit world normal of the surface at the hit (against the ray; the ray's reverse when it starts inside).</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>Distance travelled along the cast from its origin, metres.</summary>
    public float Distance { get; internal set; }

    /// <summary>The collider that was hit.</summary>
    public Collider Collider { get; internal set; }

    /// <summary>The body the collider belongs to, or null for a static collider.</summary>
    public readonly RigidBody? RigidBody => Collider?.AttachedRigidbody;

    /// <summary>The transform of the collider's object.</summary>
    public readonly Transform Transform => Collider.Transform;
}
