using Wreckfield.Platform.Scenes;

namespace Wreckfield.Platform.Loop;

/// <summary>
/// The engine: the scenes, the component lifecycle and the frame loop. One frame: read input, 0..n fixed
/// steps (step hooks, world step, contact hooks), frame hooks, due delayed calls and sequences, after-frame
/// hooks, drawing, removals, then a pending scene switch.
/// </summary>
public sealed class Engine : IDisposable
{
    readonly List<SceneDefinition> _build = new();
    readonly Dictionary<string, SceneDefinition> _extra = new(StringComparer.Ordinal);
    readonly List<IEngineSystem> _systems = new();
    double _accumulator;
    bool _inFrame;
    (SceneDefinition def, int index)? _pendingLoad;
    SceneLoadRequest? _async;
    Scene? _building;

    /// <summary>The engine that runs now (the last one made and not disposed).</summary>
    public static Engine? Current { get; internal set; }

    /// <summary>Makes an engine and makes it current; the clock starts at zero.</summary>
    public Engine()
    {
        Current = this;
        Time.Reset();
        Lifecycle = new Lifecycle(this);
        Scheduler = new Scheduler();
        Sequences = new SequenceRunner();
        PersistentScene = new Scene(this, "DontDestroyOnLoad", -1) { IsLoaded = true };
    }

    /// <summary>The component lifecycle.</summary>
    public Lifecycle Lifecycle { get; }

    internal Scheduler Scheduler { get; }
    internal SequenceRunner Sequences { get; }

    /// <summary>The scene that holds objects marked to survive scene loads.</summary>
    public Scene PersistentScene { get; }

    /// <summary>The scene that runs now, or null before the first load.</summary>
    public Scene? ActiveScene { get; private set; }

    /// <summary>The active scene's name ("" before the first load).</summary>
    public string ActiveSceneName => ActiveScene?.Name ?? "";

    /// <summary>Number of scenes in the build list.</summary>
    public int SceneCount => _build.Count;

    /// <summary>The scenes in the build list, by index.</summary>
    public IReadOnlyList<SceneDefinition> BuildList => _build;

    /// <summary>Names of every loadable scene: the build list, then the scenes outside it.</summary>
    public IEnumerable<string> SceneNames => _build.Select(d => d.Name).Concat(_extra.Keys);

    /// <summary>Raised when a scene has been loaded and is active.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>True while a frame runs.</summary>
    public bool InFrame => _inFrame;

    /// <summary>The asynchronous load in progress, if any.</summary>
    public SceneLoadRequest? PendingLoad => _async;

    internal Scene? SceneForNewObjects => _building ?? ActiveScene ?? PersistentScene;

    /// <summary>Adds a scene to the end of the build list.</summary>
    public void AddToBuild(SceneDefinition scene)
    {
        if (_build.Any(d => d.Name == scene.Name) || _extra.ContainsKey(scene.Name))
            throw new InvalidOperationException($"scene \"{scene.Name}\" is defined twice");
        _build.Add(scene);
    }

    /// <summary>Adds a scene that loads by name but is not in the build list (demos and test scenes).</summary>
    public void AddExtraScene(SceneDefinition scene)
    {
        if (_build.Any(d => d.Name == scene.Name) || !_extra.TryAdd(scene.Name, scene))
            throw new InvalidOperationException($"scene \"{scene.Name}\" is defined twice");
    }

    /// <summary>True when a scene of this name can be loaded.</summary>
    public bool HasScene(string name) => Find(name) != null;

    /// <summary>Adds an engine system (input, drawing, sound...); they run in the order added.</summary>
    public void AddSystem(IEngineSystem system) => _systems.Add(system);

    /// <summary>Every system in the order added (hosts look for the ones with window hooks).</summary>
    public IReadOnlyList<IEngineSystem> Systems => _systems;

    /// <summary>The first system of a type, or null.</summary>
    public T? GetSystem<T>() where T : class
    {
        foreach (var s in _systems) if (s is T t) return t;
        return null;
    }

    // ---- scene loading ----------------------------------------------------------------------------

    /// <summary>
    /// Loads a scene by name, replacing the active one: at once outside a frame, at the end of the frame inside one.
    /// A name that is not loadable is logged and nothing happens.
    /// </summary>
    public void LoadScene(string name)
    {
        var def = Find(name, out int index);
        if (def == null) { Log.Error($"scene \"{name}\" cannot be loaded: it is not in the build list"); return; }
        LoadScene(def, index);
    }

    /// <summary>Loads the scene at a build index (see <see cref="LoadScene(string)"/>).</summary>
    public void LoadScene(int buildIndex)
    {
        if ((uint)buildIndex >= (uint)_build.Count) { Log.Error($"scene {buildIndex} cannot be loaded: the build list has {_build.Count} scenes"); return; }
        LoadScene(_build[buildIndex], buildIndex);
    }

