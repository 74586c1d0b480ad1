using System.Globalization;
using System.Text.Json;

namespace Wreckfield.Platform.Services;

/// <summary>
/// Local notifications on the desktop. Where the user's service manager can run timers, each notification becomes
/// a timer named after its identifier that shows it through the desktop's notifications at its time, even while
/// the game is closed; sending under the same identifier again replaces it. Elsewhere the schedule is kept in the
/// data folder, and notifications whose time has come are shown at the next start, through the desktop's
/// notification service where there is one and in the game otherwise (<see cref="TakeDue"/>).
/// Calls return at once: the work runs in order on a worker, and each step logs one line.
/// </summary>
public static class LocalNotifications
{
    /// <summary>Name of the kept schedule in the data folder.</summary>
    public const string ScheduleFile = "reminders.json";

    /// <summary>Name shown as the sender of desktop notifications.</summary>
    public static string AppName { get; set; } = "Wreckfield";

    static readonly object Gate = new();
    static Task _tail = Task.CompletedTask;
    static readonly List<LocalNotification> Due = [];
    static volatile int _dueCount;
    static volatile NotificationPath _path;
    static string? _folder;
    static bool _enabled = true;
    static bool _started;
    static readonly Dictionary<string, NotificationChannel> Channels = [];

    /// <summary>The data folder that keeps the schedule; null keeps it in memory only (tests, no folder).</summary>
    public static string? Folder
    {
        get { lock (Gate) return _folder; }
        set { lock (Gate) _folder = value; }
    }

    /// <summary>
    /// False while the player has switched reminders off: nothing new is scheduled and nothing kept from before is
    /// shown. Set it before the first call of a run.
    /// </summary>
    public static bool Enabled
    {
        get { lock (Gate) return _enabled; }
        set { lock (Gate) _enabled = value; }
    }

    /// <summary>
    /// Whether to look for the desktop's timers and notification service at all; tests switch it off so that they
    /// never schedule anything on the machine they run on.
    /// </summary>
    public static bool ProbeDesktop { get; set; } = true;

    /// <summary>How reminders are shown here, once the first call has found out.</summary>
    public static NotificationPath Path => _path;

    /// <summary>Reminders whose time came while the game was closed, waiting for the game to show them.</summary>
    public static int DueCount => _dueCount;

    /// <summary>Takes the reminders waiting to be shown in the game (empty on the other paths).</summary>
    public static List<LocalNotification> TakeDue()
    {
        lock (Gate)
        {
            var taken = new List<LocalNotification>(Due);
            Due.Clear();
            _dueCount = 0;
            return taken;
        }
    }

    /// <summary>Removes a channel and everything scheduled on it (harmless when there is none).</summary>
    public static void DeleteNotificationChannel(string channelId) => Enqueue(() =>
    {
        lock (Gate) Channels.Remove(channelId);
        var kept = Load();
        int removed = kept.RemoveAll(r => r.Channel == channelId);
        Save(kept);
        if (_path == NotificationPath.Timers)
        {
            var r = DesktopCommands.Run("systemctl", ["--user", "stop", DesktopCommands.UnitPrefix + "*.timer"]);
            Log.Info($"reminders: channel \"{channelId}\" deleted; its timers stopped{(r.Exit == 0 ? "" : " (systemctl: " + Trim(r.Output) + ")")}");
        }
        else Log.Info($"reminders: channel \"{channelId}\" deleted; {removed} kept reminder(s) removed");
    });

    /// <summary>Registers a channel; notifications are sent on it by its identifier.</summary>
    public static void RegisterNotificationChannel(NotificationChannel channel) => Enqueue(() =>
    {
        lock (Gate) Channels[channel.Id] = channel;
        Log.Info($"reminders: channel \"{channel.Id}\" ({channel.Name}, importance {channel.Importance}) registered; reminders go {Describe(_path)}");
    });

