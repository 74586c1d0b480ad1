using Wreckfield.Platform.Audio;
using static Wreckfield.Content.Sound.Synth;

namespace Wreckfield.Content.Sound;

/// <summary>
/// Every sound of the game, synthesised from noise, oscillators, filters and envelopes the first time it is
/// asked for and kept afterwards. The loops (engine, booster, skid, wind) join seamlessly; the engine's pitch
/// follows the revs through <see cref="AudioSource.Pitch"/>.
/// </summary>
public static class SoundBank
{
    static readonly Lazy<AudioClip> _engineLoop = new(() => Make("engine loop", EngineLoopSamples()));
    static readonly Lazy<AudioClip> _engineStart = new(() => Make("engine start", EngineStartSamples()));
    static readonly Lazy<AudioClip> _booster = new(() => Make("booster roar", BoosterSamples()));
    static readonly Lazy<AudioClip> _skid = new(() => Make("tyre skid", SkidSamples()));
    static readonly Lazy<AudioClip> _wind = new(() => Make("wind", WindSamples()));
    static readonly Lazy<AudioClip> _crashMetal = new(() => Make("crash metal", CrashMetalSamples()));
    static readonly Lazy<AudioClip> _crashThud = new(() => Make("crash thud", CrashThudSamples()));
    static readonly Lazy<AudioClip> _crashGlass = new(() => Make("crash glass", CrashGlassSamples()));
    static readonly Lazy<AudioClip> _purchase = new(() => Make("purchase", PurchaseSamples()));
    static readonly Lazy<AudioClip> _tick = new(() => Make("count tick", TickSamples()));
    static readonly Lazy<AudioClip> _whoosh = new(() => Make("slide whoosh", WhooshSamples()));

    /// <summary>Idle engine, a seamless 1 s loop; raise its source's pitch with the revs (about 1 to 3).</summary>
    public static AudioClip EngineLoop => _engineLoop.Value;
    /// <summary>Starter motor cranking, the engine catching and settling towards idle.</summary>
    public static AudioClip EngineStart => _engineStart.Value;
    /// <summary>Rocket booster roar with crackle, a seamless loop.</summary>
    public static AudioClip BoosterRoar => _booster.Value;
    /// <summary>Tyre squeal, a seamless loop.</summary>
    public static AudioClip TyreSkid => _skid.Value;
    /// <summary>Gusting wind for flight, a seamless loop.</summary>
    public static AudioClip Wind => _wind.Value;
    /// <summary>A heavy metal crunch.</summary>
    public static AudioClip CrashMetal => _crashMetal.Value;
    /// <summary>A dull body thud.</summary>
    public static AudioClip CrashThud => _crashThud.Value;
    /// <summary>Breaking glass and scattering debris.</summary>
    public static AudioClip CrashGlass => _crashGlass.Value;
    /// <summary>A click and a bright two-note chime for a purchase.</summary>
    public static AudioClip PurchaseClick => _purchase.Value;
    /// <summary>A short tick for counting numbers up.</summary>
    public static AudioClip CountTick => _tick.Value;
    /// <summary>A swish for panels sliding in.</summary>
    public static AudioClip SlideWhoosh => _whoosh.Value;

    /// <summary>
    /// Starts making every clip on the thread pool, so that they are ready, or nearly, when the content first
    /// asks for them (made one after the other they hold the start up for about a fifth of a second). A clip
    /// that fails keeps its error, and whoever asks for it gets the error as before.
    /// </summary>
    public static void SynthesizeInBackground()
    {
        foreach (var clip in Clips)
            ThreadPool.QueueUserWorkItem(static c =>
            {
                try { _ = c.Value; }
                catch (Exception) { } // kept by the lazy value for the caller on the main thread
            }, clip, preferLocal: false);
    }

    // Every clip, in the order above (after the fields it lists, which it reads as it is made).
    static readonly Lazy<AudioClip>[] Clips = [_engineLoop, _engineStart, _booster, _skid, _wind, _crashMetal, _crashThud, _crashGlass, _purchase, _tick, _whoosh];

    /// <summary>Every clip, in the order above.</summary>
    public static IReadOnlyList<AudioClip> All => Array.ConvertAll(Clips, c => c.Value);

    /// <summary>The four clips meant to loop.</summary>
    public static IReadOnlyList<AudioClip> Loops => new[] { EngineLoop, BoosterRoar, TyreSkid, Wind };

    static AudioClip Make(string name, float[] samples) => AudioClip.Create(name, Rate, samples);

    // ---- engine -----------------------------------------------------------------------------------

    // Whole numbers of firing cycles per loop keep every harmonic in phase across the seam.
    const float IdleFiringHz = 40f;

