using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Wreckfield.Platform.Scenes;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Wreckfield.Platform.Physics;

// Static colliders (one Jitter2 static body each) and bodies put to sleep on request.
public sealed partial class PhysicsWorld
{
    void BuildStatic(Collider c)
    {
        var t = c.Transform;
        Vector3 scale = t.LossyScale;
        _scratch.Clear();
        c.AddShapes(_scratch, Vector3.Zero, Quaternion.Identity, scale, dynamic: false);
        c.TriggerFlag = c.IsTrigger;
        c.BuiltScale = scale;
        c.RelativeRevision = ChainRevision(t);
        if (_scratch.Count == 0) return;
        var body = _world.CreateRigidBody();
        // The ground is touched by everything that lands on it: the few statics of a course get room for a contact
        // with every body; a scene of many statics gives each the usual room.
        JitterReserve.Body(body, _staticCount < ManyStatics ? Math.Clamp(_contacts.Reserved, JitterReserve.BodyContacts, StaticContactRoom) : JitterReserve.BodyContacts);
        body.MotionType = MotionType.Static;
        body.Tag = c;
        body.AddShapes(_scratch, MassInertiaUpdateMode.Preserve);
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        body.Friction = c.Material?.Friction ?? 0.6f;
        body.Restitution = c.Material?.Bounciness ?? 0f;
        // A new body counts as awake until its sleep timer runs out (a second): an awake static keeps every
        // pair with a sleeping body on it in the narrow phase. Nothing of a static body moves, so it sleeps now.
        body.SetActivationState(false);
        body.BeginCollide += arb => { if (arb.Body1 == body) _contacts.OnBegin(arb); };
        body.EndCollide += arb => { if (arb.Body1 == body) _contacts.OnEnd(arb); };
        for (int i = 0; i < _scratch.Count; i++) { c.Shapes.Add(_scratch[i]); _shapes[_scratch[i].ShapeId] = _scratch[i]; }
        _scratch.Clear();
        c.StaticBody = body;
        _staticCount++;
    }

    void RemoveStatic(Collider c)
    {
        var body = c.StaticBody!;
        _contacts.Purge(c, grace: false);
        _triggers.Purge(c);
        for (int i = 0; i < c.Shapes.Count; i++) _shapes.Remove(c.Shapes[i].ShapeId);
        c.Shapes.Clear();
        if (!_disposed) _world.Remove(body);
        c.StaticBody = null;
        _staticCount--;
    }

    readonly List<RigidBody> _sleepRequests = new();

    /// <summary>Puts a body to sleep at the start of the next step, after its shapes are built.</summary>
    internal void RequestSleep(RigidBody rb)
    {
        if (!_sleepRequests.Contains(rb)) _sleepRequests.Add(rb);
    }

    void ApplySleepRequests()
    {
        for (int i = 0; i < _sleepRequests.Count; i++)
        {
            var body = _sleepRequests[i].Body;
            if (body == null) continue;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.SetActivationState(false);
        }
        _sleepRequests.Clear();
    }
}
