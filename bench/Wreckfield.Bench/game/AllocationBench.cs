using System.Globalization;
using Wreckfield.Content;
using Wreckfield.Content.Autoplay;
using Wreckfield.Game;
using Wreckfield.Game.Session;
using Wreckfield.Platform;
using Wreckfield.Platform.Host;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.Store;

namespace Wreckfield.Bench.Game;

/// <summary>
/// Managed bytes allocated per frame over whole runs of the game, in process and headless: the bot plays
/// runs of Theme1 and every frame's allocation (on the thread that runs the frame) is filed under the part of
/// the run it belongs to: menus, run-up, flight, crash and settling, finish screen, and the scene loads between
/// them. The first run pays for one-off work (the first use of every buffer and cache); the later runs show the
/// steady state, where the target is 0 bytes in every part but the scene loads. What the bot does counts too (its
/// presses run the game's buttons; its result line at each finish is a few hundred bytes).
/// </summary>
public static class AllocationBench
{
    const int Runs = 3;
    const int FrameLimit = 60 * 60 * 4;

    enum Part { Loading, Menus, RunUp, Flight, Crash, Finish }

    sealed class Tally
    {
        public long Bytes, Frames, Worst, Allocating;
        public void Add(long bytes)
        {
            Bytes += bytes;
            Frames++;
            if (bytes > 0) Allocating++;
            Worst = Math.Max(Worst, bytes);
        }
    }

    public static void Run(TextWriter output)
    {
        bool console = Log.ToConsole;
        Log.ToConsole = false;
        GameStatics.ResetAll();
        Prefs.Store = PrefsStore.InMemory();
        var host = EngineHost.Headless(GameContent.Install, new HostOptions { Headless = true, AutoplayRuns = Runs });
        var engine = host.Engine;
        try
        {
            engine.GetSystem<AutoplayBot>()!.Output = _ => { };
            engine.LoadScene(engine.BuildList[0].Name);
            var first = NewTallies();
            var later = NewTallies();
            int run = 0;
            bool wasFinished = false, startFrame = false;
            var scene = engine.ActiveScene;
            for (int frame = 0; frame < FrameLimit && !engine.QuitRequested; frame++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                engine.Frame(host.FrameTime);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

                // Which part of the run the frame was in, read from the game after the frame. The frames after a
                // scene switch, up to the first physics step (which builds the world's shapes), start the new
                // scene and count as part of the load.
                var part = PartNow(engine, scene);
                if (part == Part.Loading) startFrame = true;
                else if (startFrame) { startFrame = engine.StepsLastFrame == 0; part = Part.Loading; }
                scene = engine.ActiveScene;
                bool finished = part == Part.Finish;
                if (wasFinished && !finished && part != Part.Loading) run++;
                wasFinished = finished || (wasFinished && part == Part.Loading);
                (run == 0 ? first : later)[(int)part].Add(bytes);
            }
            output.WriteLine($"Bytes allocated per frame, headless autoplay, {Runs} runs of Theme1 at 60 frames a second:");
            Report(output, "first run", first);
            Report(output, $"runs 2-{Runs}", later);
        }
        finally
        {
            engine.Dispose();
            GameStatics.ResetAll();
            Prefs.Store = null!;
            Log.ToConsole = console;
        }
    }

    static Tally[] NewTallies() => Enum.GetValues<Part>().Select(_ => new Tally()).ToArray();

    static Part PartNow(Engine engine, Scene? sceneBefore)
    {
        if (engine.ActiveScene != sceneBefore || engine.PendingLoad != null) return Part.Loading;
        var gm = C_GameManager.Instance;
        if (gm == null) return Part.Menus;
        var car = gm.playerVehicle;
        if (!gm.gameStarted) return car is { Islaunched: true } ? Part.Finish : Part.Menus;
        if (car == null || !car.Islaunched) return Part.RunUp;
        return car.isCrashed ? Part.Crash : Part.Flight;
    }

    static void Report(TextWriter output, string label, Tally[] tallies)
    {
        output.WriteLine($"  {label}:");
        foreach (var part in Enum.GetValues<Part>())
        {
            var t = tallies[(int)part];
            if (t.Frames == 0) continue;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"    {Name(part),-20} {t.Bytes / (double)t.Frames,9:F1} bytes per frame over {t.Frames,5} frames ({t.Allocating} allocating, worst {t.Worst} bytes)"));
        }
    }

    static string Name(Part part) => part switch
    {
        Part.Loading => "scene loads",
        Part.Menus => "menus",
        Part.RunUp => "run-up",
        Part.Flight => "flight",
        Part.Crash => "crash and settling",
        _ => "finish screen",
    };
}
