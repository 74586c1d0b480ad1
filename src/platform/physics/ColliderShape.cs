using Jitter2.Collision;
using Jitter2.Collision.Shapes;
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
        ColliderShape s => s.Collider,
        ColliderTriangle t => t.Collider,
        _ => null,
    };
}

/// <summary>One triangle of a static mesh collider; kept a TriangleShape so the edge filter still recognises it.</summary>
internal sealed class ColliderTriangle : TriangleShape
{
    public readonly Collider Collider;

    public ColliderTriangle(Collider collider, TriangleMesh mesh, int index) : base(mesh, index) => Collider = collider;
}
