using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Wreckfield.Platform.Physics;

/// <summary>A capsule (a cylinder with hemispherical ends) centred on <see cref="Collider.Center"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    float _radius = 0.5f;
    float _height = 2f;
    CapsuleDirection _direction = CapsuleDirection.Y;

    /// <summary>Radius in local units, scaled by the larger scale across the capsule's axis.</summary>
    public float Radius
    {
        get => _radius;
        set { if (!float.IsFinite(value) || value < 0f) { Refuse("radius"); return; } if (_radius == value) return; _radius = value; Changed(); }
    }

    /// <summary>Length from end to end, ends included, in local units along the axis (never less than two radii).</summary>
    public float Height
    {
        get => _height;
        set { if (!float.IsFinite(value) || value < 0f) { Refuse("height"); return; } if (_height == value) return; _height = value; Changed(); }
    }

    /// <summary>The local axis the capsule's length runs along.</summary>
    public CapsuleDirection Direction
    {
        get => _direction;
        set { if (_direction == value) return; _direction = value; Changed(); }
    }

    /// <inheritdoc/>
    public override Vector3 ClosestPoint(Vector3 worldPoint)
    {
        Measure(Transform.LossyScale, out float r, out float halfLength);
        Vector3 axis = Transform.TransformDirection(Axis(_direction));
        Vector3 c = WorldCenter;
        float t = Math.Clamp(Vector3.Dot(worldPoint - c, axis), -halfLength, halfLength);
        Vector3 onSegment = c + axis * t;
        Vector3 d = worldPoint - onSegment;
        float len = d.Length();
        return len <= r ? worldPoint : onSegment + d * (r / len);
    }

    internal override void AddShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale, bool dynamic)
    {
        Measure(scale, out float r, out float halfLength);
        // Jitter2's capsule runs along its local y: turn it onto the chosen axis.
        Quaternion toAxis = _direction switch
        {
            CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        Vector3 offset = position + Vector3.Transform(Center * scale, rotation);
        ColliderShape.Place(into, this, new ColliderCapsule(this, r, 2f * halfLength), offset, Quaternion.Normalize(rotation * toAxis));
    }

    void Measure(Vector3 scale, out float radius, out float halfLength)
    {
        scale = Vector3.Abs(scale);
        (float along, float across) = _direction switch
        {
            CapsuleDirection.X => (scale.X, MathF.Max(scale.Y, scale.Z)),
            CapsuleDirection.Z => (scale.Z, MathF.Max(scale.X, scale.Y)),
            _ => (scale.Y, MathF.Max(scale.X, scale.Z)),
        };
        radius = MathF.Max(_radius * across, 1e-3f);
        halfLength = MathF.Max(0f, _height * along * 0.5f - radius);
    }

    static Vector3 Axis(CapsuleDirection d) => d switch { CapsuleDirection.X => Vector3.UnitX, CapsuleDirection.Z => Vector3.UnitZ, _ => Vector3.UnitY };
}
