using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Scenes;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Wreckfield.Platform.Physics;

/// <summary>
/// Turns Jitter2's arbiter begin and end events (one per shape pair, raised inside the step) into contact
/// hooks per collider pair, raised after the step in collider creation order. A new contact is found at the
/// start of a step and resolved in it, so its start hook carries the impact's impulse (summed over the
/// substeps) and the relative velocity from before the impact.
/// </summary>
internal sealed class ContactTracker
{
    internal sealed class Entry
    {
        public Arbiter Arbiter = null!;
        public ulong Key1, Key2;
        public Pair? Pair;
        public bool Body1IsA;                       // the pair's first collider sits on the arbiter's body 1
        public int Count;
        public readonly JVector[] P1 = new JVector[4], P2 = new JVector[4], N = new JVector[4];
        public JVector V1, V2;                      // velocities of the two bodies at the first point, as it began
        public JVector Impulse;                     // this step, on body 2 (body 1 gets the opposite)
    }

    internal sealed class Pair
    {
        public Collider A = null!, B = null!;
        public ulong Key;
        public readonly List<Entry> Entries = new(4);
        public bool Dead;
        public int Grace;                           // steps a pair whose shapes were rebuilt may go untouched
        public int Flags;                           // hook flags of both sides
        public Vector3 StartVelocity;               // B's velocity relative to A as the contact began
        public bool JustStarted;
        public int SnapCount;
        public bool SnapBody1IsA;
        public readonly JVector[] SnapP1 = new JVector[4], SnapP2 = new JVector[4], SnapN = new JVector[4];
        public readonly Collision ForA = new(), ForB = new();
    }

    struct Event
    {
        public Entry? Begin;
        public Arbiter? End;
    }

    readonly PhysicsWorld _world;
    readonly object _gate = new();
    readonly List<Event> _queue = new();
    readonly List<Event> _processing = new();
    readonly Dictionary<Arbiter, Entry> _byArbiter = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<ulong, Pair> _pairs = new();
    readonly List<Pair> _live = new();          // by key
    readonly List<Pair> _started = new();
    readonly List<Pair> _ended = new();
    readonly List<Pair> _watch = new();         // pairs that lost their last arbiter (or are in grace)
    readonly Stack<Entry> _entryPool = new();
    readonly Stack<Pair> _pairPool = new();
    bool _raising;
    bool _anyDead;
    Collision? _current;
    readonly Action<Component> _start, _stay, _end;

    public ContactTracker(PhysicsWorld world)
    {
        _world = world;
        _start = c => c.OnCollisionStart(_current!);
        _stay = c => c.OnCollisionStay(_current!);
        _end = c => c.OnCollisionEnd(_current!);
    }

    public int PairCount => _live.Count;

    /// <summary>Collider pairs the pools and lookups hold room for (see <see cref="Reserve"/>).</summary>
    public int Reserved { get; private set; }

    /// <summary>
    /// Makes pooled entries and pairs, and room in every list and lookup, for this many touching collider pairs:
    /// the world asks for as many as it has bodies while the scene loads, so the contacts of a crash find all
    /// they need already made. More pairs than that still work; they allocate as they first appear.
    /// </summary>
    public void Reserve(int pairs)
    {
        if (pairs <= Reserved) return;
        int more = pairs - Reserved;
        lock (_gate)
        {
            for (int i = 0; i < more; i++) _entryPool.Push(new Entry());
            _queue.EnsureCapacity(pairs);
        }
        for (int i = 0; i < more; i++) _pairPool.Push(new Pair());
        _processing.EnsureCapacity(pairs);
        _byArbiter.EnsureCapacity(pairs);
        _pairs.EnsureCapacity(pairs);
        _live.EnsureCapacity(pairs);
        _started.EnsureCapacity(pairs);
        _ended.EnsureCapacity(pairs);
        _watch.EnsureCapacity(pairs);
        Reserved = pairs;
    }

    // ---- inside the step ----------------------------------------------------------------------

