using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Platform.Physics;

/// <summary>
/// Which collider pairs overlap a trigger, step by step, and the enter and exit hooks that follow. A pair not
/// seen in a step while both of its bodies sleep (or are static) still overlaps: sleeping is not leaving.
/// </summary>
internal sealed class TriggerTracker
{
    sealed class Pair
    {
        public Collider A = null!, B = null!;
        public ulong Key;
        public long Seen;
    }

    readonly object _gate = new();
    readonly Dictionary<ulong, Pair> _pairs = new();
    readonly List<Pair> _live = new();       // by key
    readonly List<Pair> _new = new();
    readonly List<Pair> _entered = new();
    readonly List<Pair> _exited = new();
    readonly Stack<Pair> _pool = new();
    long _step;
    Collider? _other;
    readonly Action<Component> _enter, _exit;

    const int ReservedOverlaps = 8;   // room made up front: a course has a trigger or two

    public TriggerTracker()
    {
        _enter = c => c.OnTriggerEntered(_other!);
        _exit = c => c.OnTriggerExited(_other!);
        // Made now, so that the car entering the launch ramp's trigger mid-run allocates nothing.
        for (int i = 0; i < ReservedOverlaps; i++) _pool.Push(new Pair());
        _pairs.EnsureCapacity(ReservedOverlaps);
        _live.EnsureCapacity(ReservedOverlaps);
        _new.EnsureCapacity(ReservedOverlaps);
        _entered.EnsureCapacity(ReservedOverlaps);
        _exited.EnsureCapacity(ReservedOverlaps);
    }

    public int Count => _live.Count;

    public void BeginStep(long step) => _step = step;

    /// <summary>Called from the narrow phase, perhaps on a worker thread.</summary>
    public void Record(Collider a, Collider b)
    {
        if (a == b) return;
        if (a.Serial > b.Serial) (a, b) = (b, a);
        ulong key = PhysicsWorld.PairKey(a, b);
        lock (_gate)
        {
            if (_pairs.TryGetValue(key, out var p)) { p.Seen = _step; return; }
            p = _pool.Count > 0 ? _pool.Pop() : new Pair();
            p.A = a; p.B = b; p.Key = key; p.Seen = _step;
            _pairs.Add(key, p);
            _new.Add(p);
        }
    }

    /// <summary>Sorts this step's overlaps into entries and exits (raised later by <see cref="Raise"/>).</summary>
    public void EndStep()
    {
        _entered.Clear();
        for (int i = 0; i < _live.Count; i++)
        {
            var p = _live[i];
            if (p.Seen == _step || (Resting(p.A) && Resting(p.B))) continue;
            _live.RemoveAt(i--);
            _pairs.Remove(p.Key);
            _exited.Add(p);
        }
        for (int i = 0; i < _new.Count; i++)
        {
            var p = _new[i];
            Insert(_live, p);
            _entered.Add(p);
        }
        _new.Clear();
        if (_entered.Count > 1) _entered.Sort(ByKey);
    }

    public void Raise()
    {
        for (int i = 0; i < _entered.Count; i++)
        {
            var p = _entered[i];
            if (!_pairs.ContainsKey(p.Key) || _pairs[p.Key] != p) continue;   // dropped by a hook before its turn
            Send(p.A, p.B, Hooks.TriggerEntered, _enter, "OnTriggerEntered");
            Send(p.B, p.A, Hooks.TriggerEntered, _enter, "OnTriggerEntered");
        }
        _entered.Clear();
        for (int i = 0; i < _exited.Count; i++)
        {
            var p = _exited[i];
            Send(p.A, p.B, Hooks.TriggerExited, _exit, "OnTriggerExited");
            Send(p.B, p.A, Hooks.TriggerExited, _exit, "OnTriggerExited");
        }
        foreach (var p in _exited) Release(p);
        _exited.Clear();
    }

    /// <summary>Forgets every overlap of a collider (it left the world), without hooks.</summary>
    public void Purge(Collider c)
    {
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            var p = _live[i];
            if (p.A != c && p.B != c) continue;
            _live.RemoveAt(i);
            _pairs.Remove(p.Key);
            _entered.Remove(p);
            Release(p);
        }
        for (int i = _new.Count - 1; i >= 0; i--)
            if (_new[i].A == c || _new[i].B == c) { _pairs.Remove(_new[i].Key); _new.RemoveAt(i); }
    }

    void Send(Collider self, Collider other, Hooks hook, Action<Component> call, string name)
    {
        if (!self.Exists || !other.Exists) return;
        var engine = self.GameObject.Engine;
        if (engine == null) return;
        _other = other;
        PhysicsWorld.RaiseOn(engine, self.GameObject, hook, call, name);
        var owner = self.Owner;
        if (owner != null && owner.GameObject != self.GameObject) PhysicsWorld.RaiseOn(engine, owner.GameObject, hook, call, name);
        _other = null;
    }

    static bool Resting(Collider c) => c.Owner?.Body is not { } body || !body.IsActive;

    void Release(Pair p)
    {
        p.A = p.B = null!;
        _pool.Push(p);
    }

    static readonly Comparison<Pair> ByKey = static (x, y) => x.Key.CompareTo(y.Key);

    static void Insert(List<Pair> list, Pair p)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi) { int mid = (lo + hi) >> 1; if (list[mid].Key < p.Key) lo = mid + 1; else hi = mid; }
        list.Insert(lo, p);
    }
}
