/*
 * Times the car code by calling its methods directly, then by running a whole scene, and writes
 * the results as text; the targets are only printed, so a miss fails nothing. Run sets up
 * process-wide state, calls the measurements one after another and undoes the set-up in a finally
 * block. Step and demo measurements each build and dispose their own headless host, while the dent
 * and skidmark ones work on bare templates without one. Since log, preferences and game statics
 * are shared, this must not run beside a live game in the same process.
 */
using System.Diagnostics;
using System.Numerics;
using Wreckfield.Bench.Core;
using Wreckfield.Content;
using Wreckfield.Content.Scenes;
using Wreckfield.Game;
using Wreckfield.Game.Vehicle;
using Wreckfield.Platform;
using Wreckfield.Platform.Host;
using Wreckfield.Platform.Input;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Render;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.Store;

namespace Wreckfield.Bench.Vehicle;

/// <summary>
/// The vehicle's hot paths: one physics step of the car's own work (four wheels' torques, the skid step with every
/// wheel skidding, the upright hold), one frame's wheel poses, one dent of a 2,000-vertex mesh with 8 contacts,
/// the skidmark rebuild's allocations, and the test course run headless.
/// </summary>
public static class VehicleBench
{
    public static void Run(TextWriter output)
    {
        bool console = Log.ToConsole;
        Log.ToConsole = false;
        Prefs.Store = PrefsStore.InMemory();
        try
        {
            StepAndFrame(output);
            Dent(output);
            SkidmarkRebuild(output);
            Demo(output, "first run in the process, compiling as it goes (the game warms up first; see the game harness)");
            Demo(output, "second run");
        }
        finally
        {
            Log.ToConsole = console;
            // The log flag gets its earlier value back but the store is set to null, so code that
            // needs preferences after Run must assign a store first.
            Prefs.Store = null!;
        }
    }

    /// <summary>
    /// Statics are reset before the host is built, so nothing left by an earlier measurement
    /// carries over. The caller owns the host and must dispose it.
    /// </summary>
    static EngineHost NewHost(int? frames = null)
    {
        GameStatics.ResetAll();
        return EngineHost.Headless(GameContent.Install, new HostOptions { Headless = true, Frames = frames });
    }

    static void StepAndFrame(TextWriter output)
    {
        using var host = NewHost();
        var engine = host.Engine;
        engine.LoadScene(VehicleDemo.Name);
        host.Step(200); // on the run-up at full throttle
        var car = engine.FindFirst<C_CarController>()!;
        foreach (var w in car.wheels) w.slip = 0.6f; // every wheel skidding: the skid step's worst case
        Time.FixedDeltaTime = 0.02f;

        // Slip is forced again after Torques so that Skidmarks sees 0.6 on each wheel, whatever
        // Torques left there.
        void Step()
        {
            car.Torques();
            foreach (var w in car.wheels) w.slip = 0.6f;
            car.Skidmarks();
            car.Stability();
        }
        double step = Measure.MedianPerOp(() => { for (int i = 0; i < 1000; i++) Step(); }, 1000);
        // Allocated gives the total for the whole batch, hence the division when printing.
        // Rounding hides small totals: 400 bytes over 1,000 steps is 0.4 and prints as 0.
        long stepBytes = Measure.Allocated(() => { for (int i = 0; i < 1000; i++) Step(); });
        output.WriteLine($"vehicle step (4 wheels, skid step with 4 marks, upright hold): {step * 1e6:F2} us, {stepBytes / 1000.0:F0} bytes per step (target <= 50 us, 0 bytes)");

        double frame = Measure.MedianPerOp(() => { for (int i = 0; i < 1000; i++) car.Wheels(); }, 1000);
        long frameBytes = Measure.Allocated(() => { for (int i = 0; i < 1000; i++) car.Wheels(); });
        output.WriteLine($"vehicle wheel poses (4 ray casts): {frame * 1e6:F2} us, {frameBytes / 1000.0:F0} bytes per frame");
    }

