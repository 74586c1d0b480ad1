/*
 * Drives iterators step by step: Start runs one at once up to its first wait, and each Tick polls
 * the waits and resumes through Advance those that are over. Stopping only clears IsRunning; the
 * entry stays listed until the end of a Tick, so a step may start or stop sequences while Tick
 * walks the list by index.
 */
using System.Collections;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Platform.Loop;

/// <summary>Runs the timed sequences of live components once a frame.</summary>
internal sealed class SequenceRunner
{
    readonly List<Sequence> _running = new();

    public int Count => _running.Count;

    public Sequence Start(Component owner, IEnumerator routine)
    {
        var s = new Sequence(owner, routine);
        if (!owner.GameObject.IsLive) { s.IsRunning = false; return s; }
        // Listed before its first step, so a StopAll called from inside that step finds it.
        _running.Add(s);
        Advance(s);
        return s;
    }

    public void Stop(Sequence s) => s.IsRunning = false;

    public void StopAll(Component owner)
    {
        foreach (var s in _running) if (s.Owner == owner) s.IsRunning = false;
    }

    public void StopAllOf(GameObject go)
    {
        foreach (var s in _running) if (s.Owner.GameObject == go) s.IsRunning = false;
    }

    /// <summary>Resumes every sequence whose wait is over.</summary>
    public void Tick()
    {
        int n = _running.Count; // sequences started during this pass wait for the next frame
        for (int i = 0; i < n; i++)
        {
            var s = _running[i];
            if (!s.IsRunning) continue;
            if (!s.Owner.Exists || s.Owner.Removing || !s.Owner.GameObject.IsLive) { s.IsRunning = false; continue; }
            bool ready;
            // A wait's condition can be caller code that throws; only this sequence ends then, and
            // the pass goes on.
            try { ready = s.Waiting == null || s.Waiting.IsOver; }
            catch (Exception e) { Fault(s, e); continue; }
            if (ready) Advance(s);
        }
        _running.RemoveAll(static s => !s.IsRunning);
    }

    void Advance(Sequence s)
    {
        s.Waiting = null;
        while (s.IsRunning && s.Stack.Count > 0)
        {
            var top = s.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e) { Fault(s, e); return; }
            // A finished nested iterator hands back to its parent in the same frame, with no extra
            // wait.
            if (!more) { s.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    s.Waiting = Wait.NextFrame();
                    return;
                case Wait w:
                    // Timed waits set their deadline here, when reached, not when created.
                    w.Begin();
                    s.Waiting = w;
                    return;
                case IEnumerator nested:
                    s.Stack.Push(nested);
                    continue;
                case Sequence other:
                    // If the other sequence sits later in the list and ends during a Tick, this
                    // one resumes on the next Tick.
                    s.Waiting = Wait.For(other);
                    return;
                case IAsyncRequest request:
                    s.Waiting = Wait.For(request);
                    return;
                default:
                    s.Waiting = Wait.NextFrame();
                    return;
            }
        }
        s.IsRunning = false;
    }

    void Fault(Sequence s, Exception e)
    {
        // Clearing the flag also releases sequences that wait for this one.
        s.IsRunning = false;
        Log.Error($"{s.Owner}: a timed sequence failed and was stopped: {e}");
    }

    public void Clear() => _running.Clear();
}
