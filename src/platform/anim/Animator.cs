using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Platform.Anim;

/// <summary>
/// Plays clips through a small state machine: named parameters (triggers, bools, floats, integers), states that each
/// play a clip, and transitions on conditions with an optional exit time. When the object becomes active the animator
/// enters its default state from the start and shows its first pose at once (screens slide and fade in).
/// </summary>
/// <remarks>
/// As in the engine this one imitates, an animator on an inactive object ignores every parameter change: a trigger set
/// then is not remembered for later, and parameters go back to their defaults when the object is switched off.
/// A trigger stays set until a transition that tests it fires (which consumes it) or it is reset.
/// The <see cref="AnimatorSystem"/> advances animators before the frame hooks run.
/// </remarks>
public sealed class Animator : Component
{
    enum ParamKind { Trigger, Bool, Float, Int }

    sealed class Param(ParamKind kind)
    {
        public readonly ParamKind Kind = kind;
        public float Value;
        public float Default;
    }

    List<AnimatorState> _states = new();
    List<AnimatorTransition> _any = new();
    Dictionary<string, Param> _params = new(StringComparer.Ordinal);
    AnimatorState? _current;
    float _time;
    static bool _warnedNoSystem;

    /// <summary>Which clock drives the animator.</summary>
    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>Playback speed of every state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The state entered on activation (the first state added unless set).</summary>
    public AnimatorState? DefaultState { get; set; }

    /// <summary>The states in the order added.</summary>
    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>The state playing now, or null.</summary>
    public AnimatorState? CurrentState => _current;

    /// <summary>Seconds the current state has played.</summary>
    public float StateTime => _time;

    /// <summary>How much of the current state's clip has played: 0 at its start, 1 at its end (beyond 1 for loops).</summary>
    public float NormalizedTime => _current == null ? 0f : _current.Clip.Duration <= 0f ? 1f : _time / _current.Clip.Duration;

    /// <summary>True when the current state's clip does not loop and has played to its end.</summary>
    public bool IsCurrentStateFinished => _current != null && !_current.Clip.IsLooping && NormalizedTime >= 1f;

    /// <summary>Adds a state playing a clip; the first state added is the default.</summary>
    public AnimatorState AddState(string name, AnimationClip clip)
    {
        if (GetState(name) != null) throw new InvalidOperationException($"animator on \"{Name}\" already has a state \"{name}\"");
        var s = new AnimatorState(name, clip);
        _states.Add(s);
        DefaultState ??= s;
        return s;
    }

    /// <summary>The state of a name, or null.</summary>
    public AnimatorState? GetState(string name)
    {
        foreach (var s in _states) if (s.Name == name) return s;
        return null;
    }

    /// <summary>Adds a transition that can fire from whichever state plays (tried before the state's own).</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState to)
    {
        var t = new AnimatorTransition(to);
        _any.Add(t);
        return t;
    }

    /// <summary>Declares a parameter with a default value (parameters set without declaring start at 0 / false).</summary>
    public void AddParameter(string name, float defaultValue = 0f) => _params[name] = new Param(ParamKind.Float) { Value = defaultValue, Default = defaultValue };

    // ---- parameters -------------------------------------------------------------------------------

    /// <summary>Sets a trigger; ignored while the object is inactive.</summary>
    public void SetTrigger(string name) { if (Live) Get(name, ParamKind.Trigger).Value = 1f; }

    /// <summary>Clears a trigger that no transition has consumed.</summary>
    public void ResetTrigger(string name) { if (_params.TryGetValue(name, out var p)) p.Value = 0f; }

    /// <summary>True while a trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name) => _params.TryGetValue(name, out var p) && p.Kind == ParamKind.Trigger && p.Value != 0f;

    /// <summary>Sets a bool parameter; ignored while the object is inactive.</summary>
    public void SetBool(string name, bool value) { if (Live) Get(name, ParamKind.Bool).Value = value ? 1f : 0f; }

    /// <summary>A bool parameter (false when unknown).</summary>
    public bool GetBool(string name) => _params.TryGetValue(name, out var p) && p.Value != 0f;

    /// <summary>Sets a float parameter; ignored while the object is inactive.</summary>
    public void SetFloat(string name, float value) { if (Live && float.IsFinite(value)) Get(name, ParamKind.Float).Value = value; }

    /// <summary>A float parameter (0 when unknown).</summary>
    public float GetFloat(string name) => _params.TryGetValue(name, out var p) ? p.Value : 0f;

    /// <summary>Sets an integer parameter; ignored while the object is inactive.</summary>
    public void SetInteger(string name, int value) { if (Live) Get(name, ParamKind.Int).Value = value; }

    /// <summary>An integer parameter (0 when unknown).</summary>
    public int GetInteger(string name) => _params.TryGetValue(name, out var p) ? (int)p.Value : 0;

    bool Live => IsActiveAndEnabled;

    Param Get(string name, ParamKind kind)
    {
        if (!_params.TryGetValue(name, out var p)) _params[name] = p = new Param(kind);
        return p;
    }

    // ---- states -----------------------------------------------------------------------------------

    /// <summary>True while the named state plays.</summary>
    public bool IsInState(string name) => _current?.Name == name;

    /// <summary>The playing state's name ("" when none).</summary>
    public string GetCurrentStateName() => _current?.Name ?? "";

    /// <summary>Jumps to a state at a fraction of its clip, skipping transitions; false for an unknown state.</summary>
    public bool Play(string stateName, float normalizedTime = 0f)
    {
        var s = GetState(stateName);
        if (s == null) { Log.Warning($"animator on \"{Name}\" has no state \"{stateName}\""); return false; }
        Enter(s, Math.Max(0f, normalizedTime) * s.Clip.Duration);
        return true;
    }

