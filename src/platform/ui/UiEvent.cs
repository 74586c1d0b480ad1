namespace Wreckfield.Platform.UI;

/// <summary>
/// A list of listeners called in the order added. Listeners may add or remove listeners while it runs (the change
/// applies from the next call); a listener that throws is logged and the others still run.
/// </summary>
public class UiEvent
{
    readonly List<Action> _listeners = new();
    Action[] _snapshot = Array.Empty<Action>();
    bool _dirty;

    /// <summary>Number of listeners.</summary>
    public int ListenerCount => _listeners.Count;

    /// <summary>Adds a listener.</summary>
    public void AddListener(Action listener) { _listeners.Add(listener); _dirty = true; }

    /// <summary>Removes the first registration of a listener.</summary>
    public void RemoveListener(Action listener) { if (_listeners.Remove(listener)) _dirty = true; }

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() { _listeners.Clear(); _dirty = true; }

    /// <summary>Calls every listener.</summary>
    public void Invoke()
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        var list = _snapshot;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](); }
            catch (Exception e) { Log.Error($"a listener of {GetType().Name} failed: {e}"); }
        }
    }

    /// <summary>A copy with the same listeners (for copies of widgets).</summary>
    internal void CopyListenersFrom(UiEvent other)
    {
        _listeners.Clear();
        _listeners.AddRange(other._listeners);
        _dirty = true;
    }
}