    /// <summary>A shape pair began touching (perhaps on a worker thread): snapshot it.</summary>
    public void OnBegin(Arbiter arbiter)
    {
        Entry e;
        lock (_gate) e = _entryPool.Count > 0 ? _entryPool.Pop() : new Entry();
        e.Arbiter = arbiter;
        e.Pair = null;
        e.Impulse = JVector.Zero;
        ref ContactData cd = ref arbiter.Handle.Data;
        e.Key1 = cd.Key.Key1;
        e.Key2 = cd.Key.Key2;
        JRigidBody b1 = arbiter.Body1, b2 = arbiter.Body2;
        JVector x1 = b1.Position, x2 = b2.Position;
        int n = 0;
        for (int i = 0; i < 4; i++)
        {
            if ((cd.UsageMask & (1u << i)) == 0) continue;
            ref ContactData.Contact c = ref ContactAt(ref cd, i);
            e.P1[n] = x1 + c.RelativePosition1;
            e.P2[n] = x2 + c.RelativePosition2;
            e.N[n] = c.Normal;
            if (n == 0)
            {
                e.V1 = b1.Velocity + JVector.Cross(b1.AngularVelocity, c.RelativePosition1);
                e.V2 = b2.Velocity + JVector.Cross(b2.AngularVelocity, c.RelativePosition2);
            }
            n++;
        }
        if (n == 0) { e.V1 = b1.Velocity; e.V2 = b2.Velocity; }
        e.Count = n;
        lock (_gate) _queue.Add(new Event { Begin = e });
    }

    /// <summary>A shape pair stopped touching.</summary>
    public void OnEnd(Arbiter arbiter)
    {
        lock (_gate) _queue.Add(new Event { End = arbiter });
    }

    /// <summary>Before the step: this step's impulses start from zero.</summary>
    public void BeginStep()
    {
        for (int i = 0; i < _live.Count; i++)
        {
            var p = _live[i];
            if (p.Flags == 0) continue;
            for (int j = 0; j < p.Entries.Count; j++) p.Entries[j].Impulse = JVector.Zero;
        }
    }

    /// <summary>After each substep: adds the impulses just solved, for the pairs someone listens to and the new ones.</summary>
    public void AccumulateSubstep()
    {
        for (int i = 0; i < _live.Count; i++)
        {
            var p = _live[i];
            if (p.Flags == 0) continue;
            for (int j = 0; j < p.Entries.Count; j++) Accumulate(p.Entries[j]);
        }
        for (int i = 0; i < _queue.Count; i++)
            if (_queue[i].Begin is { } e) Accumulate(e);
    }

    static void Accumulate(Entry e)
    {
        if (!e.Arbiter.Handle.IsZero)
        {
            ref ContactData cd = ref e.Arbiter.Handle.Data;
            // The solved bits (4-7) are only set from a contact's second step: count valid points too.
            uint used = (cd.UsageMask | (cd.UsageMask >> 4)) & 0xFu;
            for (int i = 0; i < 4; i++)
            {
                if ((used & (1u << i)) == 0) continue;
                ref ContactData.Contact c = ref ContactAt(ref cd, i);
                e.Impulse += c.Normal * c.Impulse;
            }
        }
    }

    // ---- after the step -----------------------------------------------------------------------

    /// <summary>Applies the step's begin and end events to the pairs; lists the starts and ends to raise.</summary>
    public void EndStep()
    {
        lock (_gate)
        {
            _processing.AddRange(_queue);
            _queue.Clear();
        }
        for (int i = 0; i < _processing.Count; i++)
        {
            var ev = _processing[i];
            if (ev.Begin != null) Begin(ev.Begin);
            else End(ev.End!);
        }
        _processing.Clear();
        for (int i = 0; i < _watch.Count; i++)
        {
            var p = _watch[i];
            if (p.Dead || p.Entries.Count > 0) { _watch.RemoveAt(i--); continue; }
            if (p.Grace > 0) { p.Grace--; continue; }
            _watch.RemoveAt(i--);
            RemoveLive(p);
            _ended.Add(p);
        }
        if (_started.Count > 1) _started.Sort(ByKey);
        if (_ended.Count > 1) _ended.Sort(ByKey);
    }

    void Begin(Entry e)
    {
        var sa = _world.ShapeById(e.Key1);
        var sb = _world.ShapeById(e.Key2);
        var ca = ColliderShape.Of(sa);
        var cb = ColliderShape.Of(sb);
        if (sa == null || sb == null || ca == null || cb == null || ca == cb) { ReleaseEntry(e); return; }
        var shapeOfA = sa;
        if (ca.Serial > cb.Serial) { (ca, cb) = (cb, ca); shapeOfA = sb; }
        e.Body1IsA = shapeOfA.RigidBody == e.Arbiter.Body1;
        if (_byArbiter.Remove(e.Arbiter, out var stale)) Detach(stale);
        _byArbiter.Add(e.Arbiter, e);

        ulong key = PhysicsWorld.PairKey(ca, cb);
        if (!_pairs.TryGetValue(key, out var p))
        {
            p = _pairPool.Count > 0 ? _pairPool.Pop() : new Pair();
            p.A = ca; p.B = cb; p.Key = key; p.Dead = false; p.Grace = 0;
            p.Flags = PhysicsWorld.ContactHookFlags(ca) | PhysicsWorld.ContactHookFlags(cb);
            JVector va = e.Body1IsA ? e.V1 : e.V2, vb = e.Body1IsA ? e.V2 : e.V1;
            p.StartVelocity = vb - va;
            p.JustStarted = true;
            p.SnapCount = e.Count;
            p.SnapBody1IsA = e.Body1IsA;
            for (int k = 0; k < e.Count; k++) { p.SnapP1[k] = e.P1[k]; p.SnapP2[k] = e.P2[k]; p.SnapN[k] = e.N[k]; }
            _pairs.Add(key, p);
            Insert(_live, p);
            _started.Add(p);
        }
        p.Grace = 0;
        p.Entries.Add(e);
        e.Pair = p;
    }

