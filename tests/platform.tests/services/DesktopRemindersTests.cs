/*
 * Drives LocalNotifications with DesktopCommands replaced, and checks which path it picks: timers,
 * the desktop's notification service or the game itself. Desktop resets the service, points it at
 * a folder of its own and installs a fake runner, which notes each command in _commands. Every
 * test flushes before it looks at commands, files or the path, because the sending may still be
 * under way. The state is static, so Dispose puts the real runner and lookup back.
 */
using System.Text.Json;
using Wreckfield.Platform.Services;

namespace Wreckfield.Platform.Tests.Services;

/// <summary>
/// The reminders on desktops that have a service manager or a notification service: the commands they become, with
/// the desktop's programs replaced by a recorder that answers as a real desktop would.
/// </summary>
[Collection("engine")]
public sealed class DesktopRemindersTests : IDisposable
{
    // The real runner and lookup, taken before any test replaces them.
    static readonly DesktopCommands.Runner RealRun = DesktopCommands.Run;
    static readonly Func<string, bool> RealExists = DesktopCommands.Exists;

    /// <summary>
    /// The runner may be called from another thread than the test's, so each access takes the lock.
    /// </summary>
    readonly List<string[]> _commands = [];
    /// <summary>
    /// xunit makes a new instance for each test, so no schedule file carries over from one to the
    /// next.
    /// </summary>
    readonly string _folder = Directory.CreateTempSubdirectory("wreckfield-desktop-reminders-").FullName;
    static readonly NotificationChannel Channel = new() { Id = "channel_id", Name = "Default Channel", Importance = 4 };

    /// <summary>
    /// Here timers says whether the service manager answers, and installed which programs can be
    /// found. The two are separate, since systemctl may be present with no session to talk to. A
    /// schedule file that should be found at the start is written before this call.
    /// </summary>
    void Desktop(bool timers, params string[] installed)
    {
        // Comes before the settings below, so that it cannot undo them.
        LocalNotifications.Reset();
        LocalNotifications.ProbeDesktop = true;
        LocalNotifications.Folder = _folder;
        DesktopCommands.Exists = installed.Contains;
        DesktopCommands.Run = (program, arguments) =>
        {
            // The program goes in front of its arguments, which is what Commands filters on.
            lock (_commands) _commands.Add([program, .. arguments]);
            // Exit code 0 means a session that can hold timers; 1 makes the service look further.
            if (program == "systemctl" && arguments.Contains("show-environment")) return (timers ? 0 : 1, timers ? "HOME=/home/player" : "Failed to connect to bus");
            // The form in which gdbus prints a true answer: some program owns the notification
            // name.
            if (program == "gdbus" && arguments.Contains("org.freedesktop.DBus.NameHasOwner")) return (0, "(true,)");
            return (0, "");
        };
    }

    /// <summary>
    /// Flushes first, so that work still waiting is noted, and returns a copy that later commands
    /// cannot change.
    /// </summary>
    List<string[]> Commands(string program)
    {
        Assert.True(LocalNotifications.Flush(TimeSpan.FromSeconds(20)));
        lock (_commands) return [.. _commands.Where(c => c[0] == program)];
    }

    [Fact]
    public void With_the_service_manager_each_reminder_becomes_a_timer_named_by_its_identifier_and_sending_again_replaces_it()
    {
        Desktop(timers: true, "systemd-run", "systemctl", "notify-send", "gdbus");
        // 07:08:09 at two hours ahead of UTC is 05:08:09 UTC, the time expected in the timer
        // below.
        var fire = new DateTimeOffset(2031, 5, 6, 7, 8, 9, TimeSpan.FromHours(2));
        LocalNotifications.DeleteNotificationChannel("channel_id");
        LocalNotifications.RegisterNotificationChannel(Channel);
        LocalNotifications.SendNotification(new LocalNotification("Wreckfield", "It's been a week!", fire), "channel_id", 3);
        LocalNotifications.SendNotification(new LocalNotification("Wreckfield", "It's been a week!", fire), "channel_id", 3);

        Assert.True(LocalNotifications.Flush(TimeSpan.FromSeconds(20)));
        Assert.Equal(NotificationPath.Timers, LocalNotifications.Path);
        var control = Commands("systemctl").Select(c => string.Join(' ', c)).ToList();
        // The whole list in order: one probe, one clearing of old timers, then a stop and a reset
        // for each send. The reset matters because systemd keeps a failed unit under its name,
        // which would block a new one of that name.
        Assert.Equal(
        [
            "systemctl --user show-environment",
            "systemctl --user stop wreckfield-reminder-*.timer",
            "systemctl --user stop wreckfield-reminder-3.timer",
            "systemctl --user reset-failed wreckfield-reminder-3.timer wreckfield-reminder-3.service",
            "systemctl --user stop wreckfield-reminder-3.timer",
            "systemctl --user reset-failed wreckfield-reminder-3.timer wreckfield-reminder-3.service",
        ], control);
        var timers = Commands("systemd-run");
        Assert.Equal(2, timers.Count);
        Assert.Contains("--unit=wreckfield-reminder-3", timers[0]);
        Assert.Contains("--on-calendar=2031-05-06 05:08:09 UTC", timers[0]);
        // The text goes to notify-send as one argument of its own, after "--": nothing in it is read as an option.
        Assert.Equal(["--", "notify-send", "--app-name=Wreckfield", "--", "Wreckfield", "It's been a week!"], timers[0][^6..]);
        // The service manager holds the timers, so no schedule is kept on disk.
        Assert.False(File.Exists(Path.Combine(_folder, LocalNotifications.ScheduleFile)));
    }

