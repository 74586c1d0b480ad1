namespace Wreckfield.Platform.Anim;

/// <summary>A state of an animator: a clip it plays and the transitions that lead out of it.</summary>
public sealed class AnimatorState
{
    internal readonly List<AnimatorTransition> TransitionList = new();

    internal AnimatorState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
    }

    /// <summary>The state's name.</summary>
    public string Name { get; }

    /// <summary>The clip it plays.</summary>
    public AnimationClip Clip { get; }

    /// <summary>Playback speed of the clip in this state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The transitions out, tried in order.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => TransitionList;

    /// <summary>Adds a transition from this state to another; add conditions or an exit time to it.</summary>
    public AnimatorTransition AddTransition(AnimatorState to)
    {
        var t = new AnimatorTransition(to);
        TransitionList.Add(t);
        return t;
    }

    /// <summary>Bound targets of the clip's curves (made when the state is first entered by its animator).</summary>
    internal Binding[]? Bindings;
}
