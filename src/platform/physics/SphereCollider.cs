/*
 * Derives a world-space sphere from a local centre and radius, separately for closest-point
 * queries and for building the body's collision shape.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Wreckfield.Platform.Physics;

/// <summary>A sphere-shaped collider centred on <see cref="Collider.Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    float _radius = 0.5f;

    /// <summary>Radius in local units, scaled by the largest component of the object's scale.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            // Zero passes, since AddShapes puts a floor under the built radius.
            if (!float.IsFinite(value) || value < 0f) { Refuse("radius"); return; }
            if (_radius == value) return;
            _radius = value;
            Changed();
        }
    }

    /// <inheritdoc/>
    public override Vector3 ClosestPoint(Vector3 worldPoint)
    {
        Vector3 c = WorldCenter;
        float r = _radius * MaxAbs(Transform.LossyScale);
        Vector3 d = worldPoint - c;
        float len = d.Length();
        // The division is reached only when len > r >= 0, so never by zero; with r 2 and len 5, d
        // shrinks by 0.4.
        return len <= r ? worldPoint : c + d * (r / len);
    }

    internal override void AddShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale, bool dynamic)
    {
        float r = MathF.Max(_radius * MaxAbs(scale), 1e-3f);
        // The centre scales per axis before turning, unlike the radius.
        Vector3 offset = position + Vector3.Transform(Center * scale, rotation);
        ColliderShape.Place(into, this, new ColliderSphere(this, r), offset, Quaternion.Identity);
    }

    /// <summary>
    /// Absolute values keep a mirrored scale's radius positive: (-3, 1, 2) gives 3.
    /// </summary>
    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
