namespace Wreckfield.Platform;

/// <summary>
/// The one random source of play: every random choice made while a scene plays (a crash's steering and sound,
/// particles, a pointer's start) draws from it, so a run can be played again exactly from its seed. Each scene
/// switch starts a fresh stream from the process's seed and the number of scenes loaded so far, so run two of a
/// session does not repeat run one, yet the whole session repeats from the same seed.
/// </summary>
/// <remarks>
/// SplitMix64: a few multiplies per draw, no allocation, good enough for play (not for secrets).
/// </remarks>
public static class RandomSource
{
    /// <summary>The seed tests and tools start from unless they choose one.</summary>
    public const ulong DefaultSeed = 1;

    static ulong _state;
    static uint _scenes;

    static RandomSource() => Start(DefaultSeed);

    /// <summary>The seed the session started from.</summary>
    public static ulong Seed { get; private set; }

    /// <summary>Scenes begun since <see cref="Start"/>.</summary>
    public static uint ScenesBegun => _scenes;

    /// <summary>Starts the session's streams over from <paramref name="seed"/>.</summary>
    public static void Start(ulong seed)
    {
        Seed = seed;
        _scenes = 0;
        _state = Mix(seed);
    }

    /// <summary>A seed nobody chose: for a session started without one.</summary>
    public static ulong FreshSeed() => (ulong)Random.Shared.NextInt64(1, int.MaxValue);

    /// <summary>Begins the stream of the next scene; the engine calls it at every switch.</summary>
    public static void BeginScene()
    {
        _scenes++;
        _state = Mix(Seed + 0x9E3779B97F4A7C15ul * _scenes);
    }

    /// <summary>Thirty-two random bits.</summary>
    public static uint NextUInt() => (uint)(NextULong() >> 32);

    /// <summary>A float in [0, 1).</summary>
    public static float Next01() => (NextULong() >> 40) * (1f / 16777216f);

    /// <summary>An integer in [0, <paramref name="count"/>); 0 for a count below 1.</summary>
    public static int Next(int count) => count <= 1 ? 0 : (int)((NextULong() >> 33) % (ulong)count);

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static float Range(float min, float max) => min + (max - min) * Next01();

    static ulong NextULong()
    {
        _state += 0x9E3779B97F4A7C15ul;
        return Mix(_state);
    }

    static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9ul;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBul;
        return z ^ (z >> 31);
    }
}