    void End(Arbiter arbiter)
    {
        if (!_byArbiter.Remove(arbiter, out var e)) return;
        Detach(e);
    }

    void Detach(Entry e)
    {
        var p = e.Pair;
        ReleaseEntry(e);
        if (p == null) return;
        p.Entries.Remove(e);
        if (p.Entries.Count == 0 && !_watch.Contains(p)) _watch.Add(p);
    }

    /// <summary>Raises the start, stay and end hooks of the last step.</summary>
    public void Raise()
    {
        _raising = true;
        try
        {
            for (int i = 0; i < _started.Count; i++)
            {
                var p = _started[i];
                if (p.Dead || (p.Flags & (int)Hooks.CollisionStart) == 0) continue;
                Build(p, true, true);
                Send(p, p.A, p.ForA, Hooks.CollisionStart, _start, "OnCollisionStart");
                if (p.Dead) continue;
                Build(p, false, true);
                Send(p, p.B, p.ForB, Hooks.CollisionStart, _start, "OnCollisionStart");
            }
            for (int i = 0; i < _live.Count; i++)
            {
                var p = _live[i];
                if (p.Dead || (p.Flags & (int)Hooks.CollisionStay) == 0 || p.Entries.Count == 0 || p.JustStarted) continue;
                if (Resting(p.A) && Resting(p.B)) continue;
                Build(p, true, false);
                Send(p, p.A, p.ForA, Hooks.CollisionStay, _stay, "OnCollisionStay");
                if (p.Dead) continue;
                Build(p, false, false);
                Send(p, p.B, p.ForB, Hooks.CollisionStay, _stay, "OnCollisionStay");
            }
            for (int i = 0; i < _ended.Count; i++)
            {
                var p = _ended[i];
                if ((p.Flags & (int)Hooks.CollisionEnd) == 0) continue;
                BuildEnded(p.ForA, p.A, p.B);
                Send(p, p.A, p.ForA, Hooks.CollisionEnd, _end, "OnCollisionEnd", ended: true);
                BuildEnded(p.ForB, p.B, p.A);
                Send(p, p.B, p.ForB, Hooks.CollisionEnd, _end, "OnCollisionEnd", ended: true);
            }
        }
        finally
        {
            _raising = false;
            foreach (var p in _started) p.JustStarted = false;
            _started.Clear();
            foreach (var p in _ended) ReleasePair(p);
            _ended.Clear();
            if (_anyDead) SweepDead();
        }
    }

    void Send(Pair p, Collider self, Collision collision, Hooks hook, Action<Component> call, string name, bool ended = false)
    {
        if ((!ended && p.Dead) || !self.Exists) return;
        var engine = self.GameObject.Engine;
        if (engine == null) return;
        _current = collision;
        PhysicsWorld.RaiseOn(engine, self.GameObject, hook, call, name);
        var owner = self.Owner;
        if (owner != null && owner.GameObject != self.GameObject && (ended || !p.Dead))
            PhysicsWorld.RaiseOn(engine, owner.GameObject, hook, call, name);
        _current = null;
    }

    /// <summary>Fills the collision seen from A (forA) or from B, from the begin snapshot or the live arbiters.</summary>
    void Build(Pair p, bool forA, bool start)
    {
        Collider self = forA ? p.A : p.B, other = forA ? p.B : p.A;
        var col = forA ? p.ForA : p.ForB;
        col.Reset(self, other);
        JVector impulseOnA = JVector.Zero;
        for (int i = 0; i < p.Entries.Count; i++)
        {
            var e = p.Entries[i];
            impulseOnA += e.Body1IsA ? -e.Impulse : e.Impulse;
            // Normals push body 2; seen from A they point at A when A is body 2.
            float towardsSelf = (e.Body1IsA == forA) ? -1f : 1f;
            if (!e.Arbiter.Handle.IsZero)
            {
                ref ContactData cd = ref e.Arbiter.Handle.Data;
                JVector x1 = e.Arbiter.Body1.Position, x2 = e.Arbiter.Body2.Position;
                for (int k = 0; k < 4; k++)
                {
                    if ((cd.UsageMask & (1u << k)) == 0) continue;
                    ref ContactData.Contact c = ref ContactAt(ref cd, k);
                    AddPoint(col, x1 + c.RelativePosition1, x2 + c.RelativePosition2, c.Normal, towardsSelf, self, other);
                }
            }
        }
        if (col.ContactCount == 0 && start)
        {
            float towardsSelf = (p.SnapBody1IsA == forA) ? -1f : 1f;
            for (int k = 0; k < p.SnapCount; k++) AddPoint(col, p.SnapP1[k], p.SnapP2[k], p.SnapN[k], towardsSelf, self, other);
        }
        col.Impulse = forA ? impulseOnA : -(Vector3)impulseOnA;
        Vector3 relative = start ? p.StartVelocity : CurrentRelativeVelocity(p, col);
        col.RelativeVelocity = forA ? relative : -relative;
    }

