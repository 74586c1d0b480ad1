namespace Wreckfield.Content.Sound;

/// <summary>Small building blocks for procedural sound: noise, filters, envelopes, loops.</summary>
internal sealed class Synth
{
    public const int Rate = 44100;
    uint _rng;

    public Synth(uint seed) => _rng = seed == 0 ? 1u : seed;

    /// <summary>Samples for a duration in seconds.</summary>
    public static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    /// <summary>White noise in -1..1.</summary>
    public float Noise()
    {
        uint x = _rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _rng = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>A uniform number in a range.</summary>
    public float Range(float a, float b) => a + (b - a) * (Noise() * 0.5f + 0.5f);

    /// <summary>One-pole low-pass coefficient for a cut-off in hertz.</summary>
    public static float OnePole(float hz) => 1f - MathF.Exp(-2f * MathF.PI * hz / Rate);

    /// <summary>Exponential decay over a time constant, at time t.</summary>
    public static float Decay(float t, float tau) => t < 0f ? 0f : MathF.Exp(-t / tau);

    /// <summary>0..1 rise over a time, then 1.</summary>
    public static float Rise(float t, float time) => t <= 0f ? 0f : t >= time ? 1f : t / time;

    /// <summary>
    /// Makes a loop: the clip is rendered a little longer than the loop, and its tail is faded into its head
    /// with equal power, so the end runs into the start without a click.
    /// </summary>
    public static float[] Loop(float[] x, float fadeSeconds)
    {
        int f = (int)(fadeSeconds * Rate);
        int n = x.Length - f;
        var y = new float[n];
        Array.Copy(x, y, n);
        for (int i = 0; i < f; i++)
        {
            float t = (i + 0.5f) / f;
            y[i] = x[i] * MathF.Sqrt(t) + x[n + i] * MathF.Sqrt(1f - t);
        }
        return y;
    }

    /// <summary>Fades the last part out so a one-shot never stops on a click.</summary>
    public static float[] FadeTail(float[] x, float seconds)
    {
        int n = Math.Min(x.Length, (int)(seconds * Rate));
        for (int i = 0; i < n; i++) x[x.Length - 1 - i] *= MathF.Pow(i / (float)n, 1.5f);
        return x;
    }

    /// <summary>Scales to a peak level.</summary>
    public static float[] Normalize(float[] x, float peak)
    {
        float m = 0f;
        foreach (float v in x) m = MathF.Max(m, MathF.Abs(v));
        if (m > 0f) for (int i = 0; i < x.Length; i++) x[i] *= peak / m;
        return x;
    }

    /// <summary>Gentle saturation (warmth, and loud peaks rounded off).</summary>
    public static float Drive(float x, float amount) => MathF.Tanh(x * amount) / MathF.Tanh(amount);
}
