using System.Numerics;
using Wreckfield.Platform.Loop;

namespace Wreckfield.Platform.Scenes;

/// <summary>
/// A named object in a scene: active switch, layer, tag, transform, components and children.
/// An object with no scene is a template: it gets no hooks and is copied into scenes with <see cref="Instantiate"/>.
/// </summary>
public sealed class GameObject
{
    readonly List<Component> _components = new();
    bool _activeSelf = true;
    int _layer;
    internal bool Removing;
    internal bool Removed;

    /// <summary>Makes an object in the scene being built or, failing that, the active scene (a template when no engine runs).</summary>
    public GameObject(string name) : this(name, null) { }

    /// <summary>Makes an object under a parent (in the parent's scene), or at the root of the current scene when the parent is null.</summary>
    public GameObject(string name, Transform? parent)
    {
        Name = name;
        Transform = new Transform(this);
        if (parent != null)
        {
            Scene = parent.GameObject.Scene;
            _layer = parent.GameObject._layer;
            Transform.SetParentField(parent);
            parent.ChildList.Add(Transform);
        }
        else
        {
            Scene = Engine.Current?.SceneForNewObjects;
            Scene?.Roots.Add(Transform);
        }
        if (Scene?.IsLoaded == true) Scene.Engine.Lifecycle.ObjectAdded(this);
    }

    GameObject(string name, Scene? scene, bool template)
    {
        Name = name;
        Transform = new Transform(this);
        Scene = template ? null : scene;
    }

    /// <summary>A template: an object outside every scene, to be copied into scenes.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null, true);

    /// <summary>The object's name.</summary>
    public string Name { get; set; }

    /// <summary>The object's tag ("" for none).</summary>
    public string Tag { get; set; } = "";

    /// <summary>The object's layer, 0..31 (see <see cref="Layers"/>).</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value >= Layers.Count) { Log.Error($"\"{Name}\": layer {value} is outside 0..31"); return; }
            if (_layer == value) return;
            _layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when the layer changes (physics refreshes contacts).</summary>
    internal event Action<GameObject>? LayerChanged;

    /// <summary>The transform placing this object.</summary>
    public Transform Transform { get; }

    /// <summary>The scene holding the object; null for a template.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>The engine running this object's scene, or null (template, or scene not created by an engine).</summary>
    public Engine? Engine => Scene?.Engine;

    /// <summary>False once the object has been removed (at the end of the frame of its removal).</summary>
    public bool Exists => !Removed;

    /// <summary>True for an object outside every scene.</summary>
    public bool IsTemplate => Scene == null;