    static float[] EngineLoopSamples()
    {
        var s = new Synth(11);
        var x = Buffer(1.06f);
        EngineTone(s, x, 0, x.Length, _ => IdleFiringHz, 1f);
        return Normalize(Loop(x, 0.06f), 0.8f);
    }

    /// <summary>Firing pulses through the exhaust: rich low harmonics, a puff of noise per firing, a muffler.</summary>
    static void EngineTone(Synth s, float[] x, int from, int to, Func<float, float> hzAt, float level)
    {
        double phase = 0;
        float lp = 0f, lp2 = 0f, puff = 0f, rumble = 0f;
        var amps = new float[14];
        var phases = new float[14];
        for (int k = 1; k < amps.Length; k++) { amps[k] = 1f / MathF.Pow(k, 0.85f) * (k % 2 == 0 ? 0.8f : 1f); phases[k] = s.Range(0f, MathF.Tau); }
        float cycleGain = 1f;
        for (int i = from; i < to; i++)
        {
            float t = (i - from) / (float)Rate;
            float hz = hzAt(t);
            double prev = phase;
            phase += hz / Rate;
            if ((int)phase != (int)prev) cycleGain = 0.8f + 0.4f * (s.Noise() * 0.5f + 0.5f); // each firing a little different
            float p = (float)(phase - Math.Floor(phase));
            float tone = 0f;
            for (int k = 1; k < amps.Length; k++) tone += amps[k] * MathF.Sin(MathF.Tau * k * (float)phase + phases[k]);
            // A sharp pressure pulse at the start of each firing, shaped like an exhaust bark.
            float pulse = MathF.Exp(-p * 9f) * cycleGain;
            puff += Synth.OnePole(1800f) * (s.Noise() * pulse - puff);
            rumble += Synth.OnePole(90f) * (s.Noise() - rumble);
            float v = tone * 0.16f * (0.6f + 0.4f * pulse) + puff * 0.9f + rumble * 0.5f;
            lp += Synth.OnePole(1100f) * (v - lp);
            lp2 += Synth.OnePole(2400f) * (lp - lp2);
            x[i] += Drive(lp2 * 1.4f, 1.6f) * level;
        }
    }

    static float[] EngineStartSamples()
    {
        var s = new Synth(12);
        var x = Buffer(1.8f);
        int crankEnd = (int)(0.75f * Rate);
        float whine = 0f, grind = 0f;
        double ph = 0;
        for (int i = 0; i < crankEnd; i++)
        {
            float t = i / (float)Rate;
            // Starter motor: a whining gear with the engine's compression strokes dragging it.
            float crank = 0.55f + 0.45f * MathF.Sin(MathF.Tau * 8.5f * t);
            ph += (170f + 30f * crank) / Rate;
            float saw = 2f * (float)(ph - Math.Floor(ph)) - 1f;
            whine += Synth.OnePole(900f) * (saw - whine);
            grind += Synth.OnePole(2500f) * (s.Noise() - grind);
            float env = Rise(t, 0.03f) * (0.85f + 0.15f * crank);
            x[i] = (whine * 0.5f + grind * 0.25f) * crank * env;
        }
        // The engine catches with a bark, flares up and settles towards idle.
        EngineTone(s, x, crankEnd - (int)(0.05f * Rate), x.Length, t => 26f + 38f * MathF.Exp(-MathF.Pow(t - 0.25f, 2f) / 0.03f) + 14f * Rise(t, 0.15f), 1.3f);
        for (int i = crankEnd - (int)(0.05f * Rate); i < x.Length; i++)
        {
            float t = (i - crankEnd) / (float)Rate;
            float fade = t < 0f ? 1f : 1f - 0.45f * Rise(t - 0.4f, 0.6f);
            x[i] *= fade;
        }
        int tail = (int)(0.05f * Rate);
        for (int i = 0; i < tail; i++) x[x.Length - 1 - i] *= i / (float)tail;
        return Normalize(x, 0.85f);
    }

    // ---- booster, skid, wind ----------------------------------------------------------------------

