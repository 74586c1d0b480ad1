/*
 * Checks that PoseRecorder keeps the newest steps of a run in a ring of limited bytes, and that
 * ReplayFile reads back what it wrote or refuses a spoiled file. Record tracks a set of
 * transforms, then for each step moves them, lets the test add marks, and captures. It returns the
 * transforms too; they still hold the poses of the last step, which AssertPosesMatch compares with
 * the recorder's. Ids follow the order of tracking, so an id is also the index into that array.
 */
using System.Numerics;
using Wreckfield.Platform.Replay;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Platform.Tests.Replay;

public sealed class PoseRecorderTests
{
    // Things that move on a path of their own each step; "stopper" comes to rest early on.
    static (PoseRecorder rec, Transform[] things) Record(int ringBytes, int steps, int movers, Action<PoseRecorder, int>? each = null)
    {
        // One place more than the movers, for the stopper. 4096 steps is above every run here, so
        // the bytes of the ring are what limits a recording.
        var rec = new PoseRecorder(ringBytes, maxSteps: 4096, maxTracked: movers + 1);
        var things = new Transform[movers + 1];
        for (int i = 0; i < things.Length; i++)
        {
            things[i] = GameObject.CreateTemplate(i == movers ? "stopper" : "mover" + i).Transform;
            rec.Track(things[i], things[i].GameObject.Name);
        }
        for (int s = 0; s < steps; s++)
        {
            for (int i = 0; i < movers; i++)
            {
                things[i].Position = new Vector3(i, MathF.Sin(s * 0.1f + i), s * 0.2f);
                things[i].Rotation = Quaternion.CreateFromYawPitchRoll(s * 0.05f, i * 0.1f, 0f);
            }
            // It climbs from y = 0 to 4 and then stays at (-5, 4, 0), so no later step holds an
            // entry for it.
            if (s < 5) things[movers].Position = new Vector3(-5f, s, 0f);
            each?.Invoke(rec, s);
            // Slow motion from step 250 to 270, the camera's view widening as it goes.
            rec.Capture(s, s is >= 250 and < 270 ? 0.25f : 1f, 50f + s * 0.05f);
        }
        return (rec, things);
    }

    static void AssertPosesMatch(PoseRecorder rec, Transform[] things)
    {
        var pos = new Vector3[things.Length];
        var rot = new Quaternion[things.Length];
        var has = new bool[things.Length];
        // PosesAt takes an index among the steps still kept, not a step number, so the newest is
        // StepCount - 1.
        rec.PosesAt(rec.StepCount - 1, pos, rot, has);
        for (int i = 0; i < things.Length; i++)
        {
            Assert.True(has[i], things[i].GameObject.Name);
            Assert.True(Vector3.Distance(pos[i], things[i].Position) < 1e-4f, $"{things[i].GameObject.Name}: {pos[i]} vs {things[i].Position}");
            // q and -q are the same rotation, so the sign of the dot product is dropped.
            Assert.True(MathF.Abs(Quaternion.Dot(rot[i], things[i].Rotation)) > 0.9999f, things[i].GameObject.Name);
        }
    }

    [Fact]
    public void A_run_longer_than_the_ring_keeps_its_end_with_the_impact_and_every_pose_whole()
    {
        // 50 movers: about 1.1 KB a step, so a 64 KB ring holds some 60 of the 400 steps.
        var (rec, things) = Record(64 << 10, 400, 50, (r, s) =>
        {
            if (s == 2) r.Mark(s, ReplayMarkKind.Launch);
            if (s == 390) r.Mark(s, ReplayMarkKind.Impact, 25);
        });

        // About 60 kept of 400 leaves some 340 dropped; 300 gives room for a change in entry size.
        Assert.True(rec.DroppedSteps > 300);
        Assert.Equal(400, rec.DroppedSteps + rec.StepCount);
        // StepAt turns an index into the step number given to Capture, which goes on counting when
        // old steps are dropped.
        Assert.Equal(399, rec.StepAt(rec.StepCount - 1));
        Assert.True(rec.UsedBytes <= rec.CapacityBytes);
        // The launch fell out with its steps; the impact near the end stayed.
        Assert.Equal(1, rec.MarkCount);
        Assert.Equal(new ReplayMark(390, ReplayMarkKind.Impact, 25), rec.MarkAt(0));
        // The stopper last moved at step 4, long folded into the base: its pose is still there.
        AssertPosesMatch(rec, things);
    }

    [Fact]
    public void Things_at_rest_cost_two_bytes_a_step()
    {
        // With no movers the stopper is the only thing tracked, and the large ring drops nothing,
        // so index and step number are the same.
        var (rec, _) = Record(1 << 20, 20, 0);
        // A step is two bytes plus one entry for each thing that moved: one at step 4, none at
        // step 10.
        Assert.Equal(2 + PoseRecorder.EntryBytes, rec.StepBytes(4).Length); // the stopper still moving
        Assert.Equal(2, rec.StepBytes(10).Length);
    }