    /// <summary>Advances by seconds of this animator's clock: fires at most a few transitions, then applies the pose.</summary>
    public void Advance(float dt)
    {
        if (_current == null) return;
        _time += Math.Max(0f, dt) * Speed * _current.Speed;
        for (int hop = 0; hop < 4; hop++)
        {
            var t = Pick();
            if (t == null) break;
            float carry = t.ExitTime is { } e ? Math.Max(0f, _time - e * _current.Clip.Duration) : 0f;
            Consume(t);
            Enter(t.To, carry);
        }
        Apply();
    }

    AnimatorTransition? Pick()
    {
        foreach (var t in _any)
            if ((t.To != _current || t.CanTransitionToSelf) && Ready(t)) return t;
        foreach (var t in _current!.TransitionList)
            if (Ready(t)) return t;
        return null;
    }

    bool Ready(AnimatorTransition t)
    {
        if (t.ExitTime is { } e && NormalizedTime < e) return false;
        foreach (var c in t.ConditionList)
        {
            _params.TryGetValue(c.Parameter, out var p);
            float v = p?.Value ?? 0f;
            bool ok = c.Kind switch
            {
                ConditionKind.Trigger => p is { Kind: ParamKind.Trigger } && v != 0f,
                ConditionKind.IsTrue => v != 0f,
                ConditionKind.IsFalse => v == 0f,
                ConditionKind.Greater => v > c.Threshold,
                ConditionKind.Less => v < c.Threshold,
                ConditionKind.Equals => (int)v == (int)c.Threshold,
                ConditionKind.NotEqual => (int)v != (int)c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return t.ConditionList.Count > 0 || t.ExitTime != null;
    }

    void Consume(AnimatorTransition t)
    {
        foreach (var c in t.ConditionList)
            if (c.Kind == ConditionKind.Trigger && _params.TryGetValue(c.Parameter, out var p)) p.Value = 0f;
    }

    void Enter(AnimatorState s, float time)
    {
        _current = s;
        _time = time;
        var bindings = s.Bindings ??= Bind(s);
        foreach (var b in bindings) if (b.Curve.UsesStartValue) b.StartValue = b.Read();
        Apply();
    }

    Binding[] Bind(AnimatorState s)
    {
        var list = new Binding[s.Clip.Curves.Count];
        for (int i = 0; i < list.Length; i++) list[i] = new Binding(s.Clip.Curves[i], GameObject);
        return list;
    }

    void Apply()
    {
        var s = _current;
        if (s?.Bindings == null) return;
        float d = s.Clip.Duration;
        float t = s.Clip.IsLooping && d > 0f ? _time % d : Math.Min(_time, d);
        var bindings = s.Bindings;
        for (int i = 0; i < bindings.Length; i++)
        {
            var b = bindings[i];
            b.Write(b.Curve.Evaluate(t, b.StartValue));
            if (_current != s) return; // a curve switched the object off
        }
    }

    // ---- lifecycle --------------------------------------------------------------------------------

    /// <summary>Joins the animation system and starts the default state from its first pose.</summary>
    protected internal override void OnEnabled()
    {
        var system = GameObject.Engine?.GetSystem<AnimatorSystem>();
        if (system != null) system.Add(this);
        else if (!_warnedNoSystem)
        {
            _warnedNoSystem = true;
            Log.Warning("an animator is live but the engine has no AnimatorSystem: animations will not advance (an engine host adds it)");
        }
        var start = DefaultState ?? (_states.Count > 0 ? _states[0] : null);
        if (start != null) Enter(start, 0f);
    }

    /// <summary>Leaves the animation system, forgets the state and puts the parameters back to their defaults.</summary>
    protected internal override void OnDisabled()
    {
        GameObject.Engine?.GetSystem<AnimatorSystem>()?.Remove(this);
        _current = null;
        _time = 0f;
        foreach (var p in _params.Values) p.Value = p.Default;
    }

    /// <summary>A copied animator rebinds its curves to the copy's objects and starts fresh.</summary>
    protected internal override void OnCopied(Component source)
    {
        var src = (Animator)source;
        _current = null;
        _time = 0f;
        ReplaceStates(src);
    }

    void ReplaceStates(Animator src)
    {
        // States hold bindings to objects, so a copy needs its own states with the same clips and transitions.
        var map = new Dictionary<AnimatorState, AnimatorState>();
        var states = new List<AnimatorState>();
        foreach (var s in src._states) { var c = new AnimatorState(s.Name, s.Clip) { Speed = s.Speed }; map[s] = c; states.Add(c); }
        foreach (var s in src._states)
            foreach (var t in s.Transitions) CopyTransition(t, map[s].AddTransition(map[t.To]));
        var any = new List<AnimatorTransition>();
        foreach (var t in src._any) { var c = new AnimatorTransition(map[t.To]); CopyTransition(t, c); any.Add(c); }
        var pars = new Dictionary<string, Param>(StringComparer.Ordinal);
        foreach (var (k, p) in src._params) pars[k] = new Param(p.Kind) { Value = p.Default, Default = p.Default };

        _states = states;
        _any = any;
        _params = pars;
        DefaultState = src.DefaultState == null ? null : map[src.DefaultState];
    }

    static void CopyTransition(AnimatorTransition from, AnimatorTransition to)
    {
        foreach (var c in from.Conditions) to.WhenValue(c.Parameter, c.Kind, c.Threshold);
        if (from.ExitTime is { } e) to.AfterExitTime(e);
        to.CanTransitionToSelf = from.CanTransitionToSelf;
    }

    internal void Tick()
    {
        Advance(UpdateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
    }
}