    static float[] BoosterSamples()
    {
        var s = new Synth(21);
        var x = Buffer(2.1f);
        float brown = 0f, lp = 0f, hiss = 0f, hissLp = 0f;
        var crackleBand = new BandPass();
        var roarBand = new BandPass();
        float crackle = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            float n = s.Noise();
            brown = brown * 0.995f + n * 0.06f;
            lp += Synth.OnePole(420f) * (brown - lp);
            float roar = roarBand.Process(n, 160f + 40f * MathF.Sin(MathF.Tau * 3f * t), 1.2f);
            hiss += Synth.OnePole(7000f) * (n - hiss);
            hissLp += Synth.OnePole(2200f) * (hiss - hissLp);
            float hi = hiss - hissLp;
            // Sparse pops rung through a resonance: the burning crackle.
            if (s.Noise() > 0.9965f) crackle += s.Range(0.4f, 1f) * (s.Noise() > 0 ? 1f : -1f);
            crackle *= 0.93f;
            float pop = crackleBand.Process(crackle, 900f, 3f);
            float flutter = 0.85f + 0.15f * MathF.Sin(MathF.Tau * 11f * t + 1.3f * MathF.Sin(MathF.Tau * 1f * t));
            x[i] = (lp * 2.2f + roar * 0.9f) * flutter + hi * 0.35f + pop * 0.5f;
            x[i] = Drive(x[i], 1.5f);
        }
        return Normalize(Loop(x, 0.1f), 0.85f);
    }

    static float[] SkidSamples()
    {
        var s = new Synth(31);
        var x = Buffer(1.6f);
        double ph = 0;
        var band = new BandPass();
        var band2 = new BandPass();
        float wobble = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            wobble += Synth.OnePole(4f) * (s.Noise() - wobble);
            float hz = 980f * (1f + 0.025f * MathF.Sin(MathF.Tau * 7f * t) + 0.05f * wobble);
            ph += hz / Rate;
            float p = (float)(ph - Math.Floor(ph));
            // A rubbery squeal: a rounded pulse with a few harmonics, plus the scrub of rubber on tarmac.
            float tone = MathF.Sin(MathF.Tau * p) + 0.35f * MathF.Sin(2f * MathF.Tau * p + 0.5f) + 0.15f * MathF.Sin(3f * MathF.Tau * p);
            float n = s.Noise();
            float scrub = band.Process(n, hz * 1.25f, 5f) * 0.8f + band2.Process(n, 2800f, 1.5f) * 0.2f;
            float chatter = 0.75f + 0.25f * MathF.Sin(MathF.Tau * 23f * t) * MathF.Sin(MathF.Tau * 3f * t);
            x[i] = (tone * 0.45f + scrub) * chatter;
        }
        return Normalize(Loop(x, 0.08f), 0.7f);
    }

    static float[] WindSamples()
    {
        var s = new Synth(41);
        var x = Buffer(4.2f);
        var band = new BandPass();
        var band2 = new BandPass();
        float low = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            float n = s.Noise();
            float gust = 0.6f + 0.25f * MathF.Sin(MathF.Tau * 0.5f * t) + 0.15f * MathF.Sin(MathF.Tau * 1.25f * t + 2f);
            float whistle = band.Process(n, 420f + 380f * gust, 2.2f);
            float air = band2.Process(n, 1400f + 600f * gust, 0.8f);
            low += Synth.OnePole(160f) * (n - low);
            x[i] = (whistle * 0.9f + air * 0.25f + low * 0.9f) * gust;
        }
        return Normalize(Loop(x, 0.2f), 0.7f);
    }

    // ---- crashes ----------------------------------------------------------------------------------

    static float[] CrashMetalSamples()
    {
        var s = new Synth(51);
        var x = Buffer(1.4f);
        // Inharmonic panel modes, each ringing and dying at its own rate.
        const int modes = 10;
        var hz = new float[modes];
        var tau = new float[modes];
        var amp = new float[modes];
        for (int m = 0; m < modes; m++) { hz[m] = s.Range(380f, 3600f); tau[m] = s.Range(0.08f, 0.45f); amp[m] = s.Range(0.3f, 1f) / (1f + hz[m] / 2000f); }
        float body = 0f, grit, gritLp = 0f;
        var crumple = new BandPass();
        float impulses = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            float n = s.Noise();
            float hit = n * Decay(t, 0.012f);
            float ring = 0f;
            for (int m = 0; m < modes; m++) ring += amp[m] * MathF.Sin(MathF.Tau * hz[m] * t * (1f - 0.02f * t)) * Decay(t, tau[m]);
            // Crumpling: a burst of small clicks thinning out over the first half second.
            if (s.Noise() > 1f - 0.08f * Decay(t, 0.18f)) impulses += s.Range(-1f, 1f);
            impulses *= 0.8f;
            grit = crumple.Process(impulses, 1600f + 900f * Decay(t, 0.2f), 1.4f);
            gritLp += Synth.OnePole(300f) * (n - gritLp);
            float thump = MathF.Sin(MathF.Tau * (75f - 30f * Rise(t, 0.2f)) * t) * Decay(t, 0.12f);
            body += Synth.OnePole(4000f) * (hit + ring * 0.28f + grit * 1.2f - body);
            x[i] = Drive(body * 1.3f + thump * 0.9f + gritLp * Decay(t, 0.3f) * 1.2f, 2f);
        }
        return Normalize(FadeTail(x, 0.35f), 0.92f);
    }

    static float[] CrashThudSamples()
    {
        var s = new Synth(61);
        var x = Buffer(0.65f);
        float lp = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            float f = 48f + 70f * Decay(t, 0.05f);
            float boom = MathF.Sin(MathF.Tau * f * t) * Decay(t, 0.14f);
            float panel = MathF.Sin(MathF.Tau * 185f * t + 0.7f) * Decay(t, 0.06f) * 0.35f;
            lp += Synth.OnePole(700f) * (s.Noise() - lp);
            x[i] = Drive(boom + panel + lp * Decay(t, 0.04f) * 1.6f, 1.8f);
        }
        return Normalize(FadeTail(x, 0.15f), 0.9f);
    }

    static float[] CrashGlassSamples()
    {
        var s = new Synth(71);
        var x = Buffer(1.7f);
        float hp, hpLp = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            float n = s.Noise();
            hpLp += Synth.OnePole(3000f) * (n - hpLp);
            hp = n - hpLp;
            x[i] = hp * (Decay(t, 0.02f) * 1.2f + Decay(t, 0.35f) * 0.12f);
        }
        // Shards: bright short pings, thick at first and thinning out, and a few dull bits of debris.
        for (int k = 0; k < 90; k++)
        {
            float start = 0.012f + MathF.Pow(s.Range(0f, 1f), 2.2f) * 1.3f;
            float f = s.Range(2300f, 7800f), tau = s.Range(0.015f, 0.09f), a = s.Range(0.15f, 0.5f) * Decay(start, 0.6f);
            Ping(x, start, f, tau, a);
        }
        for (int k = 0; k < 9; k++)
        {
            float start = s.Range(0.05f, 0.9f);
            Ping(x, start, s.Range(260f, 620f), s.Range(0.02f, 0.05f), s.Range(0.3f, 0.6f));
        }
        return Normalize(FadeTail(x, 0.3f), 0.85f);
    }

    static void Ping(float[] x, float start, float hz, float tau, float amp)
    {
        int from = (int)(start * Rate), to = Math.Min(x.Length, from + (int)(tau * 6f * Rate));
        for (int i = from; i < to; i++)
        {
            float t = (i - from) / (float)Rate;
            x[i] += amp * MathF.Sin(MathF.Tau * hz * t) * Decay(t, tau) * Rise(t, 0.001f);
        }
    }

    // ---- interface --------------------------------------------------------------------------------

    static float[] PurchaseSamples()
    {
        var s = new Synth(81);
        var x = Buffer(0.6f);
        for (int i = 0; i < (int)(0.004f * Rate); i++) x[i] += s.Noise() * 0.5f * (1f - i / (0.004f * Rate));
        Chime(x, 0.0f, 1318.5f, 0.22f, 0.55f);   // E6
        Chime(x, 0.075f, 1975.5f, 0.3f, 0.6f);   // B6
        return Normalize(FadeTail(x, 0.1f), 0.75f);
    }

    static void Chime(float[] x, float start, float hz, float tau, float amp)
    {
        int from = (int)(start * Rate);
        for (int i = from; i < x.Length; i++)
        {
            float t = (i - from) / (float)Rate;
            float env = Rise(t, 0.002f) * Decay(t, tau);
            x[i] += amp * env * (MathF.Sin(MathF.Tau * hz * t) + 0.3f * MathF.Sin(MathF.Tau * 2f * hz * t) * Decay(t, tau * 0.4f) + 0.12f * MathF.Sin(MathF.Tau * 3.01f * hz * t) * Decay(t, tau * 0.25f));
        }
    }

    static float[] TickSamples()
    {
        var s = new Synth(91);
        var x = Buffer(0.05f);
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            x[i] = MathF.Sin(MathF.Tau * 2150f * t) * Decay(t, 0.008f) * Rise(t, 0.0005f) + s.Noise() * Decay(t, 0.0012f) * 0.3f;
        }
        return Normalize(x, 0.5f);
    }

    static float[] WhooshSamples()
    {
        var s = new Synth(101);
        var x = Buffer(0.5f);
        var band = new BandPass();
        var band2 = new BandPass();
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate, u = t / 0.5f;
            float centre = 350f + 2400f * MathF.Sin(MathF.PI * MathF.Min(1f, u * 1.15f));
            float env = MathF.Pow(MathF.Sin(MathF.PI * MathF.Min(1f, u)), 1.6f);
            float n = s.Noise();
            x[i] = (band.Process(n, centre, 1.6f) + 0.4f * band2.Process(n, centre * 2.1f, 2.5f)) * env;
        }
        return Normalize(FadeTail(x, 0.03f), 0.6f);
    }
}