    [Fact]
    public void A_replay_file_reads_back_the_run_it_was_written_from()
    {
        // At roughly 440 bytes a step the ring keeps about the last 150 of 300 steps. So the file
        // starts from a folded base and a first step above 0, and still holds the slow motion and
        // the mark.
        var (rec, things) = Record(64 << 10, 300, 20, (r, s) => { if (s == 250) r.Mark(s, ReplayMarkKind.Impact, 40); });
        string path = Path.Combine(Directory.CreateTempSubdirectory("wf-replay").FullName, "run.wfreplay");
        try
        {
            var info = new ReplayInfo { Theme = "Theme3", Vehicle = "Bruiser", Seed = 7, Score = 812, Distance = 201.5f, CrashScore = 90, VehicleId = 3, CameraId = 20 };
            ReplayFile.Write(path, info, rec);
            var (back, read) = ReplayFile.Read(path);

            Assert.Equal((info.Theme, info.Vehicle, info.Seed, info.Score, info.Distance, info.CrashScore, info.VehicleId, info.CameraId),
                (back.Theme, back.Vehicle, back.Seed, back.Score, back.Distance, back.CrashScore, back.VehicleId, back.CameraId));
            Assert.Equal(rec.StepCount, read.StepCount);
            Assert.Equal(rec.StepAt(0), read.StepAt(0));
            Assert.Equal(rec.MarkAt(0), read.MarkAt(0));
            Assert.Equal("mover7", read.NameOf(7));
            for (int i = 0; i < rec.StepCount; i++)
                Assert.Equal((rec.ScaleAt(i), rec.FieldOfViewAt(i)), (read.ScaleAt(i), read.FieldOfViewAt(i)));
            // Makes sure the slow motion is among the kept steps; otherwise the comparison above
            // would see nothing but a scale of 1.
            Assert.Contains(0.25f, Enumerable.Range(0, read.StepCount).Select(read.ScaleAt));
            AssertPosesMatch(read, things);
            Assert.Equal(ReplayFile.Version, back.FileVersion);
            // The write goes through a part file, which must be gone once it succeeds.
            Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.part"));

            // A version 1 file (no time scale per step) still reads, and says which it was.
            var stepless = new PoseRecorder(1024, maxTracked: 21);
            // Ids 0 to 20, so that the VehicleId 3 and CameraId 20 in info still have a name to
            // point at.
            for (int i = 0; i < 21; i++) stepless.AddName("thing" + i);
            ReplayFile.Write(path, info, stepless);
            byte[] old = File.ReadAllBytes(path);
            // The version sits at byte 8, behind the eight bytes of signature. With no steps in
            // the file there is no time scale to leave out, so changing this byte is enough.
            old[8] = 1;
            File.WriteAllBytes(path, old);
            Assert.Equal(1, ReplayFile.Read(path).info.FileVersion);
        }
        finally { Directory.Delete(Path.GetDirectoryName(path)!, true); }
    }

    /// <summary>
    /// Each key needs its case in the switch below; without one the good file would be read and no
    /// exception thrown.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        // how the good file is spoiled, what the message says
        { "empty", "is empty" },
        { "truncated", "cut short" },
        { "foreign", "is not a Wreckfield replay" },
        { "version", "version 9" },
        { "flipped", "checksum does not match" },
        { "enormous", "too big" },
        { "missing", "no replay file" },
        { "trailing", "bytes after its end" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_replay_file_that_cannot_be_used_is_refused_with_the_reason(string spoil, string says)
    {
        var (rec, _) = Record(64 << 10, 30, 5);
        string dir = Directory.CreateTempSubdirectory("wf-badreplay").FullName;
        string path = Path.Combine(dir, "run.wfreplay");
        try
        {
            ReplayFile.Write(path, new ReplayInfo { Theme = "Theme1", Vehicle = "Crasher" }, rec);
            byte[] good = File.ReadAllBytes(path);
            switch (spoil)
            {
                case "empty": File.WriteAllBytes(path, []); break;
                case "truncated": File.WriteAllBytes(path, good[..(good.Length / 2)]); break;
                // Puts the PNG signature over the first eight bytes and leaves the rest as it was.
                case "foreign": File.WriteAllBytes(path, [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, .. good[8..]]); break;
                case "version": good[8] = 9; File.WriteAllBytes(path, good); break;
                // Flips one bit in the middle. The length stays right, so the checksum has to
                // catch it.
                case "flipped": good[good.Length / 2] ^= 0x40; File.WriteAllBytes(path, good); break;
                // SetLength makes the file one byte too long without writing its content, and the
                // using closes it before the read.
                case "enormous": using (var f = File.OpenWrite(path)) f.SetLength(ReplayFile.MaxBytes + 1); break;
                case "missing": File.Delete(path); break;
                case "trailing": File.WriteAllBytes(path, [.. good, 0]); break;
            }
            var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Read(path));
            Assert.Contains(says, e.Message);
        }
        finally { Directory.Delete(dir, true); }
    }
}
