using Wreckfield.Platform.Scenes;

namespace Wreckfield.Game.Vehicle;

/// <summary>
/// Finds, in a copy of a hierarchy, the counterpart of a reference into the original: the object at the same
/// path of child names, and on it the component of the same type at the same place. References outside the
/// original hierarchy (shared templates) are kept as they are.
/// </summary>
public static class HierarchyMap
{
    /// <summary>The copy's counterpart of a component of the original hierarchy (or the reference itself).</summary>
    public static T? Find<T>(T? reference, Transform originalRoot, Transform copyRoot) where T : Component
    {
        if (reference == null) return null;
        var target = FindTransform(reference.Transform, originalRoot, copyRoot);
        if (target == null) return reference.Transform.IsChildOf(originalRoot) ? null : reference;
        int index = 0;
        var own = reference.GameObject.Components;
        for (int i = 0; i < own.Count && !ReferenceEquals(own[i], reference); i++) if (own[i] is T) index++;
        int seen = 0;
        var comps = target.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T t && seen++ == index) return t;
        return null;
    }

    /// <summary>The copy's counterpart of an object of the original hierarchy (or the object itself).</summary>
    public static GameObject? Find(GameObject? reference, Transform originalRoot, Transform copyRoot)
    {
        if (reference == null) return null;
        var target = FindTransform(reference.Transform, originalRoot, copyRoot);
        if (target == null) return reference.Transform.IsChildOf(originalRoot) ? null : reference;
        return target.GameObject;
    }

    static Transform? FindTransform(Transform t, Transform originalRoot, Transform copyRoot)
    {
        if (!t.IsChildOf(originalRoot)) return null;
        Span<int> path = stackalloc int[64];
        int depth = 0;
        for (var x = t; x != originalRoot; x = x.Parent!)
        {
            if (depth == path.Length) return null;
            path[depth++] = x.SiblingIndex;
        }
        var y = copyRoot;
        for (int i = depth - 1; i >= 0; i--)
        {
            if (path[i] >= y.ChildCount) return null;
            y = y.GetChild(path[i]);
        }
        return y;
    }
}
