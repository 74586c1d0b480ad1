/*
 * Checks the log's line format, its rollover by size and its refusal to write through a symbolic
 * link, using files in a temporary directory. The log's settings and open file are static, so each
 * test saves what it changes and restores it in a finally block, closing the file before the
 * directory is deleted.
 */
using System.Globalization;
using Wreckfield.Tests;

namespace Wreckfield.Platform.Tests.Core;

[Collection("engine")]
public sealed class LogTests
{
    // Lengths around the line buffer's first size (256 characters with the time and level in front) and far past it.
    public static TheoryData<LogLevel, string, string> Lines => new()
    {
        { LogLevel.Info, "", "INFO " },
        { LogLevel.Warning, "a short warning", "WARN " },
        { LogLevel.Error, new string('e', 226), "ERROR" },
        { LogLevel.Info, new string('i', 227) + "|", "INFO " },
        { LogLevel.Info, string.Concat(Enumerable.Repeat("wreck ", 900)), "INFO " },
        { LogLevel.Warning, "ümlauts, ✓ and a \"quote\"", "WARN " },
    };

    /// <summary>
    /// The prefix takes 30 characters: 23 of time, a space, five of level and a space. The
    /// 226-character message therefore fills 256 exactly, and the one of 228 goes two past it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_is_the_time_the_level_and_the_message_whole_in_the_file_and_to_listeners(LogLevel level, string message, string tag)
    {
        string dir = Directory.CreateTempSubdirectory("wreckfield-log-").FullName;
        string path = Path.Combine(dir, "test.log");
        bool console = Log.ToConsole;
        string? heard = null;
        // Declared for every row, though only the error-level one would fail the test without it.
        ErrorLines.Expect(message);
        // Keeps the string it was handed, so the check at the end can show that listeners get the
        // same instance and not a copy.
        void Listen(LogLevel l, string m) { if (l == level && m == message) heard = m; }
        Log.ToConsole = false;
        Log.Written += Listen;
        try
        {
            Log.OpenFile(path);
            DateTime before = DateTime.UtcNow;
            Log.Write(level, message);
            // A second, short line shows that nothing of a long first line is left behind in the
            // next one.
            Log.Write(LogLevel.Info, "after");
            DateTime after = DateTime.UtcNow;
            Log.CloseFile();

            var lines = File.ReadAllLines(path);
            Assert.Equal(2, lines.Length);
            Assert.Equal($" {tag} {message}", lines[0][23..]);
            Assert.Equal(" INFO  after", lines[1][23..]);
            var at = DateTime.ParseExact(lines[0][..23], "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);
            // The written time is cut to whole milliseconds and can read slightly earlier than the
            // moment before the call, hence the slack.
            Assert.InRange(at, before.AddMilliseconds(-1), after.AddMilliseconds(1));
            Assert.Same(message, heard);
        }
        finally
        {
            Log.CloseFile();
            Log.Written -= Listen;
            Log.ToConsole = console;
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_file_rolls_over_at_its_size_limit_keeping_one_old_file_and_is_never_written_through_a_link()
    {
        string dir = Directory.CreateTempSubdirectory("wreckfield-log-").FullName;
        string path = Path.Combine(dir, "wreckfield.log");
        bool console = Log.ToConsole;
        long limit = Log.RotateBytes;
        Log.ToConsole = false;
        try
        {
            Log.RotateBytes = 2000;
            // At 2501 bytes this is already over the limit of 2000, so opening the log must move
            // it aside.
            File.WriteAllText(path, new string('o', 2500) + "\n");
            Log.OpenFile(path);
            Assert.StartsWith("ooo", File.ReadAllText(path + ".1")); // the big file was put aside at open
            // Each line comes to about 85 bytes with its prefix, so the hundred make some 8500
            // bytes and roll the file over several times.
            for (int i = 0; i < 100; i++) Log.Info("a line of about sixty characters, give or take a few " + i);
            Log.CloseFile();
            Assert.InRange(new FileInfo(path).Length, 1, 2100);
            // A rollover happens within about one line of the limit, which the margin of 100 bytes
            // covers.
            Assert.InRange(new FileInfo(path + ".1").Length, 1900, 2100);
            Assert.DoesNotContain("ooo", File.ReadAllText(path + ".1")); // rolled over again since
            Assert.Equal([path, path + ".1"], Directory.GetFiles(dir).Order());

            string target = Path.Combine(dir, "elsewhere.txt");
            File.WriteAllText(target, "keep me");
            // The path must be free before a link can be created there.
            File.Delete(path);
            File.CreateSymbolicLink(path, target);
            ErrorLines.Expect("symbolic link");
            Log.OpenFile(path);
            Log.Info("must not land in the link's target");
            // A null path shows that no file was opened, so the line logged above had nowhere on
            // disk to go.
            Assert.Null(Log.FilePath);
            Assert.Equal("keep me", File.ReadAllText(target));
        }
        finally
        {
            Log.CloseFile();
            Log.RotateBytes = limit;
            Log.ToConsole = console;
            Directory.Delete(dir, recursive: true);
        }
    }
}
