using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Wreckfield.Platform.Physics;

/// <summary>A box-shaped collider, centred on <see cref="Collider.Center"/> and aligned with the object's axes.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _size = Vector3.One;

    /// <summary>Edge lengths along the object's local x, y and z, in local units (scaled by the object's scale).</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!Mathx.IsFinite(value) || value.X < 0f || value.Y < 0f || value.Z < 0f) { Refuse("size"); return; }
            if (_size == value) return;
            _size = value;
            Changed();
        }
    }

    /// <inheritdoc/>
    public override Vector3 ClosestPoint(Vector3 worldPoint)
    {
        Vector3 local = Transform.InverseTransformPoint(worldPoint) - Center;
        Vector3 half = _size * 0.5f;
        return Transform.TransformPoint(Vector3.Clamp(local, -half, half) + Center);
    }

    internal override void AddShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale, bool dynamic)
    {
        Vector3 size = Vector3.Max(Vector3.Abs(_size * scale), new Vector3(1e-3f));
        Vector3 offset = position + Vector3.Transform(Center * scale, rotation);
        ColliderShape.Place(into, this, new ColliderBox(this, size), offset, rotation);
    }
}
