using System.Numerics;

namespace Wreckfield.Platform.Physics;

/// <summary>One point of a contact between two colliders, as seen from the collider receiving the hook.</summary>
public readonly struct ContactPoint
{
    internal ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider)
    {
        Point = point;
        Normal = normal;
        Separation = separation;
        ThisCollider = thisCollider;
        OtherCollider = otherCollider;
    }

    /// <summary>World position of the contact (midway between the two surfaces), metres.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit world direction from the other collider towards this one (the way this one is pushed).</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance between the surfaces along the normal, metres; negative while they overlap.</summary>
    public float Separation { get; }

    /// <summary>The collider receiving the hook.</summary>
    public Collider ThisCollider { get; }

    /// <summary>The collider it touches.</summary>
    public Collider OtherCollider { get; }
}
