/*
 * AddJoint and JointChanged only mark a joint; the next Flush passes marked joints to BuildJoint,
 * which turns them into constraints between two Jitter2 bodies. CheckJoints weighs what those
 * constraints carried in a step against the joint's limits and breaks the ones beyond them.
 * Rebuilding, breaking and removing all go through TearDown, which drops the constraints together
 * with the JointPartners entries that LayerFilter reads.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Scenes;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Wreckfield.Platform.Physics;

// Joints: building them into Jitter2 constraints, breaking those that carried too much, tearing them down.
public sealed partial class PhysicsWorld
{
    int CheckJoints(float dt)
    {
        int built = 0;
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (j.Parts.Count == 0) continue;
            built++;
            j.CurrentForce = j.LinearAccumulated / dt;
            j.CurrentTorque = j.AngularAccumulated / dt;
            // The accumulated values are impulses, so the limits are multiplied by the step: with
            // dt 0.02 and a BreakForce of 5000, a linear impulse above 100 breaks the joint.
            if (j.LinearAccumulated > j.BreakForce * dt || j.AngularAccumulated > j.BreakTorque * dt)
            {
                TearDown(j);
                j.IsBroken = true;
                _broken.Add((j, j.CurrentForce));
                built--;
            }
        }
        return built;
    }

    internal void AddJoint(Joint j)
    {
        if (_disposed) return;
        j.World = this;
        if (!_joints.Contains(j)) _joints.Add(j);
        j.NeedsBuild = true;
        _jointsDirty = true;
    }

    internal void RemoveJoint(Joint j)
    {
        TearDown(j);
        _joints.Remove(j);
        j.NeedsBuild = false;
        j.World = null;
    }

    internal void JointChanged(Joint j)
    {
        if (j.IsBroken) return;
        j.NeedsBuild = true;
        _jointsDirty = true;
    }

    void BuildJoint(Joint j)
    {
        j.NeedsBuild = false;
        TearDown(j);
        if (j.IsBroken || !j.IsActiveAndEnabled) return;
        var own = j.GameObject.GetComponent<RigidBody>();
        if (own?.Body == null || own.World != this)
        {
            if (own == null && !j.ReportedNoBody) { j.ReportedNoBody = true; Log.Error($"{j.GetType().Name} on \"{j.Name}\" needs a RigidBody on the same object"); }
            return;
        }
        var other = j.ConnectedBody;
        JRigidBody otherBody;
        // Without a connected body the joint holds to the world's NullBody. A connected body that
        // has no Jitter2 body, or belongs to another world, leaves the joint unbuilt until it is
        // marked again.
        if (other == null) otherBody = _world.NullBody;
        else if (other.Body == null || other.World != this) return;
        else otherBody = other.Body;
        if (otherBody == own.Body) return;
        var t = j.Transform;
        try
        {
            j.CreateParts(_world, otherBody, own.Body, t.TransformPoint(j.Anchor), Quaternion.Normalize(t.Rotation * j.LocalFrame));
        }
        catch (ArgumentException e)
        {
            Log.Error($"{j.GetType().Name} on \"{j.Name}\" could not be built: {e.Message}");
            TearDown(j);
            return;
        }
        j.BuiltOwn = own;
        j.BuiltConnected = other;
        // Both bodies list each other because LayerFilter looks only at the partners of the first
        // proxy's owner, and either body can come first.
        if (!j.EnableCollision && other != null)
        {
            (own.JointPartners ??= new()).Add(otherBody);
            (other.JointPartners ??= new()).Add(own.Body);
        }
    }

    void TearDown(Joint j)
    {
        for (int i = 0; i < j.Parts.Count; i++)
            if (j.Parts[i].IsValid && !_disposed) _world.Remove(j.Parts[i]);
        j.Parts.Clear();
        // This must come before the next line: it finds the partners through BuiltOwn and
        // BuiltConnected, since ConnectedBody may have changed after the build.
        ForgetPartners(j);
        j.BuiltOwn = j.BuiltConnected = null;
    }

    static void ForgetPartners(Joint j)
    {
        if (j.BuiltOwn is not { } own || j.BuiltConnected is not { } other || j.EnableCollision) return;
        if (other.Body != null) own.JointPartners?.Remove(other.Body);
        if (own.Body != null) other.JointPartners?.Remove(own.Body);
    }
}
