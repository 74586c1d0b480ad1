namespace Wreckfield.Platform.Store;

/// <summary>
/// The game's persistent key-value store, reached statically. The host opens the save and sets it here;
/// until then (and in tests that set none) a store in memory stands in.
/// </summary>
public static class Prefs
{
    static PrefsStore? _store;

    /// <summary>The store in use; setting null falls back to a fresh in-memory store.</summary>
    public static PrefsStore Store
    {
        get => _store ??= PrefsStore.InMemory();
        set => _store = value;
    }

    /// <summary>The int under the key, or the default when absent or of another type.</summary>
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    /// <summary>The float under the key, or the default when absent or of another type.</summary>
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    /// <summary>The text under the key, or the default when absent or of another type.</summary>
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    /// <summary>Stores an int; durable when the call returns.</summary>
    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    /// <summary>Stores a float; durable when the call returns.</summary>
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    /// <summary>Stores a text; durable when the call returns.</summary>
    public static void SetString(string key, string value) => Store.SetString(key, value);

    /// <summary>True when any value is stored under the key.</summary>
    public static bool HasKey(string key) => Store.HasKey(key);

    /// <summary>Deletes one key.</summary>
    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>Deletes every key.</summary>
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>
    /// Runs <paramref name="changes"/> as one durable transaction: all its writes reach the disk together when this
    /// returns, or none does (see <see cref="PrefsStore.Atomically"/>). Use it for every change of more than one key.
    /// </summary>
    public static void Atomically(Action changes) => Store.Atomically(changes);

    /// <summary>Nothing to flush: every write is already durable. Kept for callers that save at checkpoints.</summary>
    public static void Save() => Store.Save();
}
