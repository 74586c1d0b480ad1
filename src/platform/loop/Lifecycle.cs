using Wreckfield.Platform.Scenes;

namespace Wreckfield.Platform.Loop;

/// <summary>
/// Drives the component hooks: creation, enabling and disabling as activity changes, the first-active call,
/// the per-step and per-frame dispatch, and removal at the end of the frame.
/// </summary>
public sealed class Lifecycle
{
    readonly Engine _engine;
    readonly List<Component> _startQueue = new();
    // The queue's entries left waiting (switched off) by the last start pass, and whether any component has been
    // switched on since that pass began.
    int _waiting;
    bool _woken;
    readonly List<Component> _physics = new();
    readonly List<Component> _frame = new();
    readonly List<Component> _afterFrame = new();
    readonly List<GameObject> _removeObjects = new();
    readonly List<Component> _removeComponents = new();
    bool _compact;

    internal Lifecycle(Engine engine) => _engine = engine;

    /// <summary>Number of components that receive the per-frame hook.</summary>
    public int FrameHookCount => _frame.Count;

    // ---- activity ---------------------------------------------------------------------------------

    internal void ObjectAdded(GameObject go)
    {
        if (go.IsLive) Activate(go);
    }

    internal void ComponentAdded(Component c)
    {
        if (c.GameObject.IsLive) Wake(c);
    }

    internal void ActiveChanged(GameObject go, bool wasLive)
    {
        bool live = go.IsLive;
        if (live == wasLive) return;
        if (live) Activate(go); else Deactivate(go);
    }

    internal void HierarchyChanged(GameObject go)
    {
        // A reparented object follows the activity of its new parent.
        if (go.IsLive) Activate(go); else Deactivate(go);
    }

    internal void EnabledChanged(Component c)
    {
        if (!c.GameObject.IsLive || c.Removing) return;
        if (c.Enabled) Wake(c); else Sleep(c);
    }