    [Fact]
    public void With_only_a_notification_service_the_schedule_is_kept_and_what_came_due_shows_through_it_at_the_next_start()
    {
        // Five minutes overdue, and under the same id 1 as the reminder sent below: it has to be
        // shown before that one takes its place.
        File.WriteAllText(Path.Combine(_folder, LocalNotifications.ScheduleFile), JsonSerializer.Serialize(new[]
        {
            new { Id = 1, Channel = "channel_id", Title = "Wreckfield", Text = "It's time: \\ come back", FireTime = DateTimeOffset.Now.AddMinutes(-5) },
        }));
        // systemctl is found but does not answer, and notify-send is missing, which leaves gdbus.
        Desktop(timers: false, "systemctl", "systemd-run", "gdbus");
        LocalNotifications.DeleteNotificationChannel("channel_id");
        LocalNotifications.RegisterNotificationChannel(Channel);
        LocalNotifications.SendNotification(new LocalNotification("Wreckfield", "later", DateTimeOffset.Now.AddHours(24)), "channel_id", 1);

        Assert.True(LocalNotifications.Flush(TimeSpan.FromSeconds(20)));
        Assert.Equal(NotificationPath.Desktop, LocalNotifications.Path);
        var notify = Commands("gdbus").Where(c => c.Contains("org.freedesktop.Notifications.Notify")).ToList();
        var shown = Assert.Single(notify);
        // gdbus reads these as GVariant text, so strings stand in single quotes and a quote or
        // backslash inside gets a backslash before it. The one backslash in the text therefore
        // arrives as two.
        Assert.Equal(["--", "'Wreckfield'", "0", "''", "'Wreckfield'", @"'It\'s time: \\ come back'", "[]", "{}", "-1"], shown[^9..]);
        Assert.Empty(Commands("systemd-run"));
        var kept = JsonSerializer.Deserialize<List<JsonElement>>(File.ReadAllText(Path.Combine(_folder, LocalNotifications.ScheduleFile)))!;
        // The reminder that was shown has left the file, and the later one waits there alone.
        Assert.Equal("later", Assert.Single(kept).GetProperty("Text").GetString());
    }

    [Fact]
    public void A_damaged_schedule_is_set_aside_and_a_fresh_one_begins()
    {
        string file = Path.Combine(_folder, LocalNotifications.ScheduleFile);
        File.WriteAllText(file, "{ not json");
        // With no program installed neither desktop path is open, so the game has to show its
        // reminders itself.
        Desktop(timers: false);
        // Announced before the calls that lead to the schedule being read, as the damaged file is
        // reported as an error.
        Wreckfield.Tests.ErrorLines.Expect("cannot be read");
        LocalNotifications.RegisterNotificationChannel(Channel);
        LocalNotifications.SendNotification(new LocalNotification("Wreckfield", "back", DateTimeOffset.Now.AddHours(24)), "channel_id", 1);
        Assert.True(LocalNotifications.Flush(TimeSpan.FromSeconds(20)));
        Assert.Equal(NotificationPath.InGame, LocalNotifications.Path);
        // The damaged file is kept under a new name rather than overwritten.
        Assert.Single(Directory.GetFiles(_folder, LocalNotifications.ScheduleFile + ".corrupt-*"));
        Assert.Contains("back", File.ReadAllText(file));
    }

    public void Dispose()
    {
        // Done while the fake runner is still in place, so nothing this sets off can reach a real
        // program.
        LocalNotifications.Reset();
        DesktopCommands.Run = RealRun;
        DesktopCommands.Exists = RealExists;
        // A folder that cannot be removed must not fail a test that has passed.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
