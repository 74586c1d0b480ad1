using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Scenes;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Wreckfield.Platform.Physics;

/// <summary>
/// The physics world of one scene (a Jitter2 world), stepped by the frame loop's fixed step. Each step: bodies
/// whose transforms code moved are placed, pending collider changes are built, wheels drive, the world steps,
/// joints that carried too much break, poses flow back to the transforms; the contact, trigger and joint hooks
/// of the step follow. Gravity is (0, −9.81, 0) m/s² unless set; solving is deterministic (bit-identical runs).
/// </summary>
/// <remarks>
/// Tuning: 2 substeps of 6 solver and 4 relaxation iterations each. At the loop's 0.02 s step this solves at
/// 100 Hz, which Jitter2 recommends (steps of at most 1/60 s): stacks settle and fall asleep sooner than with one
/// substep (the 500-box stack sleeps after ~115 steps instead of ~260), a car at 28 m/s moves 0.28 m per substep,
/// and joint impulses (the break thresholds) are measured over the same two substeps.
/// </remarks>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>A layer mask that takes every layer.</summary>
    public const uint AllLayers = uint.MaxValue;

    const float WheelRestSpeed = 0.02f;   // m/s and rad/s below which a car on its wheels counts as standing
    const int ContactReserveStep = 32;     // contact pairs reserved ahead of the body count
    const int ManyStatics = 32;            // static bodies beyond which each gets no more contact room than a body
    const int StaticContactRoom = 256;     // the most contacts a static body has room for ahead of time

    /// <summary>Substeps per step in new worlds.</summary>
    public const int DefaultSubsteps = 2;

    /// <summary>Whether new worlds step on Jitter2's worker threads (false: on the calling thread).</summary>
    public static bool MultiThreadedByDefault { get; set; }

    /// <summary>Gravity of new worlds, m/s².</summary>
    public static Vector3 DefaultGravity { get; set; } = new(0f, -9.81f, 0f);

    readonly World _world;
    readonly List<RigidBody> _bodies = new();             // parents before children, then by creation
    readonly List<Collider> _colliders = new();           // by serial
    readonly List<Collider> _dirtyColliders = new();
    readonly List<RigidBody> _dirtyBodies = new();
    readonly List<Joint> _joints = new();
    readonly Dictionary<ulong, RigidBodyShape> _shapes = new();
    readonly List<RigidBodyShape> _scratch = new();
    readonly List<Collider> _scratchColliders = new();
    readonly List<(Joint joint, float force)> _broken = new();
    readonly ContactTracker _contacts;
    readonly TriggerTracker _triggers;
    readonly Action _matrixChanged;
    readonly Action<Component> _jointBreakHook;
    int _serial;
    int _staticCount;
    long _steps;
    float _dampingStep;
    bool _jointsDirty;
    bool _wheelsPending;
    bool _disposed;
    float _breakForce;
    PhysicsStats _stats;

    // Cast state: the filters are made once and read these.
    uint _castMask;
    bool _castTriggers;
    Func<Collider, bool>? _castAccept;
    RaycastHit[]? _allResults;
    int _allCount;
    Vector3 _allOrigin, _allDirection;
    readonly DynamicTree.RayCastFilterPre _castFilter;
    readonly DynamicTree.RayCastFilterPost _collectAll;
    readonly DynamicTree.SweepCastFilterPre _sweepFilter;
    static readonly Comparison<RaycastHit> ByDistance = static (a, b) => a.Distance.CompareTo(b.Distance);

    /// <summary>A Jitter2 world with the engine's tuning: substeps, solver iterations, deterministic solving, gravity.</summary>
    internal static World NewJitterWorld() => new()
    {
        SubstepCount = DefaultSubsteps,
        SolverIterations = (6, 4),
        SolveMode = SolveMode.Deterministic,
        Gravity = DefaultGravity,
        ThreadModel = World.ThreadModelType.Regular,
    };

    internal PhysicsWorld(Scene scene)
    {
        Scene = scene;
        _world = NewJitterWorld();
        _triggers = new TriggerTracker();
        _contacts = new ContactTracker(this);
        _world.BroadPhaseFilter = new LayerFilter();
        _world.NarrowPhaseFilter = new TriggerFilter(_triggers);
        _world.PreSubStep += OnPreSubStep;
        _world.PostSubStep += OnPostSubStep;
        _matrixChanged = OnMatrixChanged;
        Layers.MatrixChanged += _matrixChanged;
        _jointBreakHook = c => c.OnJointBreak(_breakForce);
        MultiThreaded = MultiThreadedByDefault;

        _castFilter = proxy => ColliderShape.Of(proxy) is { } c && (c.LayerBit & _castMask) != 0 && (_castTriggers || !c.TriggerFlag)
                               && (_castAccept == null || _castAccept(c));
        _sweepFilter = proxy => ColliderShape.Of(proxy) is { } c && (c.LayerBit & _castMask) != 0 && (_castTriggers || !c.TriggerFlag);
        _collectAll = CollectHit;
    }

    /// <summary>The scene this world belongs to.</summary>
    public Scene Scene { get; }

    /// <summary>Acceleration of gravity on bodies that use it, m/s², world.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity;
        set { if (!Mathx.IsFinite(value)) { Log.Error($"a gravity of {value} was refused"); return; } _world.Gravity = value; }
    }

    /// <summary>When true the world steps on Jitter2's worker threads; results stay bit-identical.</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Substeps per physics step (1 or more); break thresholds depend on it, so tune them with it fixed.</summary>
    public int SubstepCount
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = Math.Clamp(value, 1, 16);
    }

    /// <summary>Solver iterations per substep.</summary>
    public int SolverIterations
    {
        get => _world.SolverIterations.solver;
        set => _world.SolverIterations = (Math.Clamp(value, 1, 64), _world.SolverIterations.relaxation);
    }

    /// <summary>Relaxation iterations per substep (velocity clean-up after solving).</summary>
    public int RelaxationIterations
    {
        get => _world.SolverIterations.relaxation;
        set => _world.SolverIterations = (_world.SolverIterations.solver, Math.Clamp(value, 0, 64));
    }

    /// <summary>Counters after the last step.</summary>
    public PhysicsStats Stats => _stats;

    internal World Jitter => _world;

    // ---- stepping -------------------------------------------------------------------------------

    /// <summary>Advances the world by one fixed step (seconds).</summary>
    internal void Step(float dt)
    {
        if (_disposed || !(dt > 0f)) return;
        long started = Stopwatch.GetTimestamp();
        if (!NarrowPhaseScratch.Prepared) NarrowPhaseScratch.Prepare();
        _steps++;
        if (dt != _dampingStep)
        {
            _dampingStep = dt;
            for (int i = 0; i < _bodies.Count; i++) ApplyDamping(_bodies[i]);
        }
        SyncFromTransforms();
        Flush();
        if (_sleepRequests.Count > 0) ApplySleepRequests();
        MoveKinematics(dt);
        int wheels = DriveWheels(dt);
        _contacts.BeginStep();
        _triggers.BeginStep(_steps);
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
                _breakForce = force;
                RaiseOn(engine, joint.GameObject, Hooks.JointBreak, _jointBreakHook, "OnJointBreak");
            }
            joint.Destroy();
        }
        _broken.Clear();
    }

    void OnPostSubStep(TimeStep ts)
    {
        _contacts.AccumulateSubstep();
        for (int i = 0; i < _joints.Count; i++)
            if (_joints[i].Parts.Count > 0) _joints[i].AccumulateSubstep();
    }

    void SyncFromTransforms()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            uint rev = ChainRevision(rb.Transform);
            if (rev == rb.ChainRevision) continue;
            rb.ChainRevision = rev;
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
                if (c.Transform.LossyScale != c.BuiltScale || FindOwner(c) != null) { MarkDirty(c); continue; }
                body.Position = c.Transform.Position;
                body.Orientation = c.Transform.Rotation;
            }
            else if (c.Owner is { } owner && c.GameObject != owner.GameObject)
            {
                uint rev = RevisionBetween(c.Transform, owner.Transform);
                if (rev == c.RelativeRevision) continue;
                c.RelativeRevision = rev;
                MarkDirty(c);
            }
        }
    }

    void Teleport(RigidBody rb)
    {
        var body = rb.Body!;
        var t = rb.Transform;
        Quaternion q = t.Rotation;
        body.Orientation = q;
        body.Position = t.Position + Vector3.Transform(rb.ComBody, q);
        rb.LastGoodPosition = body.Position;
        rb.LastGoodOrientation = body.Orientation;
    }

    void MoveKinematics(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!(rb.MovePending || rb.RotatePending) || rb.Body is not { } body) continue;
            rb.SavedVelocity = body.Velocity;
            rb.SavedAngularVelocity = body.AngularVelocity;
            rb.RestoreVelocities = true;
            Quaternion q = body.Orientation;
            Quaternion target = rb.RotatePending ? rb.RotateTarget : q;
            if (rb.MovePending)
            {
                Vector3 com = rb.MoveTarget + Vector3.Transform(rb.ComBody, target);
                body.Velocity = (com - (Vector3)body.Position) / dt;
            }
            if (rb.RotatePending)
            {
                Quaternion d = target * Quaternion.Inverse(q);
                if (d.W < 0f) d = -d;
                float angle = 2f * MathF.Acos(Math.Clamp(d.W, -1f, 1f));
                float sin = MathF.Sqrt(MathF.Max(0f, 1f - d.W * d.W));
                body.AngularVelocity = sin > 1e-6f ? new Vector3(d.X, d.Y, d.Z) / sin * (angle / dt) : Vector3.Zero;
            }
            rb.MovePending = rb.RotatePending = false;
        }
    }

    internal int DriveWheels(float dt)
    {
        int count = 0;
        var tree = _world.DynamicTree;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var wheels = rb.Wheels;
            if (wheels.Count == 0 || rb.Body is not { } body || rb.IsKinematic) continue;
            if (rb.WheelMountsDirty) ComputeWheelMounts(rb);
            if (!body.IsActive)
            {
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
                    rb.SleepAfterStep = true;
                }
            }
            else rb.WheelRestTime = 0f;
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
        float share = 1f / ts.SubstepCount;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Wheels.Count == 0 || rb.Body is not { } body || !body.IsActive) continue;
            for (int w = 0; w < rb.Wheels.Count; w++)
                if (rb.Wheels[w].IsActiveAndEnabled) rb.Wheels[w].Push(body, share);
        }
    }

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

    int WriteBackAll()
    {
        int active = 0;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body;
            if (body == null) continue;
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
                if (w2 > maxW * maxW) body.AngularVelocity = d.AngularVelocity * (maxW / MathF.Sqrt(w2));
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
        var body = rb.Body!;
        Quaternion q = body.Orientation;
        rb.Transform.SetWorldPoseSilently((Vector3)body.Position - Vector3.Transform(rb.ComBody, q), q);
    }

    // ---- building -------------------------------------------------------------------------------

    /// <summary>Resolves pending collider, body and joint changes (before a step or a cast).</summary>
    internal void Flush()
    {
        if (_dirtyColliders.Count > 0)
        {
            for (int i = 0; i < _dirtyColliders.Count; i++)
            {
                var c = _dirtyColliders[i];
                c.Dirty = false;
                Resolve(c);
            }
            _dirtyColliders.Clear();
        }
        if (_dirtyBodies.Count > 0)
        {
            for (int i = 0; i < _dirtyBodies.Count; i++)
            {
                var rb = _dirtyBodies[i];
                if (rb.Body != null && rb.ShapesDirty) RebuildShapes(rb);
                rb.ShapesDirty = false;
            }
            _dirtyBodies.Clear();
        }
        if (_jointsDirty)
        {
            _jointsDirty = false;
            for (int i = 0; i < _joints.Count; i++)
                if (_joints[i].NeedsBuild) BuildJoint(_joints[i]);
        }
    }

    void Resolve(Collider c)
    {
        bool active = c.World == this && c.IsActiveAndEnabled && !c.Removing;
        var owner = active ? FindOwner(c) : null;
        if (c.Owner != owner)
        {
            if (c.Owner is { } old) Detach(c, old, grace: true);
            c.Owner = owner;
            if (owner != null)
            {
                InsertBySerial(owner.Colliders, c);
                if (c is WheelCollider w) { InsertBySerial(owner.Wheels, w); owner.WheelMountsDirty = true; }
                else MarkShapes(owner);
            }
        }
        else if (owner != null)
        {
            if (c is WheelCollider) owner.WheelMountsDirty = true;
            else MarkShapes(owner);
        }
        if (c.StaticBody != null) RemoveStatic(c);
        if (active && owner == null && c.MakesShapes) BuildStatic(c);
        if (owner != null) c.RelativeRevision = RevisionBetween(c.Transform, owner.Transform);
    }

    void Detach(Collider c, RigidBody owner, bool grace)
    {
        owner.Colliders.Remove(c);
        if (c is WheelCollider w) { owner.Wheels.Remove(w); w.ResetState(); return; }
        _contacts.Purge(c, grace);
        _triggers.Purge(c);
        RemoveShapesOf(c, owner.Body);
        MarkShapes(owner);
    }

    void RemoveShapesOf(Collider c, JRigidBody? body)
    {
        for (int i = 0; i < c.Shapes.Count; i++)
        {
            var s = c.Shapes[i];
            _shapes.Remove(s.ShapeId);
            if (body != null && s.RigidBody == body) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        c.Shapes.Clear();
    }

    RigidBody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not RigidBody rb || rb.Removed) continue;
                if (rb.Body != null && rb.World == this) return rb;
                break;   // a switched-off body hands its colliders up
            }
        }
        return null;
    }

    void RebuildShapes(RigidBody rb)
    {
        var body = rb.Body!;
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var c = ColliderShape.Of(shapes[i]);
            if (c == null || c.Shapes.Count == 0) continue;
            _contacts.Purge(c, grace: true);
            for (int k = 0; k < c.Shapes.Count; k++) _shapes.Remove(c.Shapes[k].ShapeId);
            c.Shapes.Clear();
        }
        body.ClearShapes(MassInertiaUpdateMode.Preserve);

        var bt = rb.Transform;
        Vector3 bodyPosition = bt.Position;
        Quaternion bodyRotation = bt.Rotation;
        Quaternion inverse = Quaternion.Inverse(bodyRotation);
        _scratch.Clear();
        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            if (!c.MakesShapes || !c.IsActiveAndEnabled) continue;
            var ct = c.Transform;
            int first = _scratch.Count;
            Vector3 scale = ct.LossyScale;
            c.AddShapes(_scratch, Vector3.Transform(ct.Position - bodyPosition, inverse), inverse * ct.Rotation, scale, dynamic: true);
            for (int k = first; k < _scratch.Count; k++) c.Shapes.Add(_scratch[k]);
            c.TriggerFlag = c.IsTrigger;
            c.BuiltScale = scale;
            c.RelativeRevision = RevisionBetween(ct, bt);
        }
        Vector3 bodyScale = bt.LossyScale;
        Vector3 com = rb.HasCustomCenterOfMass ? rb.CustomCenterOfMass * bodyScale : Centroid(_scratch);
        if (com != Vector3.Zero)
        {
            for (int i = 0; i < _scratch.Count; i++)
            {
                if (_scratch[i] is ColliderShape cs) { cs.Translation -= com; continue; }
                if (ColliderShape.Of(_scratch[i]) is not { } owner) continue;
                // A shape placed at the origin moves off it with the centre of mass: wrap it now.
                var wrapped = new ColliderShape(owner, _scratch[i], -com, JMatrix.Identity);
                int at = owner.Shapes.IndexOf(_scratch[i]);
                if (at >= 0) owner.Shapes[at] = wrapped;
                _scratch[i] = wrapped;
            }
        }
        if (_scratch.Count > 0) body.AddShapes(_scratch, MassInertiaUpdateMode.Preserve);
        for (int i = 0; i < _scratch.Count; i++) _shapes[_scratch[i].ShapeId] = _scratch[i];
        _scratch.Clear();

        rb.ComBody = com;
        rb.BuiltScale = bodyScale;
        rb.ChainRevision = ChainRevision(bt);
        ApplyMass(rb);
        ApplyMaterial(body, rb.Colliders);
        body.Orientation = bodyRotation;
        body.Position = bodyPosition + Vector3.Transform(com, bodyRotation);
        rb.LastGoodPosition = body.Position;
        rb.LastGoodOrientation = body.Orientation;
        ComputeWheelMounts(rb);
    }

    static Vector3 Centroid(List<RigidBodyShape> shapes)
    {
        JVector sum = JVector.Zero;
        float mass = 0f;
        for (int i = 0; i < shapes.Count; i++)
        {
            if (ColliderShape.Of(shapes[i]) is { TriggerFlag: true }) continue;
            shapes[i].CalculateMassInertia(out _, out JVector com, out float m);
            sum += com * m;
            mass += m;
        }
        return mass > 0f ? (Vector3)(sum * (1f / mass)) : Vector3.Zero;
    }

    /// <summary>Mass and inertia of the body's solid (non-trigger) shapes about its centre, scaled to its mass.</summary>
    internal void ApplyMass(RigidBody rb)
    {
        if (rb.Body is not { } body) return;
        var inertia = JSymmetricMatrix.Zero;
        float mass = 0f;
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            if (ColliderShape.Of(shapes[i]) is { TriggerFlag: true }) continue;
            shapes[i].CalculateMassInertia(out JSymmetricMatrix si, out _, out float m);
            inertia = JSymmetricMatrix.Add(inertia, si);
            mass += m;
        }
        if (mass > 1e-9f && inertia.Determinant() > 1e-20f)
        {
            var scaled = JSymmetricMatrix.Multiply(inertia, rb.Mass / mass);
            try { body.SetMassInertia(scaled, rb.Mass, false); return; }
            catch (ArgumentException) { }
        }
        body.SetMassInertia(rb.Mass);
    }

    static void ApplyMaterial(JRigidBody body, List<Collider> colliders)
    {
        float friction = 0f, bounce = 0f;
        bool any = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.MakesShapes) continue;
            any = true;
            friction = MathF.Max(friction, c.Material?.Friction ?? 0.6f);
            bounce = MathF.Max(bounce, c.Material?.Bounciness ?? 0f);
        }
        body.Friction = any ? friction : 0.6f;
        body.Restitution = bounce;
    }

    void ComputeWheelMounts(RigidBody rb)
    {
        rb.WheelMountsDirty = false;
        if (rb.Wheels.Count == 0) return;
        var bt = rb.Transform;
        Quaternion inverse = Quaternion.Inverse(bt.Rotation);
        Vector3 origin = bt.Position;
        float scale = MathF.Abs(bt.LossyScale.Y);
        for (int i = 0; i < rb.Wheels.Count; i++)
        {
            var w = rb.Wheels[i];
            var wt = w.Transform;
            Quaternion relative = Quaternion.Normalize(inverse * wt.Rotation);
            w.MountRotation = relative;
            w.MountOffset = Vector3.Transform(wt.TransformPoint(w.Center) - origin, inverse) - rb.ComBody;
            w.Scale = scale > 0f ? scale : 1f;
            w.RelativeRevision = RevisionBetween(wt, bt);
        }
    }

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

    // ---- registration (called by the components) ----------------------------------------------

    internal void AddBody(RigidBody rb)
    {
        if (_disposed || rb.Body != null) return;
        rb.World = this;
        if (rb.Serial == 0) rb.Serial = ++_serial;
        rb.Depth = Depth(rb.Transform);
        var body = _world.CreateRigidBody();
        JitterReserve.Body(body);
        body.Tag = rb;
        rb.Body = body;
        rb.ConfigureNewBody(body);
        rb.ComBody = Vector3.Zero;
        var t = rb.Transform;
        body.Orientation = t.Rotation;
        body.Position = t.Position;
        body.SetMassInertia(rb.Mass);
        rb.ChainRevision = ChainRevision(t);
        rb.BuiltScale = t.LossyScale;
        rb.LastGoodPosition = body.Position;
        rb.LastGoodOrientation = body.Orientation;
        rb.BeginHandler = arb => { if (arb.Body1 == body) _contacts.OnBegin(arb); };
        rb.EndHandler = arb => { if (arb.Body1 == body) _contacts.OnEnd(arb); };
        body.BeginCollide += rb.BeginHandler;
        body.EndCollide += rb.EndHandler;
        ApplyDamping(rb);

        int at = _bodies.Count;
        while (at > 0 && _bodies[at - 1].Depth > rb.Depth) at--;
        _bodies.Insert(at, rb);
        MarkShapes(rb);
        // Room for a touching pair and an island per body, here and in Jitter2, made in steps while the scene
        // builds rather than during a crash.
        if (_bodies.Count > _contacts.Reserved)
        {
            int room = _bodies.Count + ContactReserveStep;
            _contacts.Reserve(room);
            JitterReserve.World(_world, room, room);
        }

        // Colliders below now belong to this body (unless a nearer one holds them).
        _scratchColliders.Clear();
        rb.GameObject.GetComponentsInChildren(_scratchColliders, includeInactive: true);
        for (int i = 0; i < _scratchColliders.Count; i++)
            if (_scratchColliders[i].World == this) MarkDirty(_scratchColliders[i]);
        _scratchColliders.Clear();
        for (int i = 0; i < _joints.Count; i++)
            if (_joints[i].Parts.Count == 0 && !_joints[i].IsBroken) { _joints[i].NeedsBuild = true; _jointsDirty = true; }
        if (rb.SleepRequested)
        {
            rb.SleepRequested = false;
            RequestSleep(rb);
        }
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

    internal void RemoveBody(RigidBody rb)
    {
        var body = rb.Body;
        if (body == null) { rb.World = null; return; }
        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            _contacts.Purge(c, grace: false);
            _triggers.Purge(c);
            for (int k = 0; k < c.Shapes.Count; k++) _shapes.Remove(c.Shapes[k].ShapeId);
            c.Shapes.Clear();
            c.Owner = null;
            if (c is WheelCollider w) w.ResetState();
            MarkDirty(c);
        }
        rb.Colliders.Clear();
        rb.Wheels.Clear();
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (j.BuiltOwn != rb && j.BuiltConnected != rb) continue;
            j.Parts.Clear();   // the world drops a body's constraints with it
            ForgetPartners(j);
            j.BuiltOwn = j.BuiltConnected = null;
            j.NeedsBuild = true;
            _jointsDirty = true;
        }
        if (!_disposed) _world.Remove(body);
        rb.Body = null;
        rb.JointPartners = null;
        rb.ShapesDirty = false;
        _bodies.Remove(rb);
        _dirtyBodies.Remove(rb);
        rb.World = null;
    }

    internal void AddCollider(Collider c)
    {
        if (_disposed) return;
        if (c.World != this)
        {
            c.World = this;
            if (c.Serial == 0) c.Serial = ++_serial;
            InsertBySerial(_colliders, c);
        }
        MarkDirty(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this) return;
        _contacts.Purge(c, grace: false);
        _triggers.Purge(c);
        if (c.Owner is { } owner) { Detach(c, owner, grace: false); c.Owner = null; }
        if (c.StaticBody != null) RemoveStatic(c);
        _colliders.Remove(c);
        if (c.Dirty) { c.Dirty = false; _dirtyColliders.Remove(c); }
        c.World = null;
    }

    internal void ColliderChanged(Collider c) => MarkDirty(c);

    internal void ColliderLayerChanged(Collider c)
    {
        c.RefreshLayer();
        (c.Owner?.Body ?? c.StaticBody)?.ClearContactCache();
    }

    internal void CenterOfMassChanged(RigidBody rb)
    {
        if (rb.Body is not { } body || rb.ShapesDirty) return;
        Vector3 target;
        if (rb.HasCustomCenterOfMass) target = rb.CustomCenterOfMass * rb.Transform.LossyScale;
        else
        {
            _scratch.Clear();
            for (int i = 0; i < body.Shapes.Count; i++) _scratch.Add(body.Shapes[i]);
            target = rb.ComBody + Centroid(_scratch);
            _scratch.Clear();
        }
        Vector3 delta = target - rb.ComBody;
        if (delta.LengthSquared() < 1e-12f) return;
        for (int i = 0; i < body.Shapes.Count; i++)
            if (body.Shapes[i] is not ColliderShape) { MarkShapes(rb); return; }   // unwrapped shapes need a rebuild to move
        // Move the point the body turns about without touching the shapes: no contacts are lost.
        for (int i = 0; i < body.Shapes.Count; i++)
            if (body.Shapes[i] is ColliderShape cs) cs.Translation -= delta;
        rb.ComBody = target;
        Quaternion q = body.Orientation;
        body.Position = (Vector3)body.Position + Vector3.Transform(delta, q);
        rb.LastGoodPosition = body.Position;
        ApplyMass(rb);
        for (int i = 0; i < rb.Wheels.Count; i++) rb.Wheels[i].MountOffset -= delta;
    }

    internal void ApplyDamping(RigidBody rb)
    {
        if (rb.Body is not { } body) return;
        float dt = _dampingStep > 0f ? _dampingStep : (Time.FixedDeltaTime > 0f ? Time.FixedDeltaTime : 0.02f);
        // Per-second drag as Jitter2's per-step damping: v *= 1 / (1 + drag × dt) is v *= 1 − drag × dt / (1 + drag × dt).
        float linear = rb.Drag * dt / (1f + rb.Drag * dt);
        float angular = rb.AngularDrag * dt / (1f + rb.AngularDrag * dt);
        body.Damping = (Math.Clamp(linear, 0f, 1f), Math.Clamp(angular, 0f, 1f));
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
        ForgetPartners(j);
        j.BuiltOwn = j.BuiltConnected = null;
    }

    static void ForgetPartners(Joint j)
    {
        if (j.BuiltOwn is not { } own || j.BuiltConnected is not { } other || j.EnableCollision) return;
        if (other.Body != null) own.JointPartners?.Remove(other.Body);
        if (own.Body != null) other.JointPartners?.Remove(own.Body);
    }

    void MarkDirty(Collider c)
    {
        if (c.Dirty) return;
        c.Dirty = true;
        _dirtyColliders.Add(c);
    }

    void MarkShapes(RigidBody rb)
    {
        if (rb.ShapesDirty) return;
        rb.ShapesDirty = true;
        _dirtyBodies.Add(rb);
    }

    void OnMatrixChanged()
    {
        if (_disposed) return;
        for (int i = 0; i < _colliders.Count; i++) _colliders[i].RefreshLayer();
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].Body?.ClearContactCache();
        for (int i = 0; i < _colliders.Count; i++) _colliders[i].StaticBody?.ClearContactCache();
    }

    internal RigidBodyShape? ShapeById(ulong id) => _shapes.TryGetValue(id, out var s) ? s : null;

    // ---- casts ----------------------------------------------------------------------------------

    /// <summary>
    /// The nearest collider on a layer of <paramref name="layerMask"/> along a ray from <paramref name="origin"/>
    /// (world) in <paramref name="direction"/> (need not be unit) within <paramref name="maxDistance"/> metres.
    /// Triggers count only when asked. A ray that starts inside a collider hits it at distance 0.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, uint layerMask, out RaycastHit hit, bool hitTriggers = false)
    {
        hit = default;
        if (!PrepareCast(origin, direction, maxDistance, out Vector3 dir)) return false;
        _castMask = layerMask;
        _castTriggers = hitTriggers;
        var tree = _world.DynamicTree;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(origin, dir, _castFilter, null, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
            : tree.RayCast(origin, dir, maxDistance, _castFilter, null, out proxy, out normal, out lambda);
        if (!found || ColliderShape.Of(proxy) is not { } collider) return false;
        Vector3 n = normal;
        hit = new RaycastHit { Point = origin + dir * lambda, Normal = n.LengthSquared() > 0.5f ? n : -dir, Distance = lambda, Collider = collider };
        return true;
    }

    /// <summary>
    /// The nearest collider along a ray (see <see cref="Raycast(Vector3, Vector3, float, uint, out RaycastHit, bool)"/>)
    /// that <paramref name="accept"/> takes; triggers only when asked. The predicate runs during the cast.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, Func<Collider, bool>? accept, uint layerMask = AllLayers, bool hitTriggers = false)
    {
        _castAccept = accept;
        try { return Raycast(origin, direction, maxDistance, layerMask, out hit, hitTriggers); }
        finally { _castAccept = null; }
    }

    /// <summary>
    /// Every collider along a ray (see <see cref="Raycast(Vector3, Vector3, float, uint, out RaycastHit, bool)"/>), nearest first, written into
    /// <paramref name="results"/>; returns how many. When there are more hits than room, the nearest are kept.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, uint layerMask, RaycastHit[] results, bool hitTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0 || !PrepareCast(origin, direction, maxDistance, out Vector3 dir)) return 0;
        _castMask = layerMask;
        _castTriggers = hitTriggers;
        _allResults = results;
        _allCount = 0;
        _allOrigin = origin;
        _allDirection = dir;
        var tree = _world.DynamicTree;
        if (float.IsPositiveInfinity(maxDistance)) tree.RayCast(origin, dir, _castFilter, _collectAll, out _, out _, out _);
        else tree.RayCast(origin, dir, maxDistance, _castFilter, _collectAll, out _, out _, out _);
        int count = _allCount;
        _allResults = null;
        results.AsSpan(0, count).Sort(ByDistance);
        return count;
    }

    bool CollectHit(DynamicTree.RayCastResult r)
    {
        if (ColliderShape.Of(r.Entity) is not { } collider) return false;
        Vector3 n = r.Normal;
        var hit = new RaycastHit
        {
            Point = _allOrigin + _allDirection * r.Lambda,
            Normal = n.LengthSquared() > 0.5f ? n : -_allDirection,
            Distance = r.Lambda,
            Collider = collider,
        };
        var results = _allResults!;
        if (_allCount < results.Length) { results[_allCount++] = hit; return false; }
        int far = 0;
        for (int i = 1; i < results.Length; i++) if (results[i].Distance > results[far].Distance) far = i;
        if (results[far].Distance > hit.Distance) results[far] = hit;
        return false;   // keep looking: every hit is wanted
    }

    /// <summary>
    /// The first collider a sphere of <paramref name="radius"/> metres meets when swept from
    /// <paramref name="origin"/> along <paramref name="direction"/> up to <paramref name="maxDistance"/> metres;
    /// the hit's point is on that collider and its distance is how far the sphere's centre travelled.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, uint layerMask, out RaycastHit hit, bool hitTriggers = false)
    {
        hit = default;
        if (!float.IsFinite(radius) || radius <= 0f) { Log.Error($"a sphere cast with a radius of {radius} was refused"); return false; }
        if (!PrepareCast(origin, direction, maxDistance, out Vector3 dir)) return false;
        _castMask = layerMask;
        _castTriggers = hitTriggers;
        var tree = _world.DynamicTree;
        JVector o = origin, d = dir;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.SweepCastSphere(radius, in o, in d, _sweepFilter, null, out IDynamicTreeProxy? proxy, out _, out JVector pointB, out JVector normal, out float lambda)
            : tree.SweepCastSphere(radius, in o, in d, maxDistance, _sweepFilter, null, out proxy, out _, out pointB, out normal, out lambda);
        if (!found || ColliderShape.Of(proxy) is not { } collider) return false;
        Vector3 n = normal;
        bool overlapping = n.LengthSquared() < 0.5f;
        hit = new RaycastHit
        {
            Point = overlapping ? origin : pointB,
            Normal = overlapping ? -dir : -n,
            Distance = lambda,
            Collider = collider,
        };
        return true;
    }

    bool PrepareCast(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 dir)
    {
        dir = default;
        if (_disposed) return false;
        if (!Mathx.IsFinite(origin) || !Mathx.IsFinite(direction) || float.IsNaN(maxDistance))
        {
            Log.Error("a cast with an origin, direction or distance that is not a number was refused");
            return false;
        }
        float length = direction.Length();
        if (length < 1e-12f || maxDistance < 0f) return false;
        dir = direction / length;
        Flush();
        return true;
    }

    // ---- helpers --------------------------------------------------------------------------------

    internal static ulong PairKey(Collider a, Collider b)
    {
        uint x = (uint)a.Serial, y = (uint)b.Serial;
        return x < y ? ((ulong)x << 32) | y : ((ulong)y << 32) | x;
    }

    const Hooks ContactHooks = Hooks.CollisionStart | Hooks.CollisionStay | Hooks.CollisionEnd;

    /// <summary>The contact hooks overridden on a collider's object and its body's object.</summary>
    internal static int ContactHookFlags(Collider c)
    {
        Hooks h = HooksOf(c.GameObject);
        if (c.Owner is { } owner && owner.GameObject != c.GameObject) h |= HooksOf(owner.GameObject);
        return (int)(h & ContactHooks);
    }

    static Hooks HooksOf(GameObject go)
    {
        Hooks h = Hooks.None;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++) h |= HookTable.Of(comps[i].GetType());
        return h;
    }

    /// <summary>Calls a contact, trigger or joint hook on the components of an object that override it.</summary>
    internal static void RaiseOn(Engine engine, GameObject go, Hooks hook, Action<Component> call, string name)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if ((HookTable.Of(c.GetType()) & hook) != 0) engine.Lifecycle.Raise(c, call, name);
        }
    }

    internal static JVector Multiply(in JSymmetricMatrix m, JVector v) => new(
        m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z,
        m.M12 * v.X + m.M22 * v.Y + m.M23 * v.Z,
        m.M13 * v.X + m.M23 * v.Y + m.M33 * v.Z);

    /// <summary>Inverse effective mass of a body at offset r from its centre along unit direction d (locks included).</summary>
    internal static float InverseMassAt(JRigidBody body, Vector3 r, Vector3 d)
    {
        ref RigidBodyData data = ref body.Data;
        Vector3 im = data.InverseMassVector;
        float linear = d.X * d.X * im.X + d.Y * d.Y * im.Y + d.Z * d.Z * im.Z;
        JVector rxd = Vector3.Cross(r, d);
        return linear + JVector.Dot(rxd, Multiply(data.InverseInertiaWorld, rxd));
    }

    static uint ChainRevision(Transform t)
    {
        uint sum = 0;
        for (var x = t; x != null; x = x.Parent) sum += x.Revision;
        return sum;
    }

    static uint RevisionBetween(Transform t, Transform ancestor)
    {
        uint sum = 0;
        for (var x = t; x != null && x != ancestor; x = x.Parent) sum += x.Revision;
        return sum;
    }

    static int Depth(Transform t)
    {
        int d = 0;
        for (var x = t.Parent; x != null; x = x.Parent) d++;
        return d;
    }

    static bool Finite(in JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    static bool Finite(in JQuaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    static void InsertBySerial<T>(List<T> list, T item) where T : Collider
    {
        int at = list.Count;
        while (at > 0 && list[at - 1].Serial > item.Serial) at--;
        list.Insert(at, item);
    }

    /// <summary>Removes the Jitter2 world; the bodies and colliders of the scene were removed before.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Layers.MatrixChanged -= _matrixChanged;
        _world.PreSubStep -= OnPreSubStep;
        _world.PostSubStep -= OnPostSubStep;
        _world.Dispose();
    }
}
