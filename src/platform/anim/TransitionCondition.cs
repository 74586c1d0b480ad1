namespace Wreckfield.Platform.Anim;

/// <summary>One test on a parameter that a transition needs.</summary>
public readonly record struct TransitionCondition(ConditionKind Kind, string Parameter, float Threshold = 0f);
