namespace Wreckfield.Platform;

/// <summary>
/// Packaged data assets, loaded by name. Content registers them at start-up; the game loads them.
/// An unknown name, or an asset of another type, gives null.
/// </summary>
public static class Assets
{
    static readonly Dictionary<string, object> ByName = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Func<object>> Factories = new(StringComparer.Ordinal);

    /// <summary>Registers an asset under a name, replacing any earlier one.</summary>
    public static void Register(string name, object asset)
    {
        lock (ByName) { ByName[name] = asset; Factories.Remove(name); }
    }

    /// <summary>Registers an asset built on its first load.</summary>
    public static void Register(string name, Func<object> factory)
    {
        lock (ByName) { ByName.Remove(name); Factories[name] = factory; }
    }

    /// <summary>The asset of this name and type, or null.</summary>
    public static T? Load<T>(string name) where T : class
    {
        lock (ByName)
        {
            if (!ByName.TryGetValue(name, out object? asset) && Factories.TryGetValue(name, out var make))
            {
                try { asset = make(); }
                catch (Exception e) { Log.Error($"asset \"{name}\" failed to build: {e.Message}"); return null; }
                ByName[name] = asset;
                Factories.Remove(name);
            }
            return asset as T;
        }
    }

    /// <summary>Forgets every asset (a clean start for tests).</summary>
    public static void Clear()
    {
        lock (ByName) { ByName.Clear(); Factories.Clear(); }
    }
}
