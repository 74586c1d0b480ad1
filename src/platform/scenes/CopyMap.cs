/*
 * Duplicates the components of an object tree and redirects the references between them. One map
 * serves one Instantiate call: CopyTree registers each object through Add and each component
 * through CopyComponent, then FixReferences runs once. That order matters, because a field may
 * point at a part copied later, which is found only when the whole tree is in the map.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Wreckfield.Platform.Scenes;

/// <summary>
/// Copies components for <see cref="GameObject.Instantiate(GameObject, Transform?)"/>: every field is copied,
/// arrays and lists are copied (not shared), and references to objects, transforms and components of the copied
/// hierarchy are pointed at their copies. Fields marked [NonSerialized] are reset to their defaults.
/// </summary>
internal sealed class CopyMap
{
    readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);
    readonly List<(Component source, Component copy)> _components = new();

    static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    static readonly MethodInfo CloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public void Add(GameObject source, GameObject copy)
    {
        _map[source] = copy;
        _map[source.Transform] = copy.Transform;
    }

    /// <summary>
    /// The shallow clone runs no constructor and still holds the source's GameObject, which
    /// CopyTree replaces right after.
    /// </summary>
    public Component CopyComponent(Component source)
    {
        var copy = (Component)CloneMethod.Invoke(source, null)!;
        copy.CreatedCalled = copy.EnabledCalled = copy.Started = copy.QueuedForStart = false;
        copy.Removing = copy.Removed = false;
        _map[source] = copy;
        _components.Add((source, copy));
        return copy;
    }

    public void FixReferences()
    {
        foreach (var (source, copy) in _components)
        {
            foreach (var f in FieldsOf(copy.GetType()))
            {
                // Field initialisers do not run again: an int that started at 5 becomes 0 and a
                // list becomes null, so OnCopied has to rebuild them.
                if (f.IsDefined(typeof(NonSerializedAttribute), false)) { f.SetValue(copy, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null); continue; }
                object? v = f.GetValue(copy);
                if (v == null) continue;
                object? nv = Remap(v);
                if (!ReferenceEquals(nv, v)) f.SetValue(copy, nv);
            }
        }
        // A second pass, so OnCopied sees every copy with its references settled; one that throws
        // is logged and the rest still run.
        foreach (var (source, copy) in _components)
        {
            try { copy.OnCopied(source); }
            catch (Exception e) { Log.Error($"{copy}: OnCopied failed: {e.Message}"); }
        }
    }

    object? Remap(object v)
    {
        switch (v)
        {
            case GameObject or Transform or Component:
                // A target outside the copied tree is not in the map, so the copy keeps pointing
                // at it.
                return _map.TryGetValue(v, out var m) ? m : v;
            case string:
                return v;
            case Array arr:
                {
                    var copy = (Array)arr.Clone();
                    // Value elements need no remapping, and GetValue with a single index works
                    // only on rank 1.
                    if (!arr.GetType().GetElementType()!.IsValueType && arr.Rank == 1)
                        for (int i = 0; i < copy.Length; i++) { var e = copy.GetValue(i); if (e != null) copy.SetValue(RemapElement(e), i); }
                    return copy;
                }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                    foreach (var e in list) copy.Add(e == null ? null : RemapElement(e));
                    return copy;
                }
            default:
                return v;
        }
    }

    object RemapElement(object e) => e is GameObject or Transform or Component ? (_map.TryGetValue(e, out var m) ? m : e) : e;

    static FieldInfo[] FieldsOf(Type t) => FieldCache.GetOrAdd(t, static type =>
    {
        var fields = new List<FieldInfo>();
        // GetFields omits private fields of base classes, so each level is read separately;
        // stopping before Component keeps GameObject and the lifecycle flags out of the remapping.
        for (var x = type; x != null && x != typeof(Component); x = x.BaseType)
            fields.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return fields.ToArray();
    });
}
