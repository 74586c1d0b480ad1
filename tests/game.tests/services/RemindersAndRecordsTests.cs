/*
 * Checks the reminder schedule kept on disk, the switches that clear it, the play records and the
 * analytics start. Folder supplies a temporary directory, Rig points LocalNotifications at it
 * before a scene loads, and Manager creates a reminder component with a chosen schedule. Tests
 * then read the schedule back through Kept, which waits for pending writes first. The notification
 * folder, the saved settings and the analytics switches are static, so the class shares the
 * "engine" collection, whose tests xUnit does not run in parallel with one another.
 */
using System.Numerics;
using System.Text.Json;
using Wreckfield.Content.Scenes;
using Wreckfield.Game.Services;
using Wreckfield.Platform;
using Wreckfield.Platform.Physics;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.Services;
using Wreckfield.Platform.Store;

namespace Wreckfield.Game.Tests.Services;

/// <summary>The reminder schedule as the game keeps it where the desktop has no timers, the switches that remove it, and the play records.</summary>
[Collection("engine")]
public class RemindersAndRecordsTests
{
    /// <summary>
    /// A temporary directory owned by one test. Declare it before the rig: using declarations are
    /// disposed in reverse order, so the directory is deleted after the game has stopped.
    /// </summary>
    sealed class Folder : IDisposable
    {
        public readonly string Path = Directory.CreateTempSubdirectory("wreckfield-reminders-").FullName;
        /// <summary>
        /// The field named Path hides the framework class inside this type, hence the full name.
        /// </summary>
        public string Schedule => System.IO.Path.Combine(Path, LocalNotifications.ScheduleFile);

        /// <summary>
        /// Flushes before reading, because the schedule may still be on its way to disk; a flush
        /// that takes over twenty seconds fails the test. A missing schedule reads as an empty
        /// list.
        /// </summary>
        public List<JsonElement> Kept()
        {
            Assert.True(LocalNotifications.Flush(TimeSpan.FromSeconds(20)));
            return File.Exists(Schedule) ? JsonSerializer.Deserialize<List<JsonElement>>(File.ReadAllText(Schedule))! : [];
        }

