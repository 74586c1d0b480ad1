using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Wreckfield.Platform.Physics;

/// <summary>
/// Broad phase: two bodies that are not dynamic (static or kinematic, such as the bricks of a wall, which touch
/// their neighbours and the ground) never collide unless one is a trigger; then the layer collision matrix, and
/// bodies held by a joint that must not touch. It runs every step for every pair whose bounds overlap.
/// </summary>
internal sealed class LayerFilter : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var a = ColliderShape.Of(proxyA);
        if (a == null) return true;
        var b = ColliderShape.Of(proxyB);
        if (b == null) return true;
        if (!a.TriggerFlag && !b.TriggerFlag && proxyA is RigidBodyShape sa && proxyB is RigidBodyShape sb
            && sa.RigidBody.Data.MotionType != MotionType.Dynamic && sb.RigidBody.Data.MotionType != MotionType.Dynamic) return false;
        if ((a.CollisionMask & b.LayerBit) == 0) return false;
        if (a.Owner?.JointPartners is { } partners && b.Owner?.Body is { } other && partners.Contains(other)) return false;
        return true;
    }
}

/// <summary>
/// Narrow phase: a pair with a trigger is recorded as an overlap and dropped, so it never pushes anything;
/// every other pair goes through Jitter2's own filter (which keeps triangle meshes from snagging on edges).
/// </summary>
internal sealed class TriggerFilter : INarrowPhaseFilter
{
    readonly TriangleEdgeCollisionFilter _edges = new();
    readonly TriggerTracker _triggers;

    public TriggerFilter(TriggerTracker triggers) => _triggers = triggers;

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var a = ColliderShape.Of(shapeA);
        var b = ColliderShape.Of(shapeB);
        if (a != null && b != null && (a.TriggerFlag || b.TriggerFlag))
        {
            if (penetration >= 0f) _triggers.Record(a, b);
            return false;
        }
        return _edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }
}