    /// <summary>Schedules a notification on a channel under an identifier, replacing any scheduled under the same one.</summary>
    public static void SendNotification(LocalNotification notification, string channelId, int id) => Enqueue(() =>
    {
        if (!Enabled) { Log.Info($"reminders: {id} not scheduled: reminders are switched off"); return; }
        bool known;
        lock (Gate) known = Channels.ContainsKey(channelId);
        if (!known) { Log.Warning($"reminders: {id} not scheduled: channel \"{channelId}\" is not registered"); return; }
        string when = notification.FireTime.UtcDateTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) + " UTC";
        if (notification.FireTime <= DateTimeOffset.Now)
        {
            ShowNow([new Kept(id, channelId, notification.Title, notification.Text, notification.FireTime)], $"reminders: {id} is due at once");
            return;
        }
        if (_path == NotificationPath.Timers && notification.FireTime > DateTimeOffset.Now)
        {
            string unit = DesktopCommands.UnitName(id);
            // Stop the one scheduled under this identifier before, so that scheduling again replaces it.
            DesktopCommands.Run("systemctl", ["--user", "stop", unit + ".timer"]);
            DesktopCommands.Run("systemctl", ["--user", "reset-failed", unit + ".timer", unit + ".service"]);
            var show = DesktopCommands.ShowCommand(AppName, notification.Title, notification.Text)!;
            var r = DesktopCommands.Run("systemd-run", DesktopCommands.TimerCommand(id, notification.FireTime, show));
            if (r.Exit == 0) { Log.Info($"reminders: {id} scheduled as the user timer {unit}.timer for {when}"); return; }
            Log.Warning($"reminders: the user timer {unit}.timer could not be made ({Trim(r.Output)}); {id} is kept for the next start instead");
        }
        var kept = Load();
        kept.RemoveAll(r => r.Id == id);
        kept.Add(new Kept(id, channelId, notification.Title, notification.Text, notification.FireTime));
        Save(kept);
        Log.Info($"reminders: {id} kept in {ScheduleFile} for {when}; it shows {Describe(_path == NotificationPath.Timers ? NotificationPath.Desktop : _path)} at the first start after that");
    });

    /// <summary>Waits until every call made so far has been carried out (tests, and before the program ends).</summary>
    public static bool Flush(TimeSpan timeout)
    {
        Task tail;
        lock (Gate) tail = _tail;
        try { return tail.Wait(timeout); }
        catch (AggregateException) { return true; }
    }

    /// <summary>Forgets the channels, the path and the waiting reminders (tests; a fresh start).</summary>
    public static void Reset()
    {
        Flush(TimeSpan.FromSeconds(10));
        lock (Gate)
        {
            Channels.Clear();
            Due.Clear();
            _dueCount = 0;
            _path = NotificationPath.Unknown;
            _started = false;
            _enabled = true;
            _folder = null;
            _memory = [];
        }
    }

    static void Enqueue(Action work)
    {
        lock (Gate) _tail = _tail.ContinueWith(_ => Safe(work), TaskScheduler.Default);
    }

    static void Safe(Action work)
    {
        try
        {
            StartOnce();
            work();
        }
        catch (Exception e) { Log.Error($"reminders: {e.GetType().Name}: {e.Message}"); }
    }

    /// <summary>Finds the path and collects what came due while the game was closed.</summary>
    static void StartOnce()
    {
        lock (Gate) { if (_started) return; _started = true; }
        _path = !ProbeDesktop ? NotificationPath.InGame
            : DesktopCommands.HasTimers() && DesktopCommands.ShowCommand(AppName, "", "") != null ? NotificationPath.Timers
            : DesktopCommands.HasNotificationDaemon() && DesktopCommands.ShowCommand(AppName, "", "") != null ? NotificationPath.Desktop
            : NotificationPath.InGame;
        var kept = Load();
        var now = DateTimeOffset.Now;
        var due = kept.Where(r => r.FireTime <= now).OrderBy(r => r.FireTime).ToList();
        if (due.Count == 0)
        {
            Log.Info($"reminders: they go {Describe(_path)}; none came due while the game was closed");
            return;
        }
        kept.RemoveAll(due.Contains);
        Save(kept);
        if (!Enabled) { Log.Info($"reminders: {due.Count} that came due are dropped: reminders are switched off"); return; }
        ShowNow(due, $"reminders: {due.Count} came due while the game was closed");
    }

    /// <summary>Shows reminders whose time has come: through the desktop's notifications, or handed to the game.</summary>
    static void ShowNow(List<Kept> due, string what)
    {
        if (_path == NotificationPath.InGame)
        {
            lock (Gate)
            {
                Due.AddRange(due.Select(r => new LocalNotification(r.Title, r.Text, r.FireTime)));
                _dueCount = Due.Count;
            }
            Log.Info(what + "; the game shows it");
            return;
        }
        int shown = 0;
        foreach (var r in due)
            if (DesktopCommands.ShowCommand(AppName, r.Title, r.Text) is { } show && DesktopCommands.Run(show[0], show[1..]).Exit == 0) shown++;
        Log.Info(what + $"; {shown} of {due.Count} shown through the desktop's notifications");
    }

    static string Describe(NotificationPath path) => path switch
    {
        NotificationPath.Timers => "through timers of the user's service manager",
        NotificationPath.Desktop => "through the desktop's notifications",
        _ => "in the game",
    };

    static string Trim(string text)
    {
        text = text.Trim().ReplaceLineEndings(" ");
        return text.Length <= 120 ? text : text[..117] + "...";
    }

    // ---- the kept schedule ------------------------------------------------------------------------

    internal sealed record Kept(int Id, string Channel, string Title, string Text, DateTimeOffset FireTime);

    static List<Kept> _memory = [];

    static string? FilePath
    {
        get { var f = Folder; return f == null ? null : System.IO.Path.Combine(f, ScheduleFile); }
    }

    static List<Kept> Load()
    {
        string? path = FilePath;
        if (path == null) { lock (Gate) return [.. _memory]; }
        if (!File.Exists(path)) return [];
        try
        {
            var list = JsonSerializer.Deserialize<List<Kept>>(File.ReadAllText(path));
            return list?.Where(r => r is { Title: not null, Text: not null, Channel: not null }).ToList() ?? [];
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // A damaged schedule costs only its reminders: it is set aside and a fresh one begins.
            Log.Error($"reminders: {path} cannot be read ({e.Message}); it is moved aside and a fresh schedule begins");
            try { File.Move(path, path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmssZ", CultureInfo.InvariantCulture), overwrite: true); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { }
            return [];
        }
    }

    static void Save(List<Kept> kept)
    {
        string? path = FilePath;
        if (path == null) { lock (Gate) _memory = [.. kept]; return; }
        try
        {
            if (kept.Count == 0) { File.Delete(path); return; }
            string temp = path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(kept));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"reminders: {path} cannot be written ({e.Message}); the schedule lasts only this run");
        }
    }
}
