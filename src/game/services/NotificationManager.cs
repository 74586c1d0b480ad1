using Wreckfield.Platform;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.Services;
using Wreckfield.Platform.Store;

namespace Wreckfield.Game.Services;

/// <summary>
/// Schedules the reminders that ask the player back: on creation the channel is made afresh and every message of
/// the schedule is sent again under the same identifier (1, 2, 3, ...), to show its hours after this start. With
/// reminders switched off (the settings page, or --no-notifications) the channel is only deleted, which also removes
/// whatever was scheduled before.
/// </summary>
public class NotificationManager : Component
{
    /// <summary>One reminder of the schedule.</summary>
    [Serializable]
    public sealed class Notification
    {
        /// <summary>The reminder's body text.</summary>
        public string Message = "";
        /// <summary>Hours from scheduling to showing.</summary>
        public int Delay;
    }

    public const string ChannelId = "channel_id";

    /// <summary>The title of every reminder.</summary>
    public string _gameName = "Test";

    /// <summary>The schedule, in order.</summary>
    public List<Notification> _notifications = [];

    /// <summary>Set for a run started with --no-notifications: nothing is scheduled, whatever the setting says.</summary>
    public static bool SwitchedOffForRun { get; set; }

    /// <summary>The player's "Reminders" switch as stored (on unless switched off).</summary>
    public static bool RemindersSetting => Prefs.GetInt(ServiceKeys.Reminders, 1) == 1;

    /// <summary>True while reminders are scheduled: the player's switch is on and the run did not turn them off.</summary>
    public static bool RemindersOn => RemindersSetting && !SwitchedOffForRun;

    // The schedule of the last manager, so that switching reminders back on in the settings schedules at once.
    static NotificationManager? _last;

    protected override void OnCreated()
    {
        _last = this;
        Notifcations();
    }

    /// <summary>Deletes and registers the channel, then sends every reminder of the schedule.</summary>
    public void Notifcations()
    {
        LocalNotifications.Enabled = RemindersOn;
        LocalNotifications.DeleteNotificationChannel(ChannelId);
        if (!RemindersOn)
        {
            Log.Info(SwitchedOffForRun ? "reminders are off for this run (--no-notifications): nothing is scheduled" : "reminders are switched off: nothing is scheduled");
            return;
        }
        LocalNotifications.RegisterNotificationChannel(new NotificationChannel
        {
            Id = ChannelId,
            Name = "Default Channel",
            Description = "Generic notifications",
            Importance = 4,
            CanBypassDnd = false,
            CanShowBadge = false,
            EnableLights = false,
            EnableVibration = false,
            VibrationPattern = null,
            LockScreenVisibility = 0,
        });
        for (int i = 0; i < _notifications.Count; i++)
            SendNotification(ChannelId, i + 1, _gameName, _notifications[i].Message, _notifications[i].Delay);
    }

    /// <summary>Schedules one reminder to show a number of whole hours from now (zero or less: now).</summary>
    public void SendNotification(string channel, int notificationID, string title, string text, int time)
    {
        var fireTime = DateTimeOffset.Now.AddHours(time);
        LocalNotifications.SendNotification(new LocalNotification(title, text, fireTime), channel, notificationID);
    }

    /// <summary>The settings page's switch: off removes what is scheduled; on schedules the last schedule again.</summary>
    public static void SetReminders(bool on)
    {
        Prefs.SetInt(ServiceKeys.Reminders, on ? 1 : 0);
        if (_last is { } manager) manager.Notifcations();
        else
        {
            LocalNotifications.Enabled = RemindersOn;
            if (!on) LocalNotifications.DeleteNotificationChannel(ChannelId);
        }
    }

    internal static void ResetStatics()
    {
        _last = null;
        SwitchedOffForRun = false;
    }
}
