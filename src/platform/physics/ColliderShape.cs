using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using System.Numerics;
using Jitter2.LinearMath;

namespace Wreckfield.Platform.Physics;

/// <summary>
/// A Jitter2 shape that knows the collider it was made for, so the filters, ray casts and contact hooks can
/// read layer, trigger flag and owner without a lookup. Placed in its body's frame by the wrapped transform.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public readonly Collider Collider;

    public ColliderShape(Collider collider, RigidBodyShape inner, JVector translation, JMatrix rotation)
        : base(inner, translation, rotation) => Collider = collider;

    /// <summary>The collider behind a proxy of the tree, or null for proxies that are not ours.</summary>
    public static Collider? Of(IDynamicTreeProxy? proxy) => proxy switch
    {
        ColliderBox b => b.Collider,
        ColliderShape s => s.Collider,
        ColliderSphere s => s.Collider,
        ColliderCapsule c => c.Collider,
        ColliderTriangle t => t.Collider,
        _ => null,
    };

    /// <summary>
    /// Adds a shape at a place in its body: as it is when the place is the body's origin (the usual single
    /// box of a crate, and a wrapper would cost a third more in collision detection), wrapped otherwise.
    /// </summary>
    public static void Place(List<RigidBodyShape> into, Collider collider, RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        if (offset.LengthSquared() < 1e-12f && MathF.Abs(rotation.W) > 0.9999999f) into.Add(shape);
        else into.Add(new ColliderShape(collider, shape, offset, JMatrix.CreateFromQuaternion(rotation)));
    }
}

/// <summary>A box collider's shape placed at its body's origin.</summary>
internal sealed class ColliderBox : BoxShape
{
    public readonly Collider Collider;

    public ColliderBox(Collider collider, JVector size) : base(size) => Collider = collider;
}

/// <summary>A sphere collider's shape placed at its body's origin.</summary>
internal sealed class ColliderSphere : SphereShape
{
    public readonly Collider Collider;

    public ColliderSphere(Collider collider, float radius) : base(radius) => Collider = collider;
}

/// <summary>A capsule collider's shape (along y) placed at its body's origin.</summary>
internal sealed class ColliderCapsule : CapsuleShape
{
    public readonly Collider Collider;

    public ColliderCapsule(Collider collider, float radius, float length) : base(radius, length) => Collider = collider;
}

/// <summary>One triangle of a static mesh collider; kept a TriangleShape so the edge filter still recognises it.</summary>
internal sealed class ColliderTriangle : TriangleShape
{
    public readonly Collider Collider;

    public ColliderTriangle(Collider collider, TriangleMesh mesh, int index) : base(mesh, index) => Collider = collider;
}
