/*
 * Checks that a replay write which fails at its last stage throws and takes its temporary file
 * away again.
 */
using Wreckfield.Platform.Replay;
using Wreckfield.Platform.Tests.Store;

namespace Wreckfield.Platform.Tests.Replay;

public sealed class ReplayFileWriteTests
{
    [Fact]
    public void A_write_that_fails_leaves_no_part_file_behind()
    {
        using var dir = new TempFolder();
        var rec = new PoseRecorder(1 << 12, maxSteps: 8, maxTracked: 1);
        rec.AddName("car");
        // Two bytes make a step in which nothing moved, enough for a recording that can be
        // written.
        Assert.True(rec.AppendStep(0, [0, 0]));
        // A folder where the file should go: the temporary file is written, the rename fails.
        string taken = dir.File("run.wfreplay");
        Directory.CreateDirectory(taken);
        Assert.ThrowsAny<IOException>(() => ReplayFile.Write(taken, new ReplayInfo { Theme = "Theme1", Vehicle = "Crasher" }, rec));
        // The folder in the way is all that may remain.
        Assert.Equal([taken], Directory.GetFileSystemEntries(dir.Path));
    }
}
