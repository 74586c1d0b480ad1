/*
 * Runs one fixed step of the physics world and carries poses both ways between transforms and
 * Jitter2 bodies. Step first takes in what code changed (moved transforms, pending shapes, sleep
 * requests, kinematic targets), then senses and drives wheels, and only then calls Jitter2, which
 * calls back into OnPreSubStep and OnPostSubStep for each substep. WriteBackAll afterwards undoes
 * borrowed velocities, checks the results and writes poses to the transforms. MoveKinematics and
 * DriveWheels leave that later work in flags on the body and list the body in _afterStep.
 * RaiseContactHooks is a separate call for after Step, as it works through what the step queued.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Wreckfield.Platform.Loop;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Wreckfield.Platform.Physics;

// Stepping: placing bodies code moved, driving wheels, the Jitter2 step, poses back to the transforms, hooks.
public sealed partial class PhysicsWorld
{
    // ---- stepping -------------------------------------------------------------------------------

    /// <summary>Advances the world by one fixed step (seconds).</summary>
    internal void Step(float dt)
    {
        // Written as a negated comparison so that NaN is turned away along with zero and negative
        // steps.
        if (_disposed || !(dt > 0f)) return;
        long started = Stopwatch.GetTimestamp();
        if (!NarrowPhaseScratch.Prepared) NarrowPhaseScratch.Prepare();
        _steps++;
        // Damping factors are per step, so they hold for one step length only: a drag of 1 at 0.02
        // s gives 0.02 / 1.02, about 0.0196. The field is set before the loop because ApplyDamping
        // reads it.
        if (dt != _dampingStep)
        {
            _dampingStep = dt;
            for (int i = 0; i < _bodies.Count; i++) ApplyDamping(_bodies[i]);
        }
        // Must come before Flush: it marks the bodies and colliders whose shapes no longer fit, so
        // they are rebuilt ahead of this step.
        SyncFromTransforms();
        Flush();
        if (_sleepRequests.Count > 0) ApplySleepRequests();
        MoveKinematics(dt);
        int wheels = DriveWheels(dt);
        // With nothing watching for impacts the full body list is passed, which saves a gather.
        _impacts.BeforeStep(_world.DynamicTree, _impacts.Watching ? GatherAwake() : _bodies, dt);
        _contacts.BeginStep();
        _triggers.BeginStep(_steps);
        // OnPostSubStep adds to these sums in each substep, so they have to start the step at
        // zero.
        for (int i = 0; i < _joints.Count; i++) _joints[i].LinearAccumulated = _joints[i].AngularAccumulated = 0f;

        _world.Step(dt, MultiThreaded);

        int joints = CheckJoints(dt);
        int active = WriteBackAll();
        _triggers.EndStep();
        _contacts.EndStep();
        _stats = new PhysicsStats
        {
            Bodies = _bodies.Count,
            ActiveBodies = active,
            SleepingBodies = _bodies.Count - active,
            StaticBodies = _staticCount,
            Contacts = _world.RawData.ActiveContacts.Length,
            Joints = joints,
            Wheels = wheels,
            TriggerOverlaps = _triggers.Count,
            StepMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds,
            Steps = _steps,
        };
    }

    /// <summary>Raises the contact, trigger and joint-break hooks queued during the last step.</summary>
    internal void RaiseContactHooks()
    {
        if (_disposed) return;
        _contacts.Raise();
        _triggers.Raise();
        if (_broken.Count == 0) return;
        for (int i = 0; i < _broken.Count; i++)
        {
            var (joint, force) = _broken[i];
            var engine = joint.GameObject?.Engine;
            if (engine != null && joint.GameObject!.Exists)
            {
                // The hook delegate is made once and receives only the component, so the force
                // reaches it through this field.
                _breakForce = force;
                RaiseOn(engine, joint.GameObject, Hooks.JointBreak, _jointBreakHook, "OnJointBreak");
            }
            // Destroyed after its hook has run, and also when the hook was skipped because the
            // object is gone.
            joint.Destroy();
        }
        _broken.Clear();
    }

    void OnPostSubStep(TimeStep ts)
    {
        _contacts.AccumulateSubstep();
        // A joint without parts has no constraints in the solver, so it has no load to add.
        for (int i = 0; i < _joints.Count; i++)
            if (_joints[i].Parts.Count > 0) _joints[i].AccumulateSubstep();
    }

    /// <summary>
    /// Finds moves by comparing a sum of revisions up the parent chain with the stored one, so
    /// moving a parent counts as well. WriteBack sets poses silently, which keeps simulated motion
    /// from coming back here as a teleport.
    /// </summary>
    void SyncFromTransforms()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            uint rev = ChainRevision(rb.Transform);
            if (rev == rb.ChainRevision) continue;
            rb.ChainRevision = rev;
            // Scale is baked into the shapes and needs a rebuild; a change of pose alone only
            // places the body.
            if (rb.Transform.LossyScale != rb.BuiltScale) MarkShapes(rb);
            else Teleport(rb);
        }
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.StaticBody is { } body)
            {
                uint rev = ChainRevision(c.Transform);
                if (rev == c.RelativeRevision) continue;
                c.RelativeRevision = rev;
                // A new scale needs new shapes, and a collider that now has an owning body can't
                // stay static. Otherwise moving the static body is enough.
                if (c.Transform.LossyScale != c.BuiltScale || FindOwner(c) != null) { MarkDirty(c); continue; }
                body.Position = c.Transform.Position;
                body.Orientation = c.Transform.Rotation;
            }
            else if (c.Owner is { } owner && c.GameObject != owner.GameObject)
            {
                // Counts only the transforms below the owner: when the owner itself moves, the
                // shape keeps its place within the body.
                uint rev = RevisionBetween(c.Transform, owner.Transform);
                if (rev == c.RelativeRevision) continue;
                c.RelativeRevision = rev;
                MarkDirty(c);
            }
        }
    }

    /// <summary>
    /// A body's position is its centre of mass, a transform's is the object's origin; ComBody is
    /// the offset between them in body axes. With ComBody (0, 0.5, 0) and no rotation, an object at
    /// (2, 1, 0) puts its body at (2, 1.5, 0).
    /// </summary>
    void Teleport(RigidBody rb)
    {
        var body = rb.Body!;
        var t = rb.Transform;
        Quaternion q = t.Rotation;
        body.Orientation = q;
        body.Position = t.Position + Vector3.Transform(rb.ComBody, q);
        // Without this, recovery from a broken pose in WriteBackAll would return the body to where
        // it was before the teleport.
        rb.LastGoodPosition = body.Position;
        rb.LastGoodOrientation = body.Orientation;
    }

    /// <summary>
    /// Reaches a requested pose by velocity: 0.1 m in a 0.02 s step becomes 5 m/s. The body's own
    /// velocities are saved first and restored by WriteBackAll.
    /// </summary>
    void MoveKinematics(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!(rb.MovePending || rb.RotatePending) || rb.Body is not { } body) continue;
            rb.SavedVelocity = body.Velocity;
            rb.SavedAngularVelocity = body.AngularVelocity;
            // Either flag means the body is already in _afterStep, so this keeps it from being
            // listed twice.
            if (!rb.RestoreVelocities && !rb.SleepAfterStep) _afterStep.Add(rb);
            rb.RestoreVelocities = true;
            Quaternion q = body.Orientation;
            Quaternion target = rb.RotatePending ? rb.RotateTarget : q;
            if (rb.MovePending)
            {
                // Uses the target rotation, so the origin, not just the centre of mass, ends at
                // MoveTarget when both are pending.
                Vector3 com = rb.MoveTarget + Vector3.Transform(rb.ComBody, target);
                body.Velocity = (com - (Vector3)body.Position) / dt;
            }
            if (rb.RotatePending)
            {
                Quaternion d = target * Quaternion.Inverse(q);
                // A quaternion and its negative are the same rotation; a positive W picks the
                // shorter way. W = -0.5 would turn 240 degrees, negated it turns 120 the other
                // way.
                if (d.W < 0f) d = -d;
                float angle = 2f * MathF.Acos(Math.Clamp(d.W, -1f, 1f));
                float sin = MathF.Sqrt(MathF.Max(0f, 1f - d.W * d.W));
                // The vector part is the axis times the sine of the half angle. Near zero there is
                // no usable axis to divide out, so the turn is dropped.
                body.AngularVelocity = sin > 1e-6f ? new Vector3(d.X, d.Y, d.Z) / sin * (angle / dt) : Vector3.Zero;
            }
            rb.MovePending = rb.RotatePending = false;
        }
    }

    /// <summary>
    /// Works in two passes per body, because Drive needs the number of grounded wheels, known only
    /// once all have sensed. The result counts disabled wheels too, but not those of kinematic or
    /// sleeping bodies.
    /// </summary>
    internal int DriveWheels(float dt)
    {
        int count = 0;
        var tree = _world.DynamicTree;
        var wheeled = Wheeled();
        for (int i = 0; i < wheeled.Count; i++)
        {
            var rb = wheeled[i];
            var wheels = rb.Wheels;
            if (wheels.Count == 0 || rb.Body is not { } body || rb.IsKinematic) continue;
            if (rb.WheelMountsDirty) ComputeWheelMounts(rb);
            if (!body.IsActive)
            {
                // Motor torque on any wheel wakes a sleeping car, but sensing and driving wait for
                // the next call.
                bool wake = false;
                for (int w = 0; w < wheels.Count; w++) { wheels[w].Rest(); wake |= wheels[w].MotorTorque != 0f; }
                if (wake) body.SetActivationState(true);
                continue;
            }
            Vector3 gravityStep = body.AffectedByGravity ? (Vector3)_world.Gravity * dt : Vector3.Zero;
            int grounded = 0;
            bool driven = false;
            for (int w = 0; w < wheels.Count; w++)
            {
                if (!wheels[w].IsActiveAndEnabled) continue;
                if (wheels[w].Sense(tree, body)) grounded++;
                driven |= wheels[w].MotorTorque != 0f;
            }
            // A body held up by its wheels never rests on a contact, so Jitter2 would keep it awake: after a
            // second standing still on the ground with no drive it is put to sleep here.
            if (!driven && grounded > 0 && body.Velocity.LengthSquared() < WheelRestSpeed * WheelRestSpeed
                && body.AngularVelocity.LengthSquared() < WheelRestSpeed * WheelRestSpeed)
            {
                rb.WheelRestTime += dt;
                if (rb.WheelRestTime >= 1f)
                {
                    // Held up through this step as usual; put to sleep once it is over.
                    rb.WheelRestTime = 0f;
                    if (!rb.RestoreVelocities && !rb.SleepAfterStep) _afterStep.Add(rb);
                    rb.SleepAfterStep = true;
                }
            }
            else rb.WheelRestTime = 0f;
            // A car with no wheel on the ground passes 1 here, not 0.
            for (int w = 0; w < wheels.Count; w++)
                if (wheels[w].IsActiveAndEnabled) wheels[w].Drive(body, dt, Math.Max(grounded, 1), gravityStep);
            count += wheels.Count;
        }
        _wheelsPending = count > 0;
        return count;
    }

    void OnPreSubStep(TimeStep ts)
    {
        if (!_wheelsPending) return;
        // Each substep gets an equal part: one half with two substeps.
        float share = 1f / ts.SubstepCount;
        var wheeled = Wheeled();
        for (int i = 0; i < wheeled.Count; i++)
        {
            var rb = wheeled[i];
            if (rb.Wheels.Count == 0 || rb.Body is not { } body || !body.IsActive) continue;
            for (int w = 0; w < rb.Wheels.Count; w++)
                if (rb.Wheels[w].IsActiveAndEnabled) rb.Wheels[w].Push(body, share);
        }
    }

    int WriteBackAll()
    {
        int active = 0;
        // Bodies neither active nor listed for after the step have nothing to write back.
        var awake = GatherAwake();
        // Cleared only after GatherAwake has copied the entries; earlier, inactive bodies with
        // work left would be missed.
        _afterStep.Clear();
        for (int i = 0; i < awake.Count; i++)
        {
            var rb = awake[i];
            var body = rb.Body;
            if (body == null) continue;
            // Restoring comes before the sleep below, which zeroes the velocities; the other way
            // round a sleeping body would get its old speed back.
            if (rb.RestoreVelocities)
            {
                body.Velocity = rb.SavedVelocity;
                body.AngularVelocity = rb.SavedAngularVelocity;
                rb.RestoreVelocities = false;
            }
            if (rb.SleepAfterStep)
            {
                rb.SleepAfterStep = false;
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                _world.ForceSleepIsland(body.Island);
            }
            if (!body.IsActive) continue;
            active++;
            ref RigidBodyData d = ref body.Data;
            // One NaN or infinite component is enough to reject the whole state. The body returns
            // to its last finite pose at rest, and the flag limits the log to one entry.
            if (!Finite(d.Position) || !Finite(d.Velocity) || !Finite(d.AngularVelocity) || !Finite(d.Orientation))
            {
                if (!rb.ReportedPose) { rb.ReportedPose = true; Log.Error($"RigidBody on \"{rb.Name}\": its pose or velocity stopped being a number; it was put back where it last was"); }
                body.Position = rb.LastGoodPosition;
                body.Orientation = rb.LastGoodOrientation;
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            else
            {
                float speed2 = d.Velocity.LengthSquared();
                if (speed2 > RigidBody.MaxSpeed * RigidBody.MaxSpeed)
                {
                    if (!rb.ReportedSpeed) { rb.ReportedSpeed = true; Log.Error($"RigidBody on \"{rb.Name}\": a speed of {MathF.Sqrt(speed2):F0} m/s was cut to {RigidBody.MaxSpeed} m/s"); }
                    body.Velocity = d.Velocity * (RigidBody.MaxSpeed / MathF.Sqrt(speed2));
                }
                float maxW = rb.MaxAngularVelocity;
                float w2 = d.AngularVelocity.LengthSquared();
                // Compares squares, then scales so the axis is kept: with a limit of 7, a spin of
                // 14 is multiplied by 0.5.
                if (w2 > maxW * maxW) body.AngularVelocity = d.AngularVelocity * (maxW / MathF.Sqrt(w2));
                // Recorded only in this branch, so the pose used for recovery is finite.
                rb.LastGoodPosition = d.Position;
                rb.LastGoodOrientation = d.Orientation;
            }
            WriteBack(rb);
        }
        return active;
    }

    /// <summary>Puts the object where its body is, without counting it as a move by code.</summary>
    internal void WriteBack(RigidBody rb)
    {
        // The inverse of Teleport: takes the rotated centre of mass offset off the body's position
        // to get the object's origin.
        var body = rb.Body!;
        Quaternion q = body.Orientation;
        rb.Transform.SetWorldPoseSilently((Vector3)body.Position - Vector3.Transform(rb.ComBody, q), q);
    }
}
