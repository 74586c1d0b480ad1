namespace Wreckfield.Platform.Services;

/// <summary>How this desktop shows reminders.</summary>
public enum NotificationPath
{
    /// <summary>Not decided yet (nothing has been asked of the service).</summary>
    Unknown,
    /// <summary>Each reminder is a timer of the user's service manager: it shows at its time even while the game is closed.</summary>
    Timers,
    /// <summary>Reminders are kept in the data folder and shown through the desktop's notifications at the next start after their time.</summary>
    Desktop,
    /// <summary>Reminders are kept in the data folder and shown in the game itself at the next start after their time.</summary>
    InGame,
}
