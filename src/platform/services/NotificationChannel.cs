namespace Wreckfield.Platform.Services;

/// <summary>
/// A channel that local notifications are sent on, as the phone-style services know it. On the desktop only the
/// identifier matters (it names what is scheduled); the rest is kept so that a platform with channels can use it.
/// </summary>
public sealed record NotificationChannel
{
    public required string Id { get; init; }
    public string Name { get; init; } = "";
    public string Description { get; init; } = "";
    /// <summary>0 none, 2 low, 3 default, 4 high.</summary>
    public int Importance { get; init; } = 3;
    public bool CanBypassDnd { get; init; }
    public bool CanShowBadge { get; init; }
    public bool EnableLights { get; init; }
    public bool EnableVibration { get; init; }
    public long[]? VibrationPattern { get; init; }
    /// <summary>-1 secret, 0 private, 1 public.</summary>
    public int LockScreenVisibility { get; init; }
}