    /// <summary>The object's own active switch.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when the object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent) if (!t.GameObject._activeSelf) return false;
            return true;
        }
    }

    /// <summary>True when hooks can run: active in the hierarchy of a loaded scene and not being removed.</summary>
    internal bool IsLive => !Removing && Scene is { IsLoaded: true } && ActiveInHierarchy;

    /// <summary>Switches the object on or off; hooks of it and its descendants follow at once.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool wasLive = IsLive;
        _activeSelf = active;
        if (Scene is { IsLoaded: true }) Scene.Engine.Lifecycle.ActiveChanged(this, wasLive);
    }

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Adds a new component; its hooks start at once when the object is live.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component instance.</summary>
    public Component AddComponent(Component component)
    {
        if (component.GameObject != null) throw new InvalidOperationException($"{component.GetType().Name} is already on \"{component.GameObject.Name}\"");
        component.GameObject = this;
        _components.Add(component);
        if (Scene is { IsLoaded: true }) Scene.Engine.Lifecycle.ComponentAdded(component);
        return component;
    }

    /// <summary>The first component of the type on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].Removed) return t;
        return null;
    }

    /// <summary>Adds every component of the type on this object to the list.</summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].Removed) into.Add(t);
    }

    /// <summary>The first component of the type on this object or its ancestors (active ones unless told otherwise).</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The first component of the type on this object or its descendants, depth first (active ones unless told otherwise).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var c = GetComponent<T>();
        if (c != null) return c;
        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of the type on this object and its descendants, depth first.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Adds every component of the type on this object and its descendants to the list, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(into);
        foreach (var child in Transform.ChildList) child.GameObject.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>Removes the object and its descendants at the end of the frame.</summary>
    public void Destroy()
    {
        if (Removing || Removed) return;
        if (Scene is { IsLoaded: true }) Scene.Engine.Lifecycle.RequestRemoval(this);
        else DetachNow();
    }

    /// <summary>Removes the object after a delay in scaled seconds.</summary>
    public void Destroy(float delaySeconds)
    {
        if (delaySeconds <= 0f || Scene is not { IsLoaded: true }) { Destroy(); return; }
        Scene.Engine.Scheduler.AddRemoval(this, delaySeconds);
    }

    /// <summary>Keeps this root object alive across scene loads.</summary>
    public void SurviveSceneLoads()
    {
        var root = Transform.Root.GameObject;
        var engine = Engine ?? Engine.Current;
        if (engine == null || root.Scene == engine.PersistentScene) return;
        engine.MoveToScene(root, engine.PersistentScene);
    }

    /// <summary>
    /// Copies an object (a template or a live object) with all its components and children into the scene being
    /// built or the active scene, under a parent when given. References between the copied parts point at the copies.
    /// </summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null) =>
        Instantiate(original, parent, null, null);

    /// <summary>Copies an object and places the copy at a world position and rotation.</summary>
    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiate(original, parent, position, rotation);

    static GameObject Instantiate(GameObject original, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        Scene? scene = parent?.GameObject.Scene ?? Engine.Current?.SceneForNewObjects;
        var map = new CopyMap();
        var copy = CopyTree(original, scene, map);
        if (parent != null)
        {
            copy.Transform.SetParentField(parent);
            parent.ChildList.Add(copy.Transform);
        }
        else scene?.Roots.Add(copy.Transform);
        if (position is { } p) copy.Transform.Position = p;
        if (rotation is { } r) copy.Transform.Rotation = r;
        map.FixReferences();
        if (copy.Scene is { IsLoaded: true }) copy.Scene.Engine.Lifecycle.ObjectAdded(copy);
        return copy;
    }

    static GameObject CopyTree(GameObject src, Scene? scene, CopyMap map)
    {
        var copy = new GameObject(src.Name, scene, scene == null)
        {
            Tag = src.Tag,
            _layer = src._layer,
            _activeSelf = src._activeSelf,
        };
        copy.Transform.CopyLocalFrom(src.Transform);
        map.Add(src, copy);
        foreach (var c in src._components)
        {
            if (c.Removed) continue;
            var cc = map.CopyComponent(c);
            cc.GameObject = copy;
            copy._components.Add(cc);
        }
        foreach (var child in src.Transform.ChildList)
        {
            if (child.GameObject.Removed) continue;
            var cc = CopyTree(child.GameObject, scene, map);
            cc.Transform.SetParentField(copy.Transform);
            copy.Transform.ChildList.Add(cc.Transform);
        }
        return copy;
    }

    /// <summary>The list of roots this object sits in when it is a root of a scene.</summary>
    internal List<Transform>? SceneRootList => Transform.Parent == null ? Scene?.Roots : null;

    internal void Reparent(Transform t, Transform? parent)
    {
        var old = t.Parent;
        if (old != null) old.ChildList.Remove(t); else Scene?.Roots.Remove(t);
        t.SetParentField(parent);
        if (parent != null)
        {
            parent.ChildList.Add(t);
            if (parent.GameObject.Scene != Scene) SetSceneRecursive(parent.GameObject.Scene);
        }
        else Scene?.Roots.Add(t);
        if (Scene is { IsLoaded: true }) Scene.Engine.Lifecycle.HierarchyChanged(this);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in Transform.ChildList) c.GameObject.SetSceneRecursive(scene);
    }

    internal void RemoveComponentEntry(Component c) => _components.Remove(c);

    /// <summary>Tears down an object that was never live (a template or an object of an unloaded scene).</summary>
    internal void DetachNow()
    {
        MarkRemoved();
        var p = Transform.Parent;
        if (p != null) p.ChildList.Remove(Transform); else Scene?.Roots.Remove(Transform);
    }

    void MarkRemoved()
    {
        Removing = true;
        Removed = true;
        foreach (var c in _components) { c.Removing = true; c.Removed = true; }
        foreach (var child in Transform.ChildList) child.GameObject.MarkRemoved();
    }

    public override string ToString() => $"\"{Name}\"";
}
