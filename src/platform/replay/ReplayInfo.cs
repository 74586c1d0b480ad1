namespace Wreckfield.Platform.Replay;

/// <summary>What a replay file says of its run beside the poses: where, with what, from which seed, and what it paid.</summary>
public sealed class ReplayInfo
{
    public string Theme { get; init; } = "";
    public string Vehicle { get; init; } = "";
    public ulong Seed { get; init; }

    /// <summary>Game seconds between two recorded steps.</summary>
    public float StepSeconds { get; init; } = 0.02f;

    public int Score { get; init; }
    public float Distance { get; init; }
    public int CrashScore { get; init; }

    /// <summary>The recorded id of the player's vehicle, and of the camera.</summary>
    public int VehicleId { get; init; }
    public int CameraId { get; init; }

    /// <summary>The layout of the file it was read from (this build's when it was not read from one).</summary>
    public ushort FileVersion { get; init; } = ReplayFile.Version;
}
