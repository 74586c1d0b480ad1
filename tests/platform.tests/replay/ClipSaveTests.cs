/*
 * Checks ClipSave with real saves into temporary folders: the name it picks, what it clears away,
 * and what it says when it fails. Save starts a write that hands over its bytes in two parts, and
 * Done waits for it, so results are read only after Done. A failed save does not throw from Wait;
 * it ends as done, with a null SavedPath and the reason in Error.
 */
using Wreckfield.Platform.Replay;
using Wreckfield.Platform.Tests.Store;

namespace Wreckfield.Platform.Tests.Replay;

public sealed class ClipSaveTests
{
    /// <summary>
    /// A limit on the wait, so a save that hangs fails its test instead of stopping the run.
    /// </summary>
    static readonly TimeSpan Long = TimeSpan.FromSeconds(30);

    static ClipSave Save(string folder, string name, byte[] bytes) =>
        ClipSave.Start("clip", folder, name, ".gif", (stream, progress) =>
        {
            // The first half rounds down, so a clip of one byte writes nothing here and its byte
            // in the second call.
            stream.Write(bytes, 0, bytes.Length / 2);
            progress(0.5f);
            stream.Write(bytes, bytes.Length / 2, bytes.Length - bytes.Length / 2);
            progress(1f);
        });

    static ClipSave Done(ClipSave save)
    {
        Assert.True(save.Wait(Long));
        Assert.True(save.IsDone);
        return save;
    }

    [Fact]
    public void A_clip_is_saved_whole_under_a_free_name_and_never_over_another()
    {
        using var dir = new TempFolder();
        // Neither level exists yet; the save has to create both.
        string folder = Path.Combine(dir.Path, "Pictures", "Wreckfield");

        var first = Done(Save(folder, "Wreckfield-Theme1-20261225-051200", [1, 2, 3, 4]));
        Assert.Null(first.Error);
        Assert.Equal(1f, first.Progress);
        Assert.Equal(Path.Combine(folder, "Wreckfield-Theme1-20261225-051200.gif"), first.SavedPath);

        // Each save is finished before the next begins, so its file is there to be found. The
        // numbering starts at 2.
        var second = Done(Save(folder, "Wreckfield-Theme1-20261225-051200", [9, 9]));
        var third = Done(Save(folder, "Wreckfield-Theme1-20261225-051200", [7]));
        Assert.Equal(Path.Combine(folder, "Wreckfield-Theme1-20261225-051200-2.gif"), second.SavedPath);
        Assert.Equal(Path.Combine(folder, "Wreckfield-Theme1-20261225-051200-3.gif"), third.SavedPath);

        Assert.Equal([1, 2, 3, 4], File.ReadAllBytes(first.SavedPath!));
        Assert.Equal([9, 9], File.ReadAllBytes(second.SavedPath!));
        // Nothing half-written is left beside them.
        Assert.Equal(3, Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Length);

        // What a save cut off by a quit left behind goes with the next save; a part file just begun stays.
        string old = Path.Combine(folder, ".Wreckfield-Theme1-cut-off.gif.part"), fresh = Path.Combine(folder, ".Wreckfield-Theme1-writing.gif.part");
        File.WriteAllText(old, "half");
        // Both leftovers follow the same name pattern, so their age is what tells them apart.
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddDays(-2));
        File.WriteAllText(fresh, "half");
        Done(Save(folder, "another", [5]));
        Assert.False(File.Exists(old));
        Assert.True(File.Exists(fresh));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_says_why_and_leaves_nothing()
    {
        if (OperatingSystem.IsWindows()) Assert.Skip("Unix paths");
        using var dir = new TempFolder();
        // A file where the folder should be (the tests run as root, so a read-only folder would not stop them).
        string inTheWay = Path.Combine(dir.Path, "Pictures");
        File.WriteAllText(inTheWay, "not a folder");
        // The wanted folder lies below a file, so it cannot be created, and the message has to
        // name the path in the way.
        var blocked = Done(Save(Path.Combine(inTheWay, "Wreckfield"), "clip", [1]));
        Assert.Null(blocked.SavedPath);
        Assert.Contains("is a file, not a folder", blocked.Error);
        Assert.Contains(inTheWay, blocked.Error);
        Assert.Equal("not a folder", File.ReadAllText(inTheWay));

        var isFile = Done(Save(inTheWay, "clip", [1]));
        Assert.Equal($"{inTheWay} is a file, not a folder", isFile.Error);

        // The kernel's own file system refuses new folders even to root, which covers a failure
        // other than a file in the way.
        var proc = Done(Save("/proc/wreckfield-clips", "clip", [1]));
        Assert.Null(proc.SavedPath);
        Assert.StartsWith("/proc/wreckfield-clips cannot be written", proc.Error);
        Assert.False(Directory.Exists("/proc/wreckfield-clips"));
    }

    [Fact]
    public void A_write_that_fails_halfway_removes_its_part_file()
    {
        using var dir = new TempFolder();
        var full = Done(ClipSave.Start("clip", dir.Path, "clip", ".gif", (stream, progress) =>
        {
            // Some bytes go out first, so that there is a part file to remove when the write
            // fails.
            stream.Write(new byte[1000]);
            progress(0.4f);
            // 28 is the Unix error number for a full disk. The save reports it in its own words,
            // naming the folder instead of passing this text on.
            throw new IOException("No space left on device", 28);
        }));
        Assert.Null(full.SavedPath);
        Assert.Equal($"the disk holding {dir.Path} is full", full.Error);
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path));
    }

    /// <summary>
    /// In these cases a run of other characters becomes one dash, with none left at the ends:
    /// "../../etc/passwd" gives "etc-passwd". An empty theme loses its dash as well.
    /// </summary>
    [Theory]
    [InlineData("Theme1", "Wreckfield-Theme1-20261225-051207")]
    [InlineData("Desert Canyon", "Wreckfield-Desert-Canyon-20261225-051207")]
    [InlineData("../../etc/passwd", "Wreckfield-etc-passwd-20261225-051207")]
    [InlineData("Neon  City!", "Wreckfield-Neon-City-20261225-051207")]
    [InlineData("", "Wreckfield-20261225-051207")]
    public void A_file_name_carries_the_theme_and_the_time_and_nothing_else(string theme, string expected) =>
        Assert.Equal(expected, ClipSave.FileName(theme, new DateTime(2026, 12, 25, 5, 12, 7)));
}
