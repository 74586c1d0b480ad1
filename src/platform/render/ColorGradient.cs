namespace Wreckfield.Platform.Render;

/// <summary>Colour (with alpha) over a particle's life: 2 to 4 keys at times 0..1, blended linearly between them.</summary>
public sealed class ColorGradient
{
    readonly float[] _times;
    readonly Color[] _colors;

    /// <summary>A gradient from one colour to another.</summary>
    public ColorGradient(Color start, Color end) : this((0f, start), (1f, end)) { }

    /// <summary>A gradient of 2 to 4 keys (time 0..1, colour); keys are sorted by time.</summary>
    public ColorGradient(params (float time, Color color)[] keys)
    {
        if (keys.Length is < 2 or > 4) throw new ArgumentException("a colour gradient has 2 to 4 keys", nameof(keys));
        var sorted = keys.OrderBy(k => k.time).ToArray();
        _times = sorted.Select(k => Math.Clamp(k.time, 0f, 1f)).ToArray();
        _colors = sorted.Select(k => k.color).ToArray();
    }

    /// <summary>White, fading out.</summary>
    public static ColorGradient FadeOut(Color c) => new(c, c.WithAlpha(0f));

    /// <summary>Number of keys.</summary>
    public int KeyCount => _times.Length;

    /// <summary>The colour at a life fraction 0..1.</summary>
    public Color Evaluate(float t)
    {
        if (t <= _times[0]) return _colors[0];
        for (int i = 1; i < _times.Length; i++)
        {
            if (t <= _times[i])
            {
                float span = _times[i] - _times[i - 1];
                return Color.Lerp(_colors[i - 1], _colors[i], span <= 0f ? 1f : (t - _times[i - 1]) / span);
            }
        }
        return _colors[^1];
    }
}
