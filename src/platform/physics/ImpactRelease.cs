using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Wreckfield.Platform.Physics;

/// <summary>
/// Frees the kinematic bodies that wait to be struck (<see cref="RigidBody.ReleaseOnImpact"/>) just before the step
/// in which something reaches them. Jitter2 treats a body that is kinematic when its contact is found as immovable for
/// that whole step, so a car would stop dead against a brick that turned dynamic only in the contact hook: instead,
/// every moving body's bounds, stretched over the distance it travels in the coming step, are looked up in the tree,
/// and the waiting bodies found there that it approaches fast enough turn dynamic before collision detection.
/// </summary>
internal sealed class ImpactRelease
{
    const float Margin = 0.05f;   // metres around the swept bounds, for the contact's own reach

    readonly List<RigidBody> _found = new();
    readonly List<IDynamicTreeProxy> _near = new(64);
    JRigidBody? _striker;
    RigidBodyShape? _strikerShape;

    /// <summary>Set once a body of the world waits to be struck free; until then the pass costs one test per step.</summary>
    public bool Watching { get; set; }

    /// <summary>Before the step of length <paramref name="dt"/>: frees what the moving bodies are about to hit.</summary>
    public void BeforeStep(DynamicTree tree, List<RigidBody> bodies, float dt)
    {
        if (!Watching) return;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Body is not { } body || !body.IsActive || body.MotionType == MotionType.Static || rb.ReleasesOnImpact) continue;
            JVector v = body.Velocity;
            if (v.LengthSquared() < 1e-6f) continue;
            JVector travel = v * dt;
            _striker = body;
            var shapes = body.Shapes;
            for (int s = 0; s < shapes.Count; s++)
            {
                _strikerShape = shapes[s];
                JBoundingBox box = _strikerShape.WorldBoundingBox;
                JVector min = JVector.Min(box.Min, box.Min + travel) - new JVector(Margin);
                JVector max = JVector.Max(box.Max, box.Max + travel) + new JVector(Margin);
                _near.Clear();
                tree.Query(_near, new JBoundingBox(min, max));
                for (int k = 0; k < _near.Count; k++) Consider(_near[k]);
            }
        }
        _striker = null;
        _strikerShape = null;
        _near.Clear();
        for (int i = 0; i < _found.Count; i++)
        {
            var rb = _found[i];
            rb.ReleaseQueued = false;
            if (rb.ReleasesOnImpact) rb.IsKinematic = false;
        }
        _found.Clear();
    }

    // A proxy whose bounds meet the striker's swept bounds.
    void Consider(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || shape.RigidBody is not { } target || target == _striker) return;
        if (target.Tag is not RigidBody waiting || !waiting.ReleasesOnImpact || waiting.ReleaseQueued) return;
        var striker = ColliderShape.Of(_strikerShape);
        var struck = ColliderShape.Of(shape);
        if (striker == null || struck == null || striker.TriggerFlag || struck.TriggerFlag) return;
        if ((striker.LayerBit & waiting.ReleaseIgnoredLayers) != 0) return;
        if ((striker.CollisionMask & struck.LayerBit) == 0) return;   // the layers pass through each other
        if ((_striker!.Velocity - target.Velocity).Length() < waiting.ReleaseSpeed) return;
        waiting.ReleaseQueued = true;
        _found.Add(waiting);
    }
}
