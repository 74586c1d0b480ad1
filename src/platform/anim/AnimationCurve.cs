namespace Wreckfield.Platform.Anim;

/// <summary>Keyframes driving one property of the animated object or of a descendant named by a path ("Panel/Title").</summary>
public sealed class AnimationCurve
{
    readonly Keyframe[] _keys;

    /// <summary>A curve over keys (sorted by time here).</summary>
    public AnimationCurve(string? path, Property property, Keyframe[] keys, Ease defaultEase)
    {
        if (keys.Length == 0) throw new ArgumentException($"a curve for {property} needs at least one key");
        Path = string.IsNullOrEmpty(path) ? null : path;
        Property = property;
        _keys = (Keyframe[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
        DefaultEase = defaultEase;
    }

    /// <summary>Path of the target below the animated object, or null for the object itself.</summary>
    public string? Path { get; }

    /// <summary>The property driven.</summary>
    public Property Property { get; }

    /// <summary>The keys in time order.</summary>
    public ReadOnlySpan<Keyframe> Keys => _keys;

    /// <summary>The ease of keys that name none.</summary>
    public Ease DefaultEase { get; }

    /// <summary>The time of the last key.</summary>
    public float EndTime => _keys[^1].Time;

    /// <summary>The value at a time; keys that stand for the state's start take <paramref name="startValue"/>.</summary>
    public float Evaluate(float time, float startValue = 0f)
    {
        var keys = _keys;
        if (time <= keys[0].Time || keys.Length == 1) return ValueOf(keys[0], startValue);
        if (time >= keys[^1].Time) return ValueOf(keys[^1], startValue);
        int i = 1;
        while (keys[i].Time < time) i++;
        var a = keys[i - 1];
        var b = keys[i];
        float span = b.Time - a.Time;
        float f = span <= 0f ? 1f : (time - a.Time) / span;
        float e = Easing.Evaluate(b.Ease == Ease.Default ? DefaultEase : b.Ease, f);
        float va = ValueOf(a, startValue), vb = ValueOf(b, startValue);
        return va + (vb - va) * e;
    }

    static float ValueOf(in Keyframe k, float start) => k.IsFromCurrent ? start : k.Value;

    /// <summary>True when some key stands for the value at the state's start.</summary>
    public bool UsesStartValue
    {
        get
        {
            foreach (var k in _keys) if (k.IsFromCurrent) return true;
            return false;
        }
    }
}
