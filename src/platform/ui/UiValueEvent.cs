namespace Wreckfield.Platform.UI;

/// <summary>A list of listeners that receive a value, called in the order added (see <see cref="UiEvent"/>).</summary>
public class UiValueEvent<T>
{
    readonly List<Action<T>> _listeners = new();
    Action<T>[] _snapshot = Array.Empty<Action<T>>();
    bool _dirty;

    /// <summary>Number of listeners.</summary>
    public int ListenerCount => _listeners.Count;

    /// <summary>Adds a listener.</summary>
    public void AddListener(Action<T> listener) { _listeners.Add(listener); _dirty = true; }

    /// <summary>Removes the first registration of a listener.</summary>
    public void RemoveListener(Action<T> listener) { if (_listeners.Remove(listener)) _dirty = true; }

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() { _listeners.Clear(); _dirty = true; }

    /// <summary>Calls every listener with the value.</summary>
    public void Invoke(T value)
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        var list = _snapshot;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](value); }
            catch (Exception e) { Log.Error($"a listener of {GetType().Name} failed: {e}"); }
        }
    }

    /// <summary>A copy with the same listeners (for copies of widgets).</summary>
    internal void CopyListenersFrom(UiValueEvent<T> other)
    {
        _listeners.Clear();
        _listeners.AddRange(other._listeners);
        _dirty = true;
    }
}