    static void AddPoint(Collision col, JVector p1, JVector p2, JVector n, float towardsSelf, Collider self, Collider other)
    {
        float separation = JVector.Dot(p2 - p1, n);
        col.Add(new ContactPoint((p1 + p2) * 0.5f, n * towardsSelf, separation, self, other));
    }

    static Vector3 CurrentRelativeVelocity(Pair p, Collision col)
    {
        Vector3 at = col.ContactCount > 0 ? col.GetContact(0).Point : p.A.Transform.Position;
        return PointVelocity(p.B, at) - PointVelocity(p.A, at);
    }

    static Vector3 PointVelocity(Collider c, Vector3 at)
    {
        var body = c.Owner?.Body;
        if (body == null) return Vector3.Zero;
        return (Vector3)body.Velocity + Vector3.Cross(body.AngularVelocity, at - (Vector3)body.Position);
    }

    static void BuildEnded(Collision col, Collider self, Collider other)
    {
        col.Reset(self, other);
        Vector3 at = self.Transform.Position;
        col.RelativeVelocity = PointVelocity(other, at) - PointVelocity(self, at);
    }

    static bool Resting(Collider c) => c.Owner?.Body is not { } body || !body.IsActive;

    // ---- removal --------------------------------------------------------------------------------

    /// <summary>
    /// Drops the arbiters of a collider whose shapes went away. With grace the pair survives a step without
    /// contact (its shapes are being rebuilt); without, the pair is gone with no end hook.
    /// </summary>
    public void Purge(Collider c, bool grace)
    {
        for (int i = 0; i < _live.Count; i++)
        {
            var p = _live[i];
            if (p.Dead || (p.A != c && p.B != c)) continue;
            for (int j = 0; j < p.Entries.Count; j++)
            {
                var e = p.Entries[j];
                _byArbiter.Remove(e.Arbiter);
                ReleaseEntry(e);
            }
            p.Entries.Clear();
            if (grace)
            {
                p.Grace = 2;
                if (!_watch.Contains(p)) _watch.Add(p);
                continue;
            }
            p.Dead = true;
            _pairs.Remove(p.Key);
            _anyDead = true;
        }
        if (!_raising && _anyDead) SweepDead();
    }

    void SweepDead()
    {
        _anyDead = false;
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            var p = _live[i];
            if (!p.Dead) continue;
            _live.RemoveAt(i);
            _watch.Remove(p);
            ReleasePair(p);
        }
    }

    void RemoveLive(Pair p)
    {
        _pairs.Remove(p.Key);
        int i = IndexOf(_live, p.Key);
        if (i >= 0) _live.RemoveAt(i);
    }

    void ReleaseEntry(Entry e)
    {
        e.Arbiter = null!;
        e.Pair = null;
        lock (_gate) _entryPool.Push(e);
    }

    void ReleasePair(Pair p)
    {
        foreach (var e in p.Entries) { _byArbiter.Remove(e.Arbiter); ReleaseEntry(e); }
        p.Entries.Clear();
        p.A = p.B = null!;
        p.Dead = true;
        p.JustStarted = false;
        _pairPool.Push(p);
    }

    // ---- helpers --------------------------------------------------------------------------------

    static ref ContactData.Contact ContactAt(ref ContactData cd, int i)
    {
        switch (i)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    static readonly Comparison<Pair> ByKey = static (x, y) => x.Key.CompareTo(y.Key);

    static void Insert(List<Pair> list, Pair p)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi) { int mid = (lo + hi) >> 1; if (list[mid].Key < p.Key) lo = mid + 1; else hi = mid; }
        list.Insert(lo, p);
    }

    static int IndexOf(List<Pair> list, ulong key)
    {
        int lo = 0, hi = list.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            ulong k = list[mid].Key;
            if (k == key) return mid;
            if (k < key) lo = mid + 1; else hi = mid - 1;
        }
        return -1;
    }
}
