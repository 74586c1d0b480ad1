/*
 * Holds delayed calls and delayed removals in one list and, at each Tick, runs those whose due
 * time on the game clock has come. Add and AddRemoval append entries; Cancel only marks them dead,
 * and Compact drops the dead ones at the end of a Tick. Tick walks a separate list of due entries,
 * so an operation may add or cancel calls while it runs.
 */
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Platform.Loop;

/// <summary>Delayed calls addressed by operation name, run once a frame after the frame hooks.</summary>
internal sealed class Scheduler
{
    sealed class Entry
    {
        public Component? Owner;
        public GameObject? RemoveTarget;
        public Action? Operation;
        public string Name = "";
        public double Due;
        public float Interval;   // < 0: once
        public long Order;
        public bool Dead;
    }

    readonly List<Entry> _entries = new();
    readonly List<Entry> _due = new();
    long _order;

    public int Count => _entries.Count;

    public void Add(Component owner, Action operation, string name, float delay, float interval)
    {
        if (!float.IsFinite(delay)) { Log.Error($"{owner}: a delayed call to {name} with a delay that is not a number was refused"); return; }
        _entries.Add(new Entry { Owner = owner, Operation = operation, Name = name, Due = Time.ElapsedPrecise + Math.Max(0f, delay), Interval = interval, Order = _order++ });
    }

    public void AddRemoval(GameObject target, float delay) =>
        _entries.Add(new Entry { RemoveTarget = target, Name = "Destroy", Due = Time.ElapsedPrecise + delay, Interval = -1f, Order = _order++ });

    public void Cancel(Component owner, string? name)
    {
        foreach (var e in _entries)
            if (e.Owner == owner && (name == null || e.Name == name)) e.Dead = true;
    }

    public bool IsPending(Component owner, string name)
    {
        foreach (var e in _entries)
            if (!e.Dead && e.Owner == owner && e.Name == name) return true;
        return false;
    }

    /// <summary>Runs every call that is due, oldest due time first.</summary>
    public void Tick()
    {
        // The small margin lets a call run on time when summed frame times fall just short of its
        // due time.
        double now = Time.ElapsedPrecise + 1e-6;
        _due.Clear();
        foreach (var e in _entries) if (!e.Dead && e.Due <= now) _due.Add(e);
        if (_due.Count == 0) { Compact(); return; }
        // List.Sort is not stable, so Order keeps calls with equal due times in the order they
        // were added.
        if (_due.Count > 1) _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        foreach (var e in _due)
        {
            // An operation run earlier in this pass may have cancelled this entry.
            if (e.Dead) continue;
            if (e.RemoveTarget != null) { e.Dead = true; e.RemoveTarget.Destroy(); continue; }
            var owner = e.Owner!;
            if (!owner.Exists || owner.Removing) { e.Dead = true; continue; }
            // Settled before the call, so a one-off is no longer pending inside its own operation
            // and a repeat that throws stays scheduled. Adding to Due instead of now keeps the
            // rhythm: due 1.0, interval 0.5, run at 1.7 gives 1.5, so it runs again next tick.
            if (e.Interval < 0f) e.Dead = true; else e.Due += e.Interval;
            try { e.Operation!(); }
            catch (Exception ex) { Log.Error($"{owner}: the delayed call {e.Name} failed: {ex}"); }
        }
        Compact();
    }

    void Compact()
    {
        bool any = false;
        foreach (var e in _entries)
            if (e.Dead || (e.Owner != null && !e.Owner.Exists) || (e.RemoveTarget != null && !e.RemoveTarget.Exists)) { e.Dead = true; any = true; }
        if (any) _entries.RemoveAll(static e => e.Dead);
    }

    public void Clear() => _entries.Clear();
}