        public void Dispose()
        {
            // A directory that cannot be deleted because of an I/O error is left behind rather
            // than failing the test.
            try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Creates the game without a scene, sets the folder, then loads, so that anything in the scene
    /// finds the test's schedule. Pass null to set preferences first and load the scene yourself.
    /// </summary>
    static GameRig Rig(Folder folder, string? scene = "Empty")
    {
        var rig = new GameRig(scene: null);
        LocalNotifications.Folder = folder.Path;
        if (scene != null) rig.Engine.LoadScene(scene);
        return rig;
    }

    /// <summary>
    /// Builds the object switched off so the component does not start before its fields are set. A
    /// null game name leaves the component's own value in place.
    /// </summary>
    static NotificationManager Manager(string? gameName, params (string, int)[] schedule)
    {
        var go = new GameObject("Reminders", null);
        go.SetActive(false);
        var manager = go.AddComponent<NotificationManager>();
        if (gameName != null) manager._gameName = gameName;
        manager._notifications = [.. schedule.Select(s => new NotificationManager.Notification { Message = s.Item1, Delay = s.Item2 })];
        go.SetActive(true); // created now, with its schedule set
        return manager;
    }

    /// <summary>
    /// The second row gives no game name and expects the title "Test". Identifiers follow the order
    /// of the schedule, from 1.
    /// </summary>
    [Theory]
    [InlineData("Wreckfield", "Wreckfield")]
    [InlineData(null, "Test")]
    public void Three_reminders_are_kept_under_identifiers_one_to_three_at_their_hours_and_a_second_start_replaces_them(string? gameName, string title)
    {
        using var folder = new Folder();
        using var rig = Rig(folder);
        (string, int)[] schedule = [("back soon", 24), ("crates wait", 72), ("a week", 168)];
        // Taken before the manager starts. Each fire time must lie between this moment and the
        // time of the check, both moved on by the reminder's hours, so for the first entry the
        // window is 24 hours ahead and only as wide as the test is slow.
        var before = DateTimeOffset.Now;
        Manager(gameName, schedule);
        var kept = folder.Kept();
        Assert.Equal([1, 2, 3], kept.Select(k => k.GetProperty("Id").GetInt32()));
        Assert.All(kept, k => Assert.Equal(title, k.GetProperty("Title").GetString()));
        Assert.Equal(["back soon", "crates wait", "a week"], kept.Select(k => k.GetProperty("Text").GetString()));
        for (int i = 0; i < 3; i++)
        {
            var fire = kept[i].GetProperty("FireTime").GetDateTimeOffset();
            Assert.InRange(fire, before.AddHours(schedule[i].Item2), DateTimeOffset.Now.AddHours(schedule[i].Item2));
        }

        // A second manager with the same schedule must leave three entries, not six.
        Manager(gameName, schedule);
        Assert.Equal([1, 2, 3], folder.Kept().Select(k => k.GetProperty("Id").GetInt32()));
    }

    /// <summary>
    /// The first manager leaves one reminder behind, so the empty result afterwards shows that an
    /// empty schedule removes old entries and does not merely add none.
    /// </summary>
    [Fact]
    public void An_empty_schedule_still_deletes_and_registers_the_channel_and_sends_nothing()
    {
        using var folder = new Folder();
        using var rig = Rig(folder);
        Manager("Wreckfield", ("old", 24));
        Assert.Single(folder.Kept());
        var lines = new List<string>();
        // Locked because lines may be logged from another thread.
        void Listen(LogLevel _, string line) { lock (lines) lines.Add(line); }
        Log.Written += Listen;
        try
        {
            Manager("Wreckfield");
            // Kept flushes the pending work, so its lines are recorded before the listener is
            // removed.
            Assert.Empty(folder.Kept());
        }
        finally { Log.Written -= Listen; }
        Assert.Contains(lines, l => l.Contains("channel \"channel_id\" deleted", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("channel \"channel_id\" (Default Channel, importance 4) registered", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("kept in", StringComparison.Ordinal));
    }

    /// <summary>
    /// Writes a schedule straight to disk, as an earlier run would have left it: one reminder two
    /// hours overdue and one thirty hours ahead. Call it before the scene loads.
    /// </summary>
    static void WriteDue(Folder folder, string text) => File.WriteAllText(folder.Schedule, JsonSerializer.Serialize(new[]
    {
        new { Id = 1, Channel = "channel_id", Title = "Wreckfield", Text = text, FireTime = DateTimeOffset.Now.AddHours(-2) },
        new { Id = 2, Channel = "channel_id", Title = "Wreckfield", Text = "later", FireTime = DateTimeOffset.Now.AddHours(30) },
    }));

    /// <summary>
    /// The overdue reminder must appear as a banner, last through the change to Theme1 and be gone
    /// seven seconds later.
    /// </summary>
    [Fact]
    public void A_reminder_that_came_due_while_the_game_was_closed_shows_in_the_game_at_the_next_start()
    {
        using var folder = new Folder();
        WriteDue(folder, "The ramp is waiting.");
        using var rig = Rig(folder, AdManagerScene.Name);
        var toast = rig.Engine.FindFirst<ReminderToast>(includeInactive: true)!;
        Assert.True(rig.FramesUntil(() => toast._banner!.ActiveInHierarchy, 300));
        Assert.Equal("The ramp is waiting.", toast._message!.Value);
        Assert.Equal("Wreckfield", toast._title!.Value);
        Assert.True(rig.FramesUntil(() => rig.Engine.ActiveSceneName == "Theme1"));
        Assert.True(toast._banner!.ActiveInHierarchy); // the banner stays over the next scene

        var kept = folder.Kept();
        // The scene's own reminders have replaced the old schedule, so the entry "later" is gone
        // too, although it was not yet due.
        Assert.Equal(AdManagerScene.Reminders.Select(r => r.Message), kept.Select(k => k.GetProperty("Text").GetString()));
        rig.Seconds(7f);
        Assert.False(toast._banner.ActiveInHierarchy);
    }

    /// <summary>
    /// Two ways to switch off: a saved preference, and a flag that applies to the current run.
    /// </summary>
    public static TheoryData<string> SwitchedOff => ["setting", "command line"];

    [Theory]
    [MemberData(nameof(SwitchedOff))]
    public void Switched_off_reminders_remove_what_was_scheduled_and_show_nothing(string how)
    {
        using var folder = new Folder();
        WriteDue(folder, "should not show");
        // No scene yet: the switch has to be in place before the promotion scene starts its
        // reminders.
        using var rig = Rig(folder, scene: null);
        if (how == "setting") Prefs.SetInt(ServiceKeys.Reminders, 0);
        else NotificationManager.SwitchedOffForRun = true;
        rig.Engine.LoadScene(AdManagerScene.Name);
        rig.Frames(30);
        Assert.Empty(folder.Kept());
        // Kept also returns an empty list for a schedule that exists but holds nothing, so its
        // removal is checked separately.
        Assert.False(File.Exists(folder.Schedule));
        Assert.Equal(0, LocalNotifications.DueCount);
        Assert.False(rig.Engine.FindFirst<ReminderToast>(includeInactive: true)!._banner!.ActiveSelf);
    }

    /// <summary>
    /// Follows the page from the main menu. The records are saved before the scene loads, and a
    /// distance of 4321 must be shown as 4.3 km, in thousands with one decimal.
    /// </summary>
    [Fact]
    public void The_privacy_page_switches_reminders_and_records_and_shows_the_records()
    {
        using var folder = new Folder();
        using var rig = Rig(folder, scene: null);
        Prefs.SetInt(ServiceKeys.RecordRuns, 12);
        Prefs.SetFloat(ServiceKeys.RecordDistance, 4321f);
        Prefs.SetInt(ServiceKeys.RecordBestCrash, 870);
        rig.Engine.LoadScene(AdManagerScene.Name);
        Assert.True(rig.FramesUntil(() => rig.Engine.ActiveSceneName == "Theme1"));
        Assert.Equal(3, folder.Kept().Count);
        rig.AtMainMenu();
        rig.Press("SettingsButton");
        rig.Seconds(0.5f);
        rig.Press("Privacy");
        rig.Seconds(0.5f);
        var switches = rig.Engine.FindFirst<ServiceSwitches>()!;
        Assert.Equal("Runs played: 12    Distance: 4.3 km    Best crash score: 870", switches.Recordstext!.Value);

        // The button is named for the state it shows, so pressing RemindersOn switches reminders
        // off, and RemindersOff brings the three back.
        rig.Press("RemindersOn");
        Assert.Empty(folder.Kept());
        // The fallback is 1, so reading 0 proves that the choice was saved.
        Assert.Equal(0, Prefs.GetInt(ServiceKeys.Reminders, 1));
        rig.Frames(2);
        rig.Press("RemindersOff");
        Assert.Equal([1, 2, 3], folder.Kept().Select(k => k.GetProperty("Id").GetInt32()));

        rig.Press("RecordsOn");
        Assert.False(RunRecords.KeptByPlayer);
        rig.Frames(2);
        rig.Press("ClearRecords");
        Assert.Equal("Runs played: 0    Distance: 0.0 km    Best crash score: 0", switches.Recordstext.Value);
    }

    /// <summary>
    /// Each row here has one button that flips its setting, so the same RemindersButton is pressed
    /// twice: first to clear the schedule, then to restore it.
    /// </summary>
    [Fact]
    public void The_settings_rows_switch_reminders_and_records_as_the_privacy_page_does()
    {
        using var folder = new Folder();
        using var rig = Rig(folder, AdManagerScene.Name);
        Assert.True(rig.FramesUntil(() => rig.Engine.ActiveSceneName == "Theme1"));
        Assert.Equal(3, folder.Kept().Count);
        rig.AtMainMenu();
        rig.Press("SettingsButton");
        rig.Seconds(0.5f);
        // The two rows sit at the end of the list: scroll there as a player would.
        var list = rig.Engine.FindObject("SettingsRows")!.GetComponent<Wreckfield.Platform.UI.ScrollRect>()!;
        list.ScrollIntoView(rig.Engine.FindObject("RecordsRow")!.GetComponent<Wreckfield.Platform.UI.RectTransform>()!);
        rig.Frames(2);

        rig.Press("RemindersButton");
        Assert.Empty(folder.Kept());
        Assert.False(NotificationManager.RemindersSetting);
        rig.Frames(2);
        rig.Press("RemindersButton");
        Assert.Equal([1, 2, 3], folder.Kept().Select(k => k.GetProperty("Id").GetInt32()));

        rig.Press("RecordsButton");
        Assert.False(RunRecords.KeptByPlayer);
    }

    /// <summary>
    /// The last value is the number of runs expected. It also multiplies the distance and the crash
    /// score: the first row expects 1, 230 and 55, the others zero throughout.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    public void A_finished_run_is_counted_only_while_collection_is_on_and_the_player_keeps_records(bool collecting, bool kept, int runs)
    {
        using var rig = new GameRig("Theme1");
        new GameObject("RunRecords", null).AddComponent<RunRecords>();
        AnalyticsService.SetAnalyticsCollectionEnabled(collecting);
        RunRecords.SetKept(kept);
        rig.AtMainMenu();
        rig.Press("PlayButton");
        var gm = rig.Manager;
        rig.CrashAt(230f, crashScore: 55);
        // Gives the crash time to end the run; the finish menu checked next confirms that it did.
        rig.Seconds(2.4f);
        Assert.True(gm.finishMenu!.ActiveSelf);

        Assert.Equal(runs, RunRecords.Runs);
        Assert.Equal(runs * 230f, RunRecords.Distance, 1);
        Assert.Equal(runs * 55, RunRecords.BestCrash);
    }

    [Fact]
    public void An_analytics_check_that_reports_a_missing_dependency_still_switches_collection_on()
    {
        using var rig = new GameRig("Empty");
        // Replaced before the component is added, so its check gets this answer.
        AnalyticsService.Check = () => DependencyStatus.UnavailableMissing;
        new GameObject("Analytics", null).AddComponent<AnalyticsInit>();
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // Steps frames until collection is on or twenty real seconds have passed; the assertion
        // after the loop tells the two apart.
        while (!AnalyticsService.CollectionEnabled && DateTime.UtcNow < deadline) { rig.Frames(1); Thread.Sleep(1); }
        Assert.True(AnalyticsService.CollectionEnabled);
    }
}
