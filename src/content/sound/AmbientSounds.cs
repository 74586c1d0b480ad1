/*
 * Turns a place's ambience value into a finished audio clip. For looks in a shared cache first; on
 * a miss it picks a generator with a fixed seed and tuning, passes the samples through Loop and
 * Normalize, and stores the clip. Each generator fills a mono buffer sample by sample from a Synth
 * noise source, carrying filter state from one sample to the next. Clanks builds on Wind's output,
 * while the others start from an empty buffer.
 */
using Wreckfield.Content.Scenes;
using Wreckfield.Platform.Audio;
using static Wreckfield.Content.Sound.Synth;

namespace Wreckfield.Content.Sound;

/// <summary>
/// The background loops of the places, synthesised the first time a place asks for one: noise shaped by moving
/// filters for wind, water and rain, little chirps and clanks scattered over it, slow hums and rumbles.
/// </summary>
public static class AmbientSounds
{
    /// <summary>
    /// Read and written only under its own lock. Entries are never removed, so each clip made stays
    /// referenced from here.
    /// </summary>
    static readonly Dictionary<AmbientLoop, AudioClip> Made = new();

    /// <summary>The loop of a place, made once.</summary>
    public static AudioClip For(AmbientLoop loop)
    {
        // The lock is held through the synthesis too, so two threads cannot make the same clip
        // twice. The price is that a caller wanting another loop, even a finished one, waits
        // meanwhile.
        lock (Made)
        {
            if (Made.TryGetValue(loop, out var clip)) return clip;
            var samples = loop switch
            {
                AmbientLoop.Breeze => Wind(7, 260f, 0.35f, 0.4f),
                AmbientLoop.Blizzard => Wind(8, 520f, 0.9f, 1.3f),
                AmbientLoop.Waterfront => Water(9, 0.6f, hum: 55f),
                AmbientLoop.Jungle => Jungle(10),
                AmbientLoop.Scrapyard => Clanks(11),
                AmbientLoop.Rainstorm => Rain(12),
                AmbientLoop.MachineHum => Hum(13, 60f, 0.35f, 0f),
                AmbientLoop.Lava => Rumble(14),
                AmbientLoop.NeonHum => Hum(15, 100f, 0.5f, 0.5f),
                _ => Wind(7, 260f, 0.35f, 0.4f),
            };
            // A value without its own case sounds like Breeze but is named and cached under its
            // own key. If synthesis throws, nothing is stored and the next request tries again.
            clip = AudioClip.Create("ambience " + loop.ToString().ToLowerInvariant(), Rate, Normalize(Loop(samples, 0.4f), 0.6f));
            Made[loop] = clip;
            return clip;
        }
    }

    /// <summary>
    /// Event times below are drawn up to this length less a margin, and the thunder starts at 3
    /// seconds, so shortening it affects those too.
    /// </summary>
    const float Seconds = 6.4f;

