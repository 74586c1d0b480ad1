/*
 * Checks that PoseTimeline gives the poses PoseRecorder.PosesAt gives for whole steps, blends
 * between steps and clamps at the ends. Record makes the run for both tests, and a timeline is
 * built over the finished recording. Steps are visited forwards, backwards and at random, since an
 * answer must not depend on the step asked for before.
 */
using System.Numerics;
using Wreckfield.Platform.Replay;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Platform.Tests.Replay;

public sealed class PoseTimelineTests
{
    // Three things: one moving every step, one turning only on odd steps, one appearing at step 10.
    static PoseRecorder Record(int steps, int ringBytes = 1 << 20)
    {
        var rec = new PoseRecorder(ringBytes, maxSteps: 4096, maxTracked: 3);
        var t = new Transform[3];
        for (int i = 0; i < 3; i++) { t[i] = GameObject.CreateTemplate("thing" + i).Transform; }
        rec.Track(t[0], "mover");
        rec.Track(t[1], "turner");
        for (int s = 0; s < steps; s++)
        {
            // Tracked third, so it gets id 2, and it has no pose in steps 0 to 9 although its
            // transform already moves.
            if (s == 10) rec.Track(t[2], "late");
            t[0].Position = new Vector3(s, MathF.Sin(s * 0.3f), 0f);
            // On even steps the last angle stands: step 20 still shows 1.9, and step 21 turns to
            // 2.1.
            if (s % 2 == 1) t[1].Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, s * 0.1f);
            t[2].Position = new Vector3(0f, 0f, -s);
            rec.Capture(s);
        }
        return rec;
    }

    [Fact]
    public void Every_step_reads_the_same_as_the_recording_in_any_order_of_visits()
    {
        // A small ring folds the first steps into the base; a tight budget makes checkpoints sparse.
        foreach (var rec in new[] { Record(300), Record(300, ringBytes: 2048) })
        {
            var timeline = new PoseTimeline(rec, checkpointBytes: 256);
            // Shows that the budget really spreads the checkpoints out, so that most samples have
            // to be built up from an earlier one.
            Assert.True(timeline.CheckpointEvery > 8 || rec.StepCount < 8);
            var order = Enumerable.Range(0, rec.StepCount).ToList();
            order.AddRange(Enumerable.Range(0, rec.StepCount).Reverse());
            // A fixed seed, so that a failure comes back on the next run.
            var rng = new Random(3);
            order.AddRange(Enumerable.Range(0, 200).Select(_ => rng.Next(rec.StepCount)));

            var want = (pos: new Vector3[3], rot: new Quaternion[3], has: new bool[3]);
            var got = (pos: new Vector3[3], rot: new Quaternion[3], has: new bool[3]);
            foreach (int i in order)
            {
                rec.PosesAt(i, want.pos, want.rot, want.has);
                timeline.Sample(i, got.pos, got.rot, got.has);
                for (int id = 0; id < 3; id++)
                {
                    Assert.True(want.has[id] == got.has[id], $"step {i}, id {id}: has");
                    // Without a pose the arrays hold nothing to compare, perhaps values from an
                    // earlier visit, as they are reused.
                    if (!want.has[id]) continue;
                    // Compared exactly, with no tolerance: a whole step must not pick up any error
                    // from blending.
                    Assert.True(want.pos[id] == got.pos[id] && want.rot[id] == got.rot[id], $"step {i}, id {id}: {got.pos[id]} vs {want.pos[id]}");
                }
            }
        }
    }

    [Fact]
    public void Between_two_steps_the_poses_blend_and_the_ends_clamp()
    {
        var rec = Record(40);
        var timeline = new PoseTimeline(rec);
        var pos = new Vector3[3];
        var rot = new Quaternion[3];
        var has = new bool[3];

        // Time is counted in steps, and the mover's x equals its step, so 20.5 must give x = 20.5.
        timeline.Sample(20.5, pos, rot, has);
        Assert.Equal(20.5f, pos[0].X, 4);
        // The turner turned at step 21 only: halfway there.
        var halfway = Quaternion.Slerp(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.9f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2.1f), 0.5f);
        Assert.True(MathF.Abs(Quaternion.Dot(halfway, rot[1])) > 0.99999f);

        // Step 10 has the pose and step 9 has not; both are needed for a blend.
        timeline.Sample(9.5, pos, rot, has);
        Assert.False(has[2]); // not followed yet: nothing to place
        timeline.Sample(-3, pos, rot, has);
        Assert.Equal(0f, pos[0].X);
        timeline.Sample(1e9, pos, rot, has);
        Assert.Equal(39f, pos[0].X);
        // NaN fails every comparison, so a plain range check could let it through; it has to give
        // the first step.
        timeline.Sample(double.NaN, pos, rot, has);
        Assert.Equal(0f, pos[0].X);
    }
}
