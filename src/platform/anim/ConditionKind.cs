namespace Wreckfield.Platform.Anim;

/// <summary>What a transition condition tests.</summary>
public enum ConditionKind
{
    /// <summary>The trigger is set (and is consumed when the transition fires).</summary>
    Trigger,
    /// <summary>The bool parameter is true.</summary>
    IsTrue,
    /// <summary>The bool parameter is false.</summary>
    IsFalse,
    /// <summary>The float or integer parameter is above the threshold.</summary>
    Greater,
    /// <summary>The float or integer parameter is below the threshold.</summary>
    Less,
    /// <summary>The integer parameter equals the threshold.</summary>
    Equals,
    /// <summary>The integer parameter differs from the threshold.</summary>
    NotEqual,
}