    /// <summary>Calls OnCreated / OnEnabled on every live component of the object and its descendants.</summary>
    internal void Activate(GameObject go)
    {
        if (!go.ActiveSelf || go.Removing) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!go.IsLive) return; // a hook switched the object off again
            Wake(comps[i]);
        }
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) Activate(children[i].GameObject);
    }

    void Deactivate(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++) Sleep(comps[i]);
        _engine.Sequences.StopAllOf(go);
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) Deactivate(children[i].GameObject);
    }

    void Wake(Component c)
    {
        if (c.Removing) return;
        if (!c.CreatedCalled)
        {
            c.CreatedCalled = true;
            if (HookTable.Has(c, Hooks.Created)) Call(c, Hooks.Created);
            if (c.Removing || !c.GameObject.IsLive) return;
        }
        if (c.Enabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            _woken = true;
            if (HookTable.Has(c, Hooks.Enabled)) Call(c, Hooks.Enabled);
            if (!c.Started && !c.QueuedForStart)
            {
                c.QueuedForStart = true;
                _startQueue.Add(c);
            }
        }
    }

    void Sleep(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        if (HookTable.Has(c, Hooks.Disabled)) Call(c, Hooks.Disabled);
    }

    // ---- per-frame dispatch -----------------------------------------------------------------------

    /// <summary>Gives OnFirstActive to components that joined since the last frame and lists them for the loop.</summary>
    internal void StartPending()
    {
        int n = _startQueue.Count;
        // Components switched off before their first frame wait in the queue (a few hundred widgets of hidden
        // screens): when nothing joined and nothing was switched on since the last pass, it would find them all
        // still waiting.
        if (n == 0 || (n == _waiting && !_woken)) return;
        _woken = false;
        int kept = 0;
        for (int i = 0; i < n; i++)
        {
            var c = _startQueue[i];
            if (c.Removing || c.Removed) { c.QueuedForStart = false; continue; }
            if (!c.IsActiveAndEnabled) { _startQueue[kept++] = c; continue; } // waits until it is enabled again
            c.QueuedForStart = false;
            c.Started = true;
            var hooks = HookTable.Of(c.GetType());
            if ((hooks & Hooks.PhysicsStep) != 0) _physics.Add(c);
            if ((hooks & Hooks.Frame) != 0) _frame.Add(c);
            if ((hooks & Hooks.AfterFrame) != 0) _afterFrame.Add(c);
            if ((hooks & Hooks.FirstActive) != 0) Call(c, Hooks.FirstActive);
        }
        // Components queued by OnFirstActive calls start next frame.
        int added = _startQueue.Count - n;
        for (int i = 0; i < added; i++) _startQueue[kept + i] = _startQueue[n + i];
        _startQueue.RemoveRange(kept + added, _startQueue.Count - kept - added);
        _waiting = kept;
    }

    internal void RunPhysicsStep() => Dispatch(_physics, Hooks.PhysicsStep);
    internal void RunFrame() => Dispatch(_frame, Hooks.Frame);
    internal void RunAfterFrame() => Dispatch(_afterFrame, Hooks.AfterFrame);

    void Dispatch(List<Component> list, Hooks hook)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.EnabledCalled || c.Removing) continue;
            try
            {
                switch (hook)
                {
                    case Hooks.PhysicsStep: c.OnPhysicsStep(); break;
                    case Hooks.Frame: c.OnFrame(); break;
                    default: c.OnAfterFrame(); break;
                }
            }
            catch (Exception e) { Fault(c, hook, e); }
        }
    }

    /// <summary>Calls one hook, catching a failure: it is logged and the component switched off.</summary>
    internal void Call(Component c, Hooks hook)
    {
        try
        {
            switch (hook)
            {
                case Hooks.Created: c.OnCreated(); break;
                case Hooks.Enabled: c.OnEnabled(); break;
                case Hooks.Disabled: c.OnDisabled(); break;
                case Hooks.FirstActive: c.OnFirstActive(); break;
                case Hooks.Removed: c.OnRemoved(); break;
            }
        }
        catch (Exception e) { Fault(c, hook, e); }
    }

    /// <summary>Runs a contact or joint hook on a component when it is live.</summary>
    public void Raise(Component c, Action<Component> hook, string hookName)
    {
        if (!c.IsActiveAndEnabled) return;
        try { hook(c); }
        catch (Exception e) { Fault(c, hookName, e); }
    }

    void Fault(Component c, Hooks hook, Exception e) => Fault(c, "On" + hook, e);

    void Fault(Component c, string hookName, Exception e)
    {
        Log.Error($"{c.GetType().Name} on \"{c.Name}\" failed in {hookName} and was disabled: {e}");
        if (hookName != "OnDisabled" && hookName != "OnRemoved") c.Enabled = false;
    }

    // ---- removal ----------------------------------------------------------------------------------

    internal void RequestRemoval(GameObject go)
    {
        if (go.Removing || go.Removed) return;
        MarkRemoving(go);
        _removeObjects.Add(go);
    }

    internal void RequestRemoval(Component c)
    {
        if (c.Removing || c.Removed) return;
        c.Removing = true;
        _removeComponents.Add(c);
    }

    static void MarkRemoving(GameObject go)
    {
        go.Removing = true;
        foreach (var c in go.Components) c.Removing = true;
        foreach (var child in go.Transform.ChildList) MarkRemoving(child.GameObject);
    }

    internal bool HasPendingRemovals => _removeObjects.Count > 0 || _removeComponents.Count > 0;

    /// <summary>Tears down everything removed this frame (removals made by OnRemoved hooks too).</summary>
    internal void ProcessRemovals()
    {
        int guard = 0;
        while ((_removeObjects.Count > 0 || _removeComponents.Count > 0) && guard++ < 64)
        {
            for (int i = 0; i < _removeComponents.Count; i++)
            {
                var c = _removeComponents[i];
                if (c.Removed) continue;
                TearDown(c);
                c.GameObject.RemoveComponentEntry(c);
            }
            _removeComponents.Clear();
            for (int i = 0; i < _removeObjects.Count; i++)
            {
                var go = _removeObjects[i];
                if (go.Removed) continue;
                TearDown(go);
                var p = go.Transform.Parent;
                if (p != null) p.ChildList.Remove(go.Transform); else go.Scene?.Roots.Remove(go.Transform);
            }
            _removeObjects.Clear();
        }
        if (_compact) Compact();
    }

    /// <summary>Removes a whole scene's objects at once (scene unload).</summary>
    internal void RemoveAllNow(Scene scene)
    {
        foreach (var root in scene.Roots.ToArray()) { MarkRemoving(root.GameObject); TearDown(root.GameObject); }
        scene.Roots.Clear();
        ProcessRemovals();
        Compact();
    }

    void TearDown(GameObject go)
    {
        _engine.Sequences.StopAllOf(go);
        foreach (var c in go.Components) TearDown(c);
        foreach (var child in go.Transform.ChildList) TearDown(child.GameObject);
        go.Removed = true;
    }

    void TearDown(Component c)
    {
        if (c.Removed) return;
        c.Removing = true;
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            if (HookTable.Has(c, Hooks.Disabled)) Call(c, Hooks.Disabled);
        }
        if (c.CreatedCalled && HookTable.Has(c, Hooks.Removed)) Call(c, Hooks.Removed);
        c.Removed = true;
        _compact = true;
        ComponentRemoved?.Invoke(c);
    }

    /// <summary>Raised for every component torn down (physics, drawing and sound drop what they hold for it).</summary>
    public event Action<Component>? ComponentRemoved;

    void Compact()
    {
        _compact = false;
        _physics.RemoveAll(static c => c.Removed);
        _frame.RemoveAll(static c => c.Removed);
        _afterFrame.RemoveAll(static c => c.Removed);
        _startQueue.RemoveAll(static c => c.Removed);
    }

    internal void Clear()
    {
        _startQueue.Clear(); _physics.Clear(); _frame.Clear(); _afterFrame.Clear();
        _removeObjects.Clear(); _removeComponents.Clear();
    }
}