    static void Dent(TextWriter output)
    {
        var template = GameObject.CreateTemplate("Dent Bench");
        var car = template.AddComponent<C_CarController>();
        car.damageRadius = 0.5f;
        // 44 cells each way have 45 x 45 corners.
        var mesh = MeshFactory.Plane(2f, 2f, Color.White, 44, 44); // 2,025 vertices
        // A separate copy, so denting the mesh over and over cannot alter the rest shape passed in
        // with it.
        var original = (Vector3[])mesh.Vertices.Clone();
        Vector3[] points = new Vector3[8];
        // Contacts run along x from -0.7 to 0.7 while z cycles through 0, 0.1 and 0.2; i = 5 gives
        // (0.3, 0, 0.2).
        for (int i = 0; i < points.Length; i++) points[i] = new Vector3(-0.7f + i * 0.2f, 0f, 0.1f * (i % 3));
        car.LocalVector = new Vector3(0f, -0.3f, 0.1f);
        double dent = Measure.MedianPerOp(() => { for (int i = 0; i < 100; i++) car.DeformMesh(mesh, original, points, 0.9f, Quaternion.Identity); }, 100);
        long bytes = Measure.Allocated(() => { for (int i = 0; i < 100; i++) car.DeformMesh(mesh, original, points, 0.9f, Quaternion.Identity); });
        output.WriteLine($"dent of a {mesh.VertexCount:N0}-vertex mesh with 8 contacts (normals and bounds included): {dent * 1e3:F3} ms, {bytes / 100.0:F0} bytes per dent (target <= 0.3 ms)");
    }

    static void SkidmarkRebuild(TextWriter output)
    {
        var go = GameObject.CreateTemplate("Skidmarks Bench");
        go.AddComponent<MeshFilter>().Mesh = new Mesh("skidmarks");
        var marks = go.AddComponent<C_Skidmarks>();
        // One chain per wheel: -1 starts it, and each index AddSkidMark returns is passed back as
        // that wheel's previous mark.
        int[] last = [-1, -1, -1, -1];
        float z = 0f;
        void LayAndRebuild()
        {
            for (int w = 0; w < 4; w++) last[w] = marks.AddSkidMark(new Vector3(w * 1.5f, 0f, z), Vector3.UnitY, 0.8f, last[w]);
            z += 0.5f;
            marks.Rebuild();
        }
        for (int i = 0; i < 400; i++) LayAndRebuild(); // past a full ring
        long bytes = Measure.Allocated(() => { for (int i = 0; i < 600; i++) LayAndRebuild(); });
        double rebuild = Measure.MedianPerOp(() => { for (int i = 0; i < 100; i++) LayAndRebuild(); }, 100);
        output.WriteLine($"skidmark rebuild of a full ring ({marks.QuadCount} quads): {rebuild * 1e6:F1} us, {bytes / 600.0:F0} bytes per frame (target 0 bytes)");
    }

    static void Demo(TextWriter output, string label)
    {
        using var host = NewHost(frames: 60 * 60);
        var engine = host.Engine;
        var stdout = Console.Out;
        var captured = new StringWriter();
        // Console output is captured to find the demo's result line, and restored even if the run
        // throws.
        Console.SetOut(captured);
        long start = Stopwatch.GetTimestamp();
        try
        {
            engine.LoadScene(VehicleDemo.Name);
            host.Run();
        }
        finally { Console.SetOut(stdout); }
        double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        // Uses the frames really run, so ending before the 3,600 cap still gives a true ratio:
        // 3,600 frames of 1/60 s in 0.5 s is 120x.
        double sim = host.FramesRun * host.FrameTime;
        output.WriteLine($"vehicle demo headless, {label}: {sim:F1} s simulated in {wall:F2} s = {sim / wall:F0}x real time (target >= 100x)");
        // Takes the first line opening with a brace; Trim later drops the carriage return that
        // splitting on the newline alone can leave.
        string line = captured.ToString().Split('\n').FirstOrDefault(l => l.StartsWith('{')) ?? "(no result line)";
        output.WriteLine($"  {line.Trim()}");
    }
}
