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

    /// <summary>The vehicle the bot drives (a template name), or null for the one the garage shows.</summary>
    public string? AutoplayVehicle { get; set; }
}