    static float[] Wind(uint seed, float centre, float whistle, float gustiness)
    {
        var s = new Synth(seed);
        var x = Buffer(Seconds);
        var band = new BandPass();
        float low = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            // With gustiness 1.3 the swings add up to at most 0.39 + 0.15 = 0.54, so gust stays
            // just above zero. Beyond about 1.33 it could turn negative and flip the signal.
            float gust = 0.55f + gustiness * 0.3f * MathF.Sin(MathF.Tau * 0.21f * t) + 0.15f * MathF.Sin(MathF.Tau * 0.53f * t + 1f);
            float n = s.Noise();
            low += OnePole(220f) * (n - low);
            x[i] = (low * 1.2f + band.Process(n, centre * (0.7f + 0.6f * gust), 3f) * whistle) * gust;
        }
        return x;
    }

    static float[] Water(uint seed, float level, float hum)
    {
        var s = new Synth(seed);
        var x = Buffer(Seconds);
        var band = new BandPass();
        float low = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            // Waves slapping the quay every second or two, a distant harbour hum underneath.
            float wave = MathF.Pow(0.5f + 0.5f * MathF.Sin(MathF.Tau * 0.62f * t), 3f) + 0.4f * MathF.Pow(0.5f + 0.5f * MathF.Sin(MathF.Tau * 0.94f * t + 2f), 4f);
            float n = s.Noise();
            low += OnePole(400f) * (n - low);
            // The wave moves both the band's centre, from 700 Hz to at most 1400 Hz, and its
            // loudness. The hum is added outside level, so level does not change it.
            x[i] = (band.Process(n, 700f + 500f * wave, 1.2f) * 0.5f * wave + low * 0.3f) * level + 0.08f * MathF.Sin(MathF.Tau * hum * t);
        }
        return x;
    }

    static float[] Jungle(uint seed)
    {
        var s = new Synth(seed);
        var x = Buffer(Seconds);
        var band = new BandPass();
        // Cicadas: a buzzing band of noise that swells; birds: short falling whistles dotted about.
        var calls = new (float at, float hz, float length)[14];
        // Drawn before the sample loop, so each call keeps its time and pitch. The latest start is
        // 5.9 s and the longest call 0.25 s, so all finish inside the buffer.
        for (int c = 0; c < calls.Length; c++) calls[c] = (s.Range(0f, Seconds - 0.5f), s.Range(1800f, 3400f), s.Range(0.08f, 0.25f));
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            float n = s.Noise();
            float buzz = band.Process(n, 4200f, 6f) * (0.5f + 0.5f * MathF.Sin(MathF.Tau * 0.3f * t)) * (0.6f + 0.4f * MathF.Sin(MathF.Tau * 38f * t));
            float birds = 0f;
            foreach (var (at, hz, length) in calls)
            {
                float u = t - at;
                if (u < 0f || u > length) continue;
                // Because the falling term is multiplied by u again, the heard pitch drops by 1800
                // Hz, not 900: a 2400 Hz call ends near 600 Hz. The half sine brings it in and out
                // at zero, avoiding clicks.
                birds += MathF.Sin(MathF.Tau * (hz - 900f * u / length) * u) * MathF.Sin(MathF.PI * u / length);
            }
            x[i] = buzz * 0.35f + birds * 0.25f;
        }
        return x;
    }

    static float[] Clanks(uint seed)
    {
        var s = new Synth(seed);
        // The offset seed gives the wind bed a different seed from the one that places the knocks.
        var x = Wind(seed + 100, 300f, 0.2f, 0.5f);
        for (int i = 0; i < x.Length; i++) x[i] *= 0.5f;
        // Metal knocks and a creak, ringing off in the yard.
        for (int k = 0; k < 7; k++)
        {
            int at = (int)(s.Range(0f, Seconds - 1f) * Rate);
            float hz = s.Range(300f, 1400f), tau = s.Range(0.1f, 0.4f);
            for (int i = 0; i < (int)(1f * Rate) && at + i < x.Length; i++)
            {
                float u = i / (float)Rate;
                // The 2.7 ratio is not a whole multiple, which makes the tone ring like metal.
                // Knocks add to the bed, so they may overlap.
                x[at + i] += 0.35f * (MathF.Sin(MathF.Tau * hz * u) + 0.5f * MathF.Sin(MathF.Tau * hz * 2.7f * u)) * Decay(u, tau);
            }
        }
        return x;
    }

    static float[] Rain(uint seed)
    {
        var s = new Synth(seed);
        var x = Buffer(Seconds);
        var band = new BandPass();
        float low = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            float n = s.Noise();
            low += OnePole(90f) * (n - low);
            // Hiss of rain, the odd fat drop, and thunder rolling in the second half.
            float hiss = band.Process(n, 3000f, 0.7f) * 0.5f;
            float drop = s.Noise() > 0.9993f ? 1f : 0f;
            // Thunder is no separate sound: it raises the gain of the low noise already running,
            // and is zero until 3 seconds.
            float thunder = t > 3f ? Decay(t - 3f, 1.4f) * Rise(t - 3f, 0.3f) * 3f : 0f;
            x[i] = hiss + drop * 0.4f + low * (0.8f + thunder);
        }
        return x;
    }

    static float[] Hum(uint seed, float hz, float buzz, float pulse)
    {
        var s = new Synth(seed);
        var x = Buffer(Seconds);
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            // Swings between 1 - pulse and 1: pulse 0 holds a steady level, 0.5 dips to half.
            float p = 1f - pulse * 0.5f * (1f + MathF.Sin(MathF.Tau * 0.625f * t));
            float tone = MathF.Sin(MathF.Tau * hz * t) + 0.5f * MathF.Sin(MathF.Tau * hz * 2f * t) + buzz * 0.3f * MathF.Sign(MathF.Sin(MathF.Tau * hz * 3f * t));
            x[i] = (tone * 0.3f + s.Noise() * 0.03f) * p;
        }
        return x;
    }

    static float[] Rumble(uint seed)
    {
        var s = new Synth(seed);
        var x = Buffer(Seconds);
        var band = new BandPass();
        float low = 0f;
        var bubbles = new (float at, float hz)[24];
        for (int b = 0; b < bubbles.Length; b++) bubbles[b] = (s.Range(0f, Seconds - 0.2f), s.Range(120f, 420f));
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Rate;
            float n = s.Noise();
            low += OnePole(50f) * (n - low);
            float hiss = band.Process(n, 5000f, 1f) * 0.08f * (0.5f + 0.5f * MathF.Sin(MathF.Tau * 0.4f * t));
            float pop = 0f;
            foreach (var (at, hz) in bubbles)
            {
                float u = t - at;
                if (u < 0f || u > 0.15f) continue;
                // The factor 1 + 2u makes the heard pitch climb as 1 + 4u, so a 200 Hz bubble
                // reaches 320 Hz at its 0.15 s cutoff.
                pop += MathF.Sin(MathF.Tau * hz * (1f + 2f * u) * u) * Decay(u, 0.04f);
            }
            x[i] = low * 3f + hiss + pop * 0.3f;
        }
        return x;
    }
}
