/*
 * Runs the preference store in child processes, then inspects from this process what they left on
 * disk or printed. One test kills a writer after a number of acknowledged writes, another uses
 * strace to kill a child at successive fsync calls, and the third probes a save behind restrictive
 * permissions. The child's standard output is the protocol: a printed number acknowledges a write,
 * and name=value lines report a probe. The child must be gone before the folder is opened here, so
 * the checks see only what it left behind.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.Versioning;
using System.Text;
using Wreckfield.Platform.Store;

namespace Wreckfield.Platform.Tests.Store;

/// <summary>Store behaviour that needs a second process: killed mid-write, or run by a user who may not write.</summary>
public sealed class PrefsStoreProcessTests
{
    [Fact]
    public async Task A_killed_writer_loses_no_acknowledged_write()
    {
        using var dir = new TempFolder();
        var acknowledged = new List<int>();
        var rng = new Random();
        for (int round = 0; round < 3; round++)
        {
            // Gives 200 to 499 acknowledgements before the kill.
            int killAfter = 200 + rng.Next(300); // vary where in the loop the kill lands
            // Each round numbers its keys from its own million (round 2 starts at 2000000), so
            // rounds never overwrite each other's keys.
            var acks = await WriteUntilKilled(dir.Path, first: round * 1_000_000, killAfter);
            Assert.True(acks.Count >= killAfter, $"round {round}: only {acks.Count} writes acknowledged");
            acknowledged.AddRange(acks);

            // Disposed at the end of the round, so the next child starts with this handle closed.
            using var store = PrefsStore.Open(dir.Path);
            Assert.True(store.IsDurable);
            Assert.Null(store.RecoveredFrom);
            // The list spans all rounds so far, so a later crash that damages earlier data is
            // caught as well. Key k5 must hold 5, and -1 can only mean a missing or mistyped key.
            var lost = acknowledged.Where(i => store.GetInt($"k{i}", -1) != i).ToList();
            Assert.True(lost.Count == 0, $"round {round}: lost {lost.Count} of {acknowledged.Count} writes, first k{lost.FirstOrDefault()}");
            Assert.Equal("ok", PrefsStoreTests.Pragma(store.DatabasePath!, "integrity_check"));
        }
    }

    [Fact]
    public void A_transaction_killed_at_any_fsync_leaves_all_of_its_writes_or_none()
    {
        // Assert.Skip throws, but the compiler still needs the return to accept that strace is
        // assigned below.
        if (StoreChild.StracePath() is not { } strace) { Assert.Skip("strace is not installed"); return; }
        using var dir = new TempFolder();
        int lastAcked = 0;
        // Kill the child at its 1st, 2nd, ... fsync until one run gets through all its transactions untouched.
        for (int kill = 1; ; kill++)
        {
            Assert.True(kill < 200, "the child never finished between kills");
            var psi = StoreChild.StartInfo(asNobody: false, "transfer", dir.Path, "3");
            // Turns the child's command into strace's arguments: the old program name goes in
            // front of its own arguments, then the options go in front of that. Reversing the
            // options keeps their order, because each one is inserted at position 0.
            psi.ArgumentList.Insert(0, psi.FileName);
            foreach (string a in new[] { "-f", "-qq", "-o", "/dev/null", "-e", "trace=fsync,fdatasync",
                                         "-e", $"inject=fsync,fdatasync:signal=KILL:when={kill}" }.Reverse())
                psi.ArgumentList.Insert(0, a);
            psi.FileName = strace;
            var (exit, stdout, stderr) = StoreChild.Run(psi);

            using var store = PrefsStore.Open(dir.Path);
            Assert.Null(store.RecoveredFrom);
            // Each level must have cost 10 coins, so level 3 goes with 970. The defaults 1000 and
            // 0 satisfy the same rule when the child died before its first commit. The folder is
            // reused, so progress carries over between kills.
            int coins = store.GetInt("coins", 1000), level = store.GetInt("level", 0);
            Assert.True(coins + 10 * level == 1000, $"killed at fsync {kill}: {coins} coins with level {level}");
            var acked = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => int.Parse(l, CultureInfo.InvariantCulture)).ToList();
            // Kept from earlier runs when this one acknowledged nothing, since those writes must
            // still be there.
            if (acked.Count > 0) lastAcked = acked[^1];
            // The level may be ahead of the last acknowledgement, because the kill can land after
            // a commit but before its number is printed.
            Assert.True(level >= lastAcked, $"killed at fsync {kill}: level {level} but {lastAcked} was acknowledged");
            if (exit == 0) break;
            // 137 is 128 + 9, the usual exit code for a process ended by SIGKILL.
            Assert.True(exit is 137 or -9 or 9, $"killed at fsync {kill}: exit {exit}: {stderr}");
        }
    }

    public static TheoryData<string, string, string?, bool> LockedDown => new()
    {
        // situation, folder mode, save file mode (null: no save yet), whether the saved values should still be read
        { "read-only save file", "777", "444", true },
        { "read-only folder", "555", "666", true },
        { "folder cannot be created", "555", null, false },
    };

    [Theory]
    [MemberData(nameof(LockedDown))]
    [UnsupportedOSPlatform("windows")]
    public void An_unwritable_save_is_read_and_the_session_runs_in_memory(string situation, string folderMode, string? fileMode, bool readsSave)
    {
        if (OperatingSystem.IsWindows()) Assert.Skip("Unix permissions");
        // Root writes through any permission bits, so the locked-down case only exists for an ordinary user.
        bool asNobody = Environment.IsPrivilegedProcess;
        if (asNobody && StoreChild.CannotRunAsNobody() is { } why) Assert.Skip($"running as root and {why}");

        using var dir = new TempFolder();
        string parent = Path.Combine(dir.Path, "locked");
        // Without a save, the store is pointed at a subfolder that does not exist, and its
        // parent's mode 555 prevents creating it.
        string dataFolder = fileMode is null ? Path.Combine(parent, "data") : parent;
        string save = Path.Combine(parent, PrefsStore.FileName);
        Directory.CreateDirectory(parent);
        byte[]? before = null, beforeWal = null;
        if (fileMode is not null)
        {
            using (var store = PrefsStore.Open(parent)) store.SetInt("score", 42);
            // The newest commit sits in the -wal only, as after a crash: it must be read too.
            using (var db = PrefsStoreTests.Connect(save))
            {
                // Closing the last connection would normally checkpoint the log into the main file
                // and delete it. Turning that off leaves the 'late' row in the -wal.
                SQLitePCL.raw.sqlite3_db_config(db.Handle, 1006 /* SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE */, 1, out _);
                using var insert = db.CreateCommand();
                insert.CommandText = "INSERT INTO prefs VALUES ('late', 'int', 43)";
                insert.ExecuteNonQuery();
            }
            (before, beforeWal) = (File.ReadAllBytes(save), File.ReadAllBytes(save + "-wal"));
            File.SetUnixFileMode(save, Mode(fileMode));
        }
        // Locked only after the setup, because mode 555 would stop an ordinary user from creating
        // the save.
        File.SetUnixFileMode(parent, Mode(folderMode));

        var (exit, stdout, stderr) = StoreChild.Run(StoreChild.StartInfo(asNobody, "probe", dataFolder, "score", "late"));

        // Opened up again before any assert can throw, so the contents can be removed whatever the
        // outcome.
        File.SetUnixFileMode(parent, Mode("755"));
        Assert.True(exit == 0, $"{situation}: child exited {exit}: {stderr}");
        var report = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        Assert.Equal("False", report["durable"]);
        Assert.Equal("-", report["recovered"]);
        // 42 comes from the main file and 43 from the -wal alone. The -1 pair is what the probe
        // reports when there is no save to read.
        Assert.Equal(readsSave ? ("42", "43") : ("-1", "-1"), (report["score"], report["late"]));
        Assert.Equal("7", report["probe"]);                 // the write still lands in memory
        Assert.Equal("False", report["durableAfterWrite"]);
        Assert.True(report["errors"] == "1", $"{situation}: expected one error, log was:\n{stderr}");
        if (before is not null)
        {
            // Never moved, never rewritten.
            Assert.Equal(before, File.ReadAllBytes(save));
            Assert.Equal(beforeWal, File.ReadAllBytes(save + "-wal"));
            Assert.Empty(Directory.GetFiles(parent, "*corrupt*"));
        }
    }

    /// <summary>
    /// Reads the digits in base 8: "755" becomes 493, whose bits are rwxr-xr-x.
    /// </summary>
    static UnixFileMode Mode(string octal) => (UnixFileMode)Convert.ToInt32(octal, 8);

    /// <summary>
    /// Starts a writer, collects the numbers it prints until there are at least killAfter, kills it
    /// and adds whatever was still in the pipe. The result can therefore be longer than killAfter.
    /// </summary>
    static async Task<List<int>> WriteUntilKilled(string folder, int first, int killAfter)
    {
        var psi = StoreChild.StartInfo(asNobody: false, "write", folder, first.ToString(CultureInfo.InvariantCulture));
        using var child = Process.Start(psi) ?? throw new InvalidOperationException("cannot start the store child");
        // Read alongside standard output, so a full error pipe cannot block the child.
        var stderr = child.StandardError.ReadToEndAsync();
        var acks = new List<int>();
        var pending = new StringBuilder();
        var chunk = new char[4096];
        // Not a speed limit: only a guard so a stuck child fails the test instead of hanging it.
        using var guard = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
        guard.CancelAfter(TimeSpan.FromMinutes(2));
        try
        {
            while (acks.Count < killAfter)
            {
                int n = await child.StandardOutput.ReadAsync(chunk, guard.Token);
                if (n == 0) Assert.Fail($"the writer stopped by itself after {acks.Count} writes: {await stderr}");
                TakeLines(pending.Append(chunk, 0, n), acks);
            }
        }
        finally
        {
            child.Kill(); // SIGKILL: no finalisers, no Dispose, possibly mid-commit
        }
        // Lines already in the pipe were acknowledged before the kill; a torn last line was not.
        TakeLines(pending.Append(await child.StandardOutput.ReadToEndAsync(guard.Token)), acks);
        // The caller opens the same folder next, so the process must have ended by then.
        await child.WaitForExitAsync(guard.Token);
        return acks;
    }

    /// <summary>
    /// Moves complete lines from pending into acks and keeps the unfinished tail for the next
    /// chunk. From "12\n13\n1" it takes 12 and 13 and leaves "1", which could be the start of a
    /// longer number.
    /// </summary>
    static void TakeLines(StringBuilder pending, List<int> acks)
    {
        string text = pending.ToString();
        int end = text.LastIndexOf('\n');
        if (end < 0) return;
        foreach (string line in text[..end].Split('\n'))
            acks.Add(int.Parse(line, CultureInfo.InvariantCulture));
        pending.Remove(0, end + 1);
    }
}
