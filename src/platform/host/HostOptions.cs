namespace Wreckfield.Platform.Host;

/// <summary>What the command line asked of a host (window or headless).</summary>
public sealed class HostOptions
{
    /// <summary>Run without a window, with a fixed frame time and null outputs.</summary>
    public bool Headless { get; set; }

    /// <summary>Stop after this many frames (null: run until closed or the scene ends the run).</summary>
    public int? Frames { get; set; }

    /// <summary>The scene to start in (null: the first of the build list).</summary>
    public string? Scene { get; set; }

    /// <summary>The data folder (saves and the log), already resolved to an absolute path.</summary>
    public string DataDir { get; set; } = "";

    /// <summary>Seconds per frame in the headless host.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    /// <summary>Write a PNG of the last frame here and exit (window host).</summary>
    public string? Screenshot { get; set; }

    /// <summary>Window size in pixels, when given on the command line.</summary>
    public (int Width, int Height)? WindowSize { get; set; }

    /// <summary>Show the developer panel.</summary>
    public bool Dev { get; set; }

    /// <summary>Make every advert load fail.</summary>
    public bool NoAds { get; set; }

    /// <summary>Download the promotion catalogue from this address instead of the build's own.</summary>
    public string? Catalogue { get; set; }

    /// <summary>Schedule no reminders this run, and remove those scheduled before.</summary>
    public bool NoNotifications { get; set; }

    /// <summary>Let the bot play (number of runs).</summary>
    public int? AutoplayRuns { get; set; }

    /// <summary>Write each finished run's replay file here (--record PATH).</summary>
    public string? Record { get; set; }

    /// <summary>Open this replay file instead of playing (--replay PATH).</summary>
    public string? Replay { get; set; }

    /// <summary>The seed of the session's random source (null: the one it has, fixed in tests).</summary>
    public ulong? Seed { get; set; }

    /// <summary>The vehicle the bot drives (a template name), or null for the one the garage shows.</summary>
    public string? AutoplayVehicle { get; set; }

    // ---- development switches (environment variables, read once by ReadEnvironment; listed in bench/README.md) ----

    /// <summary>Compile the game on spare cores at start (WRECKFIELD_WARMUP=0 turns it off).</summary>
    public bool Warmup { get; set; } = true;

    /// <summary>Write frame times here and run the window unthrottled (WRECKFIELD_FRAME_LOG=path).</summary>
    public string? FrameLog { get; set; }

    /// <summary>Sun shadows in the window (WRECKFIELD_SHADOWS=0 turns them off).</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>MSAA forced on or off (WRECKFIELD_MSAA=1 or 0); null: on unless the GL is a software rasteriser.</summary>
    public bool? Msaa { get; set; }

    /// <summary>Side of the sun's shadow map in texels, 256 to 8192 (WRECKFIELD_SHADOW_MAP=N).</summary>
    public int ShadowMapSize { get; set; } = 1024;

    /// <summary>Flush the GL every N triangles, 0 never (WRECKFIELD_FLUSH=N); null: some thousands on software GL, else never.</summary>
    public int? FlushEveryTriangles { get; set; }

    /// <summary>
    /// Shadow lookups shared out over each 2x2 block of pixels (WRECKFIELD_SHADOW_TAPS=shared) or all four taps in
    /// every pixel (=all); null: shared on software GL only.
    /// </summary>
    public bool? SharedShadowTaps { get; set; }

    /// <summary>Time each drawing pass: "1" waits for the GL after each, "cpu" reads the clock only (WRECKFIELD_PASS_TIMES).</summary>
    public string? PassTimes { get; set; }

    /// <summary>Draw without showing the window (WRECKFIELD_HIDDEN_WINDOW=1; tests and the icon).</summary>
    public bool HiddenWindow { get; set; }

    /// <summary>The render demo shows every widget kind over its scene (WRECKFIELD_GALLERY=0 leaves them out).</summary>
    public bool Gallery { get; set; } = true;

    /// <summary>Reads the WRECKFIELD_* development switches from the environment (or <paramref name="get"/>) into these options.</summary>
    public HostOptions ReadEnvironment(Func<string, string?>? get = null)
    {
        get ??= Environment.GetEnvironmentVariable;
        if (get("WRECKFIELD_WARMUP") == "0") Warmup = false;
        if (get("WRECKFIELD_FRAME_LOG") is { Length: > 0 } log) FrameLog = log;
        if (get("WRECKFIELD_SHADOWS") == "0") Shadows = false;
        Msaa = get("WRECKFIELD_MSAA") switch { "0" => false, "1" => true, _ => Msaa };
        if (int.TryParse(get("WRECKFIELD_SHADOW_MAP"), out int map) && map is >= 256 and <= 8192) ShadowMapSize = map;
        if (int.TryParse(get("WRECKFIELD_FLUSH"), out int flush) && flush >= 0) FlushEveryTriangles = flush;
        SharedShadowTaps = get("WRECKFIELD_SHADOW_TAPS") switch { "shared" => true, "all" => false, _ => SharedShadowTaps };
        if (get("WRECKFIELD_PASS_TIMES") is "1" or "cpu") PassTimes = get("WRECKFIELD_PASS_TIMES");
        if (get("WRECKFIELD_HIDDEN_WINDOW") == "1") HiddenWindow = true;
        if (get("WRECKFIELD_GALLERY") == "0") Gallery = false;
        return this;
    }
}
