using System.Numerics;
using Wreckfield.Bench.Core;
using Wreckfield.Platform.Replay;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Bench.Replay;

/// <summary>
/// The run recording: one step's capture with 300 moving bodies and 200 at rest (time and bytes allocated), and
/// the ring's use for a 30 s run of 50 steps a second with all 300 moving every step; then playing that run
/// back: one frame's poses at 1/8×, 2×, in reverse and after a jump, and what opening the replay costs.
/// </summary>
public static class ReplayBench
{
    const int Moving = 300, Resting = 200, StepsPerSecond = 50;

    public static void Run(TextWriter output)
    {
        var rec = new PoseRecorder();
        var things = new Transform[Moving + Resting];
        for (int i = 0; i < things.Length; i++)
        {
            things[i] = GameObject.CreateTemplate("body" + i).Transform;
            things[i].Position = new Vector3(i % 20, 0f, i / 20);
            rec.Track(things[i], "body" + i);
        }
        long step = 0;
        void Move()
        {
            float t = step * 0.02f;
            for (int i = 0; i < Moving; i++)
            {
                things[i].Position = new Vector3(i % 20, MathF.Sin(t + i), i / 20 + t);
                things[i].Rotation = Quaternion.CreateFromYawPitchRoll(t + i, t * 0.5f, 0f);
            }
        }

        // The ring's use for 30 s, from empty.
        for (int s = 0; s < 30 * StepsPerSecond; s++) { Move(); rec.Capture(step++); }
        output.WriteLine($"ring after 30 s at {StepsPerSecond} steps/s, {Moving} moving of {things.Length}: {rec.UsedBytes / (1024.0 * 1024.0):F1} MB of {rec.CapacityBytes >> 20} MB, {rec.StepCount} steps held, {rec.DroppedSteps} folded (budget <= 16 MB)");

        // Moving the bodies is not the recorder's cost: time it apart and take it off.
        double move = Measure.MedianPerOp(() => { for (int i = 0; i < 100; i++) { Move(); step++; } }, 100);
        double both = Measure.MedianPerOp(() => { for (int i = 0; i < 100; i++) { Move(); rec.Capture(step++); } }, 100);
        long bytes = Measure.Allocated(() => { for (int i = 0; i < 1000; i++) { Move(); rec.Capture(step++); } });
        output.WriteLine($"capture of one step, {Moving} moving + {Resting} resting: {(both - move) * 1e3:F3} ms, {bytes / 1000.0:F0} bytes per step, ring full and folding (target <= 0.2 ms, 0 bytes)");

        Playback(output, rec);
    }

    // A frame of the replay at 60 frames a second: the cursor moves on by this many steps.
    static void Playback(TextWriter output, PoseRecorder rec)
    {
        var open = System.Diagnostics.Stopwatch.StartNew();
        var timeline = new PoseTimeline(rec);
        open.Stop();
        output.WriteLine($"replay open: checkpoints of {rec.StepCount} steps x {rec.TrackedCount} things in {open.Elapsed.TotalMilliseconds:F1} ms (one every {timeline.CheckpointEvery} steps)");
        int n = rec.TrackedCount;
        var pos = new Vector3[n];
        var rot = new Quaternion[n];
        var has = new bool[n];
        double last = rec.StepCount - 1, cursor = 0;
        var rng = new Random(5);
        foreach (var (what, perFrame) in new (string, double)[] { ("1/8x", 50.0 / 60 / 8), ("2x", 50.0 / 60 * 2), ("reverse 1x", -50.0 / 60), ("a jump", double.NaN) })
        {
            void Frame()
            {
                cursor = double.IsNaN(perFrame) ? rng.NextDouble() * last : cursor + perFrame;
                if (cursor > last) cursor = 0;
                if (cursor < 0) cursor = last;
                timeline.Sample(cursor, pos, rot, has);
            }
            double ms = Measure.MedianPerOp(() => { for (int i = 0; i < 20; i++) Frame(); }, 20) * 1e3;
            long bytes = Measure.Allocated(() => { for (int i = 0; i < 200; i++) Frame(); });
            output.WriteLine($"replay frame at {what}, {n} things: {ms:F3} ms, {bytes / 200.0:F0} bytes per frame (target: well inside a 16.7 ms frame, 0 bytes)");
        }
    }
}
