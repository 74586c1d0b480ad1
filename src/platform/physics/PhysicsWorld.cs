using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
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
public sealed partial class PhysicsWorld : IDisposable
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
    // The per-step passes visit only what they act on, in the order of _bodies: a scene has hundreds of bodies at
    // rest and a handful moving. _wheeled: the bodies with wheels. _awake: gathered before and after each Jitter2
    // step, the active bodies and those with something left to do after the step (listed in _afterStep).
    readonly List<RigidBody> _wheeled = new();
    bool _wheeledDirty = true;
    readonly List<RigidBody> _awake = new();
    readonly List<RigidBody> _afterStep = new();
    readonly List<Collider> _colliders = new();           // by serial
    readonly List<Collider> _dirtyColliders = new();
    readonly List<RigidBody> _dirtyBodies = new();
    readonly List<Joint> _joints = new();
    readonly Dictionary<ulong, RigidBodyShape> _shapes = new();
    readonly List<RigidBodyShape> _scratch = new();
    readonly List<Collider> _scratchColliders = new();
    readonly List<(Joint joint, float force)> _broken = new();
    readonly ContactTracker _contacts;
    readonly ImpactRelease _impacts = new();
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

    /// <summary>Every body of the world, parents before children, then by creation.</summary>
    public IReadOnlyList<RigidBody> Bodies => _bodies;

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

    /// <summary>A body of this world waits to be struck free (see <see cref="RigidBody.ReleaseOnImpact"/>): look out for impacts from now on.</summary>
    internal void WatchImpacts() => _impacts.Watching = true;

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
        Reindex(at);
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
        int index = rb.ListIndex < _bodies.Count && _bodies[rb.ListIndex] == rb ? rb.ListIndex : _bodies.IndexOf(rb);
        if (index >= 0)
        {
            _bodies.RemoveAt(index);
            Reindex(index);
        }
        _afterStep.Remove(rb);
        _dirtyBodies.Remove(rb);
        rb.World = null;
    }

    void Reindex(int from)
    {
        for (int i = from; i < _bodies.Count; i++) _bodies[i].ListIndex = i;
        _wheeledDirty = true;
    }

    /// <summary>The bodies with wheels, in the order of the body list.</summary>
    List<RigidBody> Wheeled()
    {
        if (!_wheeledDirty) return _wheeled;
        _wheeledDirty = false;
        _wheeled.Clear();
        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i].Wheels.Count > 0) _wheeled.Add(_bodies[i]);
        return _wheeled;
    }

    /// <summary>
    /// Fills <see cref="_awake"/> with the active bodies and those listed for after the step, in the order of the
    /// body list (parents before children, as the poses are written back).
    /// </summary>
    List<RigidBody> GatherAwake()
    {
        _awake.Clear();
        long stamp = Interlocked.Increment(ref _gathers);
        foreach (var body in _world.RigidBodies.Active)
            if (body.Tag is RigidBody rb && rb.World == this && rb.AwakeStep != stamp) { rb.AwakeStep = stamp; _awake.Add(rb); }
        for (int i = 0; i < _afterStep.Count; i++)
            if (_afterStep[i].AwakeStep != stamp) { _afterStep[i].AwakeStep = stamp; _awake.Add(_afterStep[i]); }
        // Insertion sort: the list is short and, step to step, nearly in order already.
        for (int i = 1; i < _awake.Count; i++)
        {
            var rb = _awake[i];
            int j = i - 1;
            while (j >= 0 && _awake[j].ListIndex > rb.ListIndex) { _awake[j + 1] = _awake[j]; j--; }
            _awake[j + 1] = rb;
        }
        return _awake;
    }

    // One count for every world: a body carried from one world to another keeps no stamp the new world could reach.
    static long _gathers;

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
