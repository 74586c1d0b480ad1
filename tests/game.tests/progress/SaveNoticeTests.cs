/*
 * Checks the SaveNotice headline and detail while a running GameRig uses a real PrefsStore in a
 * temporary folder. One test opens a store over a damaged file, the other makes writes fail and
 * then succeed through SQL run beside the open store. Each assigns the store to the static
 * Prefs.Store and runs frames before reading the notice, then clears it in the finally block.
 */
using Microsoft.Data.Sqlite;
using Wreckfield.Platform.Store;
using Wreckfield.Tests;

namespace Wreckfield.Game.Tests.Progress;

/// <summary>The on-screen notice over the real game, for a save put aside at start and for saving that fails and recovers.</summary>
[Collection("engine")]
public sealed class SaveNoticeTests
{
    [Fact]
    public void A_damaged_save_put_aside_is_told_with_its_new_name_and_then_goes()
    {
        string folder = Folder();
        try
        {
            Directory.CreateDirectory(folder);
            // The bad file must exist before PrefsStore.Open, which is where the damage is found
            // and the file put aside.
            File.WriteAllText(Path.Combine(folder, PrefsStore.FileName), "not a save at all, but long enough to have a header");
            ErrorLines.Expect("is damaged or unreadable");
            using var rig = new GameRig();
            using var store = PrefsStore.Open(folder);
            Prefs.Store = store;
            rig.Frames(2);

            var notice = rig.Engine.GetSystem<SaveNotice>()!;
            Assert.StartsWith("Your save could not be read; it was kept as progress.db.corrupt-", notice.Headline);
            // Cutting off the fixed wording leaves only the file name, which must match the one
            // the store reports.
            Assert.Equal(Path.GetFileName(store.RecoveredFrom), notice.Headline!["Your save could not be read; it was kept as ".Length..]);
            Assert.Contains(folder, notice.Detail);
            Assert.True(rig.Engine.FindObject(SaveNotice.ObjectName) is { ActiveSelf: true });

            rig.AtMainMenu(); // the banner lets the menu's buttons be pressed
            rig.Press("PlayButton");
            rig.Seconds(SaveNotice.RecoveredSeconds);
            Assert.Null(notice.Headline);
        }
        finally
        {
            Prefs.Store = null!;
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Saving_that_fails_is_told_until_a_write_gets_through_again()
    {
        string folder = Folder();
        try
        {
            using var rig = new GameRig().AtMainMenu();
            using var store = PrefsStore.Open(folder);
            Prefs.Store = store;
            var notice = rig.Engine.GetSystem<SaveNotice>()!;
            rig.Frames(1);
            Assert.Null(notice.Headline);

            // The trigger makes each insert into prefs fail while the store stays open, so the
            // next coin change becomes a failed save.
            Exec(store, "CREATE TRIGGER refuse BEFORE INSERT ON prefs BEGIN SELECT RAISE(FAIL, 'disk full'); END");
            ErrorLines.Expect("writing 'Currency'");
            Game.Progress.C_API.AddCurrency(5);
            rig.Frames(1);
            Assert.Equal("Progress can't be saved: the save cannot be written", notice.Headline);
            Assert.Equal(store.DatabasePath, notice.Detail);

            // Dropping the trigger is followed by another coin change because it takes a
            // successful write to end the notice.
            Exec(store, "DROP TRIGGER refuse");
            Game.Progress.C_API.AddCurrency(5);
            rig.Frames(1);
            Assert.Null(notice.Headline);
        }
        finally
        {
            // The store's using lies inside the try, so it is already disposed when the folder is
            // deleted.
            Prefs.Store = null!;
            Directory.Delete(folder, recursive: true);
        }
    }

    static string Folder() => Path.Combine(Path.GetTempPath(), "wreckfield-notice-" + Guid.NewGuid().ToString("N"));

    static void Exec(PrefsStore store, string sql)
    {
        // With pooling off, disposing the connection really closes the database file, which would
        // otherwise stay open and could block deleting the folder.
        using var db = new SqliteConnection($"Data Source={store.DatabasePath};Pooling=False");
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
