namespace Wreckfield.Platform.Anim;

/// <summary>
/// A named animation: curves of keyframes over a duration, once or looping. Built in code:
/// <code>
/// AnimationClip.Create("In", 0.3f).WithEase(Ease.OutCubic)
///     .Curve(Property.CanvasAlpha, (0f, 0f), (0.3f, 1f))
///     .Tween("Panel", Property.AnchoredY, -80f, 0f);
/// </code>
/// </summary>
public sealed class AnimationClip
{
    readonly List<AnimationCurve> _curves = new();
    Ease _ease = Ease.Linear;

    AnimationClip(string name, float duration)
    {
        Name = name;
        Duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
    }

    /// <summary>Starts a clip of a name and a length in seconds.</summary>
    public static AnimationClip Create(string name, float duration) => new(name, duration);

    /// <summary>The clip's name.</summary>
    public string Name { get; }

    /// <summary>Length in seconds; a state playing it counts as finished after this long.</summary>
    public float Duration { get; private set; }

    /// <summary>True when the clip starts over at its end.</summary>
    public bool IsLooping { get; private set; }

    /// <summary>The curves in the order added.</summary>
    public IReadOnlyList<AnimationCurve> Curves => _curves;

    /// <summary>Makes the clip loop (or not).</summary>
    public AnimationClip Loop(bool loop = true) { IsLooping = loop; return this; }

    /// <summary>Sets the ease of the keys added after this that name none (Linear until set).</summary>
    public AnimationClip WithEase(Ease ease) { _ease = ease == Ease.Default ? Ease.Linear : ease; return this; }

    /// <summary>Adds a curve on the animated object itself.</summary>
    public AnimationClip Curve(Property property, params Keyframe[] keys) => Curve(null, property, keys);

    /// <summary>Adds a curve on a descendant named by a path below the animated object ("Panel/Title").</summary>
    public AnimationClip Curve(string? path, Property property, params Keyframe[] keys)
    {
        var curve = new AnimationCurve(path, property, keys, _ease);
        _curves.Add(curve);
        if (curve.EndTime > Duration) Duration = curve.EndTime;
        return this;
    }

    /// <summary>Moves a property of the animated object from one value to another between two times (the whole clip by default).</summary>
    public AnimationClip Tween(Property property, float from, float to, float start = 0f, float? end = null, Ease ease = Ease.Default) =>
        Tween(null, property, from, to, start, end, ease);

    /// <summary>Moves a property of a descendant from one value to another between two times (the whole clip by default).</summary>
    public AnimationClip Tween(string? path, Property property, float from, float to, float start = 0f, float? end = null, Ease ease = Ease.Default) =>
        Curve(path, property, new Keyframe(start, from), new Keyframe(end ?? Duration, to, ease));

    /// <summary>Moves a property from whatever it is when the state begins to a value.</summary>
    public AnimationClip TweenFromCurrent(Property property, float to, float start = 0f, float? end = null, Ease ease = Ease.Default, string? path = null) =>
        Curve(path, property, Keyframe.FromCurrent(start), new Keyframe(end ?? Duration, to, ease));

    /// <summary>Sets a property to a value at a time and holds it (a switch, an instant jump).</summary>
    public AnimationClip Set(Property property, float value, float at = 0f, string? path = null) =>
        Curve(path, property, new Keyframe(at, value, Ease.Step));
}
