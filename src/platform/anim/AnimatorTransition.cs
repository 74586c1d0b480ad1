namespace Wreckfield.Platform.Anim;

/// <summary>
/// A way from one state (or from any state) to another: it fires when all its conditions hold and, with an exit time,
/// once the current state has played that fraction of its clip. Triggers it tests are consumed when it fires.
/// </summary>
public sealed class AnimatorTransition
{
    internal readonly List<TransitionCondition> ConditionList = new();

    internal AnimatorTransition(AnimatorState to) => To = to;

    /// <summary>The state it leads to.</summary>
    public AnimatorState To { get; }

    /// <summary>The conditions, all of which must hold.</summary>
    public IReadOnlyList<TransitionCondition> Conditions => ConditionList;

    /// <summary>The fraction of the current clip that must have played (null: fire as soon as the conditions hold).</summary>
    public float? ExitTime { get; private set; }

    /// <summary>For a transition from any state: may it restart the state it leads to while that state plays?</summary>
    public bool CanTransitionToSelf { get; set; }

    /// <summary>Needs a trigger.</summary>
    public AnimatorTransition When(string trigger) => Add(new TransitionCondition(ConditionKind.Trigger, trigger));

    /// <summary>Needs a bool parameter to have a value.</summary>
    public AnimatorTransition WhenBool(string parameter, bool value) =>
        Add(new TransitionCondition(value ? ConditionKind.IsTrue : ConditionKind.IsFalse, parameter));

    /// <summary>Needs a float or integer parameter compared with a threshold.</summary>
    public AnimatorTransition WhenValue(string parameter, ConditionKind comparison, float threshold) =>
        Add(new TransitionCondition(comparison, parameter, threshold));

    /// <summary>Waits until the current state has played this fraction of its clip (1: its end).</summary>
    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        ExitTime = float.IsFinite(normalizedTime) ? Math.Max(0f, normalizedTime) : 1f;
        return this;
    }

    AnimatorTransition Add(TransitionCondition c) { ConditionList.Add(c); return this; }
}
