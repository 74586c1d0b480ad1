namespace Wreckfield.Platform.Loop;

/// <summary>
/// The loop's clock. Inside a physics step <see cref="DeltaTime"/> is the step length.
/// </summary>
public static class Time
{
    /// <summary>Seconds of game time this frame (scaled), or the step length inside a physics step.</summary>
    public static float DeltaTime { get; internal set; }

    /// <summary>Real seconds this frame, unaffected by the time scale.</summary>
    public static float UnscaledDeltaTime { get; internal set; }

    /// <summary>Length of one physics step in game seconds (0.02 unless set).</summary>
    public static float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Speed of game time: 1 normal, 0 paused.</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? Math.Clamp(value, 0f, 100f) : 1f;
    }
    static float _timeScale = 1f;

    /// <summary>Game seconds since the engine started (scaled).</summary>
    public static float Elapsed => (float)ElapsedPrecise;

    /// <summary>Game seconds since the engine started, in double precision.</summary>
    public static double ElapsedPrecise { get; internal set; }

    /// <summary>Real seconds since the engine started.</summary>
    public static double UnscaledElapsed { get; internal set; }

    /// <summary>Frames completed since the engine started.</summary>
    public static long FrameCount { get; internal set; }

    /// <summary>True while the physics step hooks run.</summary>
    public static bool InPhysicsStep { get; internal set; }

    /// <summary>The longest frame the game advances by; a slower frame is cut so physics cannot spiral.</summary>
    public static float MaximumDeltaTime { get; set; } = 0.1f;

    /// <summary>The frame rate asked of the host (0 = as fast as possible).</summary>
    public static int TargetFrameRate
    {
        get => _target;
        set { _target = Math.Max(0, value); TargetFrameRateChanged?.Invoke(_target); }
    }
    static int _target = 60;

    /// <summary>Raised when the requested frame rate changes (the window host follows it).</summary>
    public static event Action<int>? TargetFrameRateChanged;

    /// <summary>Back to the start-up values.</summary>
    internal static void Reset()
    {
        DeltaTime = UnscaledDeltaTime = 0f;
        FixedDeltaTime = 0.02f;
        _timeScale = 1f;
        ElapsedPrecise = UnscaledElapsed = 0;
        FrameCount = 0;
        InPhysicsStep = false;
        MaximumDeltaTime = 0.1f;
        _target = 60;
    }
}