    void LoadScene(SceneDefinition def, int index)
    {
        if (_inFrame) { _pendingLoad = (def, index); return; }
        _async = null;
        Switch(BuildNow(def, index));
    }

    /// <summary>
    /// Starts loading a scene over several frames; progress is reported on the request. Null (logged) when the
    /// name is not loadable. A new load replaces one in progress.
    /// </summary>
    public SceneLoadRequest? LoadSceneAsync(string name)
    {
        var def = Find(name, out int index);
        if (def == null) { Log.Error($"scene \"{name}\" cannot be loaded: it is not in the build list"); return null; }
        _async = new SceneLoadRequest(def, index);
        return _async;
    }

    /// <summary>Starts loading the scene at a build index over several frames (null when out of range).</summary>
    public SceneLoadRequest? LoadSceneAsync(int buildIndex)
    {
        if ((uint)buildIndex >= (uint)_build.Count) { Log.Error($"scene {buildIndex} cannot be loaded: the build list has {_build.Count} scenes"); return null; }
        return LoadSceneAsync(_build[buildIndex].Name);
    }

    SceneDefinition? Find(string name) => Find(name, out _);

    SceneDefinition? Find(string name, out int index)
    {
        for (int i = 0; i < _build.Count; i++) if (_build[i].Name == name) { index = i; return _build[i]; }
        index = -1;
        return _extra.TryGetValue(name, out var d) ? d : null;
    }

    Scene BuildNow(SceneDefinition def, int index)
    {
        var scene = new Scene(this, def.Name, index);
        _building = scene;
        try { foreach (float _ in def.Build(scene)) { } }
        catch (Exception e) { Log.Error($"scene \"{def.Name}\" failed to build: {e}"); }
        finally { _building = null; }
        return scene;
    }

    const int MinimumAsyncFrames = 6;
    const double AsyncBudgetSeconds = 0.012;

