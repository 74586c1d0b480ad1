using System.Numerics;
using Wreckfield.Bench.Core;
using Wreckfield.Platform.Replay;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Bench.Replay;

/// <summary>
/// The run recording: one step's capture with 300 moving bodies and 200 at rest (time and bytes allocated), and
/// the ring's use for a 30 s run of 50 steps a second with all 300 moving every step.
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
    }
}
