using System.Collections;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Physics;

namespace Wreckfield.Platform.Scenes;

/// <summary>
/// A part of a scene object. Game behaviours override the hooks they need; only overridden hooks are called.
/// </summary>
/// <remarks>
/// Order of hooks: OnCreated once when the object is first effectively active; OnEnabled / OnDisabled each time
/// effective activity and <see cref="Enabled"/> together turn on / off (removal disables first); OnFirstActive
/// once, before the first OnPhysicsStep or OnFrame; OnPhysicsStep each fixed step before the world steps;
/// OnFrame each frame; OnAfterFrame after every OnFrame, delayed call and sequence step; contact hooks after
/// the physics step that raised them; OnRemoved last.
/// </remarks>
public abstract class Component
{
    bool _enabled = true;
    internal bool CreatedCalled;
    internal bool EnabledCalled;   // OnEnabled was the last of the pair to run
    internal bool Started;
    internal bool QueuedForStart;
    internal bool Removing;        // removal requested: no more hooks
    internal bool Removed;         // torn down

    /// <summary>The object this component is on.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    /// <summary>The transform of the object this component is on.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>False once the component or its object has been removed.</summary>
    public bool Exists => !Removed && GameObject is { Exists: true };

    /// <summary>The component's own switch; hooks run only while it and the object are active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject?.Engine?.Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>True while the component is enabled and its object effectively active in a loaded scene.</summary>
    public bool IsActiveAndEnabled => EnabledCalled && !Removing;

    /// <summary>The object's name (for log lines).</summary>
    public string Name => GameObject?.Name ?? "";

    // ---- lifecycle hooks -------------------------------------------------------------------------

    /// <summary>Once, when the object is first effectively active in a loaded scene.</summary>
    protected internal virtual void OnCreated() { }
    /// <summary>Each time the component becomes enabled and effectively active.</summary>
    protected internal virtual void OnEnabled() { }
    /// <summary>Each time the component stops being enabled and effectively active, and on removal.</summary>
    protected internal virtual void OnDisabled() { }
    /// <summary>Once, before the first per-step or per-frame call.</summary>
    protected internal virtual void OnFirstActive() { }
    /// <summary>Each fixed step, before the physics world steps; frame time is the step length here.</summary>
    protected internal virtual void OnPhysicsStep() { }
    /// <summary>Each frame.</summary>
    protected internal virtual void OnFrame() { }
    /// <summary>Each frame, after every OnFrame, delayed call and sequence step.</summary>
    protected internal virtual void OnAfterFrame() { }
    /// <summary>When the component or its object is removed (after OnDisabled).</summary>
    protected internal virtual void OnRemoved() { }

    /// <summary>After the physics step in which this object's body or collider began touching another.</summary>
    protected internal virtual void OnCollisionStart(Collision collision) { }
    /// <summary>After each physics step in which the contact goes on.</summary>
    protected internal virtual void OnCollisionStay(Collision collision) { }
    /// <summary>After the physics step in which the contact ended.</summary>
    protected internal virtual void OnCollisionEnd(Collision collision) { }
    /// <summary>After the physics step in which this object's collider began overlapping a trigger, or a collider entered this trigger.</summary>
    protected internal virtual void OnTriggerEntered(Collider other) { }
    /// <summary>After the physics step in which the overlap ended.</summary>
    protected internal virtual void OnTriggerExited(Collider other) { }
    /// <summary>When a joint on this object's body broke; the force it carried when it broke (newtons).</summary>
    protected internal virtual void OnJointBreak(float breakForce) { }

    /// <summary>
    /// Called on a copy made from a template, after every field was copied and references into the copied
    /// hierarchy were pointed at the copies. Components with runtime state reset it here.
    /// </summary>
    protected internal virtual void OnCopied(Component source) { }

    // ---- helpers ---------------------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Removes this component at the end of the frame.</summary>
    public void Destroy() => GameObject?.Engine?.Lifecycle.RequestRemoval(this);

    /// <summary>
    /// Calls an operation of this component after a delay in scaled seconds. The call is addressed by the
    /// operation's name (for <see cref="CancelCall"/> and <see cref="IsCallPending"/>) and dies with the component.
    /// </summary>
    public void CallLater(Action operation, float delaySeconds) =>
        RequireEngine().Scheduler.Add(this, operation, operation.Method.Name, delaySeconds, -1f);

    /// <summary>Calls an operation after a delay and then every interval (scaled seconds).</summary>
    public void CallRepeating(Action operation, float delaySeconds, float intervalSeconds) =>
        RequireEngine().Scheduler.Add(this, operation, operation.Method.Name, delaySeconds, Math.Max(intervalSeconds, 0.0001f));

    /// <summary>Cancels every pending call of this component to the named operation.</summary>
    public void CancelCall(string operationName) => GameObject?.Engine?.Scheduler.Cancel(this, operationName);

    /// <summary>Cancels every pending call of this component.</summary>
    public void CancelAllCalls() => GameObject?.Engine?.Scheduler.Cancel(this, null);

    /// <summary>True while a call of this component to the named operation is pending.</summary>
    public bool IsCallPending(string operationName) => GameObject?.Engine?.Scheduler.IsPending(this, operationName) ?? false;

    /// <summary>
    /// Starts a timed sequence: an iterator that yields waits (<see cref="Wait"/>), null for the next frame,
    /// another iterator or sequence to wait for, or an <see cref="IAsyncRequest"/>. It runs to its first wait at once,
    /// and stops when the component is removed or its object deactivated.
    /// </summary>
    public Sequence StartSequence(IEnumerator routine) => RequireEngine().Sequences.Start(this, routine);

    /// <summary>Stops one sequence of this component.</summary>
    public void StopSequence(Sequence? sequence) { if (sequence != null) GameObject?.Engine?.Sequences.Stop(sequence); }

    /// <summary>Stops every sequence of this component.</summary>
    public void StopAllSequences() => GameObject?.Engine?.Sequences.StopAll(this);

    Engine RequireEngine() =>
        GameObject?.Engine ?? throw new InvalidOperationException($"\"{Name}\" is not in a loaded scene: it cannot schedule calls");

    public override string ToString() => $"{GetType().Name} on \"{Name}\"";
}