    void StepAsync()
    {
        var req = _async!;
        if (req.Staged == null)
        {
            req.Staged = new Scene(this, req.Definition.Name, req.BuildIndex);
            req.Steps = req.Definition.Build(req.Staged).GetEnumerator();
        }
        req.FramesRun++;
        if (req.Steps != null)
        {
            _building = req.Staged;
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            try
            {
                while (true)
                {
                    if (!req.Steps.MoveNext()) { req.Steps.Dispose(); req.Steps = null; req.BuildProgress = 1f; break; }
                    req.BuildProgress = Math.Clamp(req.Steps.Current, req.BuildProgress, 1f);
                    if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds > AsyncBudgetSeconds) break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"scene \"{req.SceneName}\" failed to build: {e}");
                req.Steps = null;
                req.BuildProgress = 1f;
            }
            finally { _building = null; }
        }
        // Progress shows over a few frames even for a scene that builds at once.
        req.Progress = Math.Min(req.BuildProgress, req.FramesRun / (float)MinimumAsyncFrames) * 0.9f;
        bool ready = req.Steps == null && req.FramesRun >= MinimumAsyncFrames;
        // The ready state (0.9) is reported for one whole frame before the switch, so a bar that follows the
        // progress gets to show it full.
        if (ready && !req.ReadyShown) { req.ReadyShown = true; return; }
        if (ready && req.AllowSceneActivation)
        {
            _async = null;
            Switch(req.Staged);
            req.Progress = 1f;
            req.IsDone = true;
            req.RaiseCompleted();
        }
    }

    void Switch(Scene next)
    {
        var old = ActiveScene;
        if (old != null)
        {
            Lifecycle.RemoveAllNow(old);
            old.DisposePhysics();
            old.IsLoaded = false;
        }
        ActiveScene = next;
        next.IsLoaded = true;
        RandomSource.BeginScene();
        foreach (var root in next.Roots.ToArray()) Lifecycle.Activate(root.GameObject);
        Lifecycle.ProcessRemovals();
        Log.Info($"scene {next.Name} loaded");
        foreach (var s in _systems) s.OnSceneLoaded(this, next);
        try { SceneLoaded?.Invoke(next); }
        catch (Exception e) { Log.Error($"a scene-loaded handler failed: {e}"); }
    }

    internal void MoveToScene(GameObject root, Scene scene)
    {
        if (root.Transform.Parent != null) root.Transform.SetParent(null);
        root.Scene?.Roots.Remove(root.Transform);
        root.SetSceneRecursive(scene);
        scene.Roots.Add(root.Transform);
    }

    // ---- lookup -----------------------------------------------------------------------------------

    /// <summary>The loaded scenes: the active one, then the one of surviving objects.</summary>
    public IEnumerable<Scene> LoadedScenes
    {
        get
        {
            if (ActiveScene != null) yield return ActiveScene;
            yield return PersistentScene;
        }
    }

    /// <summary>The first component of the type in the loaded scenes (on active objects unless told otherwise), depth first.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        // The two scenes by hand rather than through LoadedScenes: lookups that run every frame allocate nothing.
        return (ActiveScene != null ? FindFirstIn<T>(ActiveScene, includeInactive) : null) ?? FindFirstIn<T>(PersistentScene, includeInactive);
    }

    static T? FindFirstIn<T>(Scene scene, bool includeInactive) where T : class
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var c = roots[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Every component of the type in the loaded scenes.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in LoadedScenes)
            foreach (var root in scene.Roots) root.GameObject.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>The first active object of this name in the loaded scenes, or null.</summary>
    public GameObject? FindObject(string name) =>
        (ActiveScene != null ? FindObjectIn(ActiveScene, name) : null) ?? FindObjectIn(PersistentScene, name);

    static GameObject? FindObjectIn(Scene scene, string name)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var found = FindActive(roots[i], name);
            if (found != null) return found;
        }
        return null;
    }

    static GameObject? FindActive(Transform t, string name)
    {
        if (!t.GameObject.ActiveSelf || t.GameObject.Removing) return null;
        if (t.GameObject.Name == name) return t.GameObject;
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) { var f = FindActive(children[i], name); if (f != null) return f; }
        return null;
    }

    // ---- quitting ---------------------------------------------------------------------------------

    /// <summary>True once something asked the program to end; the host stops after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The exit code asked for with <see cref="Quit"/>.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Asks the host to end the program after this frame with an exit code.</summary>
    public void Quit(int exitCode = 0)
    {
        QuitRequested = true;
        ExitCode = exitCode;
    }

    // ---- the frame --------------------------------------------------------------------------------

    /// <summary>Number of fixed steps run in the last frame.</summary>
    public int StepsLastFrame { get; private set; }

    /// <summary>Runs one frame that took the given real seconds.</summary>
    public void Frame(float unscaledDeltaTime)
    {
        if (_inFrame) throw new InvalidOperationException("a frame cannot run inside a frame");
        _inFrame = true;
        try
        {
            float real = float.IsFinite(unscaledDeltaTime) ? Math.Clamp(unscaledDeltaTime, 0f, 1f) : 0f;
            float scaled = Math.Min(real, Time.MaximumDeltaTime) * Time.TimeScale;
            Time.UnscaledDeltaTime = real;
            Time.UnscaledElapsed += real;
            Time.ElapsedPrecise += scaled;
            Time.DeltaTime = scaled;

            foreach (var s in _systems) s.OnInput(this);
            Lifecycle.StartPending();
            RunFixedSteps(scaled);
            Time.DeltaTime = scaled;

            foreach (var s in _systems) s.OnBeforeFrame(this);
            Lifecycle.RunFrame();
            Scheduler.Tick();
            Sequences.Tick();
            Lifecycle.RunAfterFrame();
            foreach (var s in _systems) s.OnLateFrame(this);
            foreach (var s in _systems) s.OnDraw(this);
            Lifecycle.ProcessRemovals();

            if (_pendingLoad is { } load)
            {
                _pendingLoad = null;
                _async = null;
                Switch(BuildNow(load.def, load.index));
            }
            else if (_async != null) StepAsync();

            foreach (var s in _systems) s.OnEndFrame(this);
            Time.FrameCount++;
        }
        finally { _inFrame = false; }
    }

    void RunFixedSteps(float scaled)
    {
        float step = Time.FixedDeltaTime > 0f ? Time.FixedDeltaTime : 0.02f;
        _accumulator += scaled;
        int max = (int)MathF.Ceiling(Time.MaximumDeltaTime * Math.Max(1f, Time.TimeScale) / step) + 1;
        int n = 0;
        while (_accumulator >= step - 1e-7)
        {
            if (n >= max) { _accumulator = 0; break; } // too far behind: drop the rest rather than spiral
            _accumulator -= step;
            n++;
            Time.InPhysicsStep = true;
            Time.DeltaTime = step;
            Lifecycle.RunPhysicsStep();
            ActiveScene?.PhysicsIfAny?.Step(step);
            PersistentScene.PhysicsIfAny?.Step(step);
            ActiveScene?.PhysicsIfAny?.RaiseContactHooks();
            PersistentScene.PhysicsIfAny?.RaiseContactHooks();
            Time.InPhysicsStep = false;
        }
        StepsLastFrame = n;
    }

    /// <summary>Unloads every scene (removal hooks run) and stops being current.</summary>
    public void Dispose()
    {
        if (ActiveScene != null) { Lifecycle.RemoveAllNow(ActiveScene); ActiveScene.DisposePhysics(); ActiveScene.IsLoaded = false; }
        Lifecycle.RemoveAllNow(PersistentScene);
        PersistentScene.DisposePhysics();
        Scheduler.Clear();
        Sequences.Clear();
        Lifecycle.Clear();
        foreach (var s in _systems) (s as IDisposable)?.Dispose();
        _systems.Clear();
        if (Current == this) Current = null;
    }
}
