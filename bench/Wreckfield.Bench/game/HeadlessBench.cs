using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Wreckfield.Content;
using Wreckfield.Content.Autoplay;
using Wreckfield.Game;
using Wreckfield.Game.Session;
using Wreckfield.Platform;
using Wreckfield.Platform.Host;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Store;

namespace Wreckfield.Bench.Game;

/// <summary>
/// Where a headless run's time goes, theme by theme, in process: the bot plays a few seeded runs of each theme and
/// every frame's wall time is filed under the part of the run it was in (run-up, flight, crash and settling, finish
/// screen), with the physics step's share (about: the last step of a frame times the frame's steps). The game's
/// start-up compile is run and waited for first. Run 1 pays for the first use of everything else; the later runs
/// show the steady cost of a frame. The speed-up is the bot's own figure (simulated seconds per wall second from
/// Play to the finish screen), the one `--headless --autoplay` prints; for a fresh process's figure use
/// bench/themes.sh. Themes: WRECKFIELD_BENCH_THEMES="7 2" (default all ten); runs per theme: WRECKFIELD_BENCH_RUNS
/// (default 4).
/// </summary>
public static class HeadlessBench
{
    const int FrameLimit = 60 * 60 * 10;

    enum Part { Other, RunUp, Flight, Crash, Finish }

    public static void Run(TextWriter output)
    {
        var themes = (Environment.GetEnvironmentVariable("WRECKFIELD_BENCH_THEMES") ?? "1 2 3 4 5 6 7 8 9 10")
            .Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(t => int.Parse(t, CultureInfo.InvariantCulture)).ToArray();
        int runs = int.TryParse(Environment.GetEnvironmentVariable("WRECKFIELD_BENCH_RUNS"), out int r) ? Math.Max(2, r) : 4;
        // As the game does at start, but waited for: run 1 then shows the first-use costs the warm-up leaves.
        GameContent.StartWarmup();
        JitWarmup.WaitUntilDone(TimeSpan.FromSeconds(30));
        output.WriteLine($"Headless autoplay in process, {runs} runs per theme (seed 7); frame times are medians over runs 2-{runs}, load {LoadAverage()}:");
        output.WriteLine("| theme | speed-up run 1 | runs 2+ | run-up frame | flight frame | crash frame | finish frame | physics share |");
        output.WriteLine("|---|---|---|---|---|---|---|---|");
        foreach (int n in themes) Measure(output, "Theme" + n.ToString(CultureInfo.InvariantCulture), runs);
    }

    static void Measure(TextWriter output, string theme, int runs)
    {
        bool console = Log.ToConsole;
        Log.ToConsole = false;
        GameStatics.ResetAll();
        Prefs.Store = PrefsStore.InMemory();
        var host = EngineHost.Headless(GameContent.Install, new HostOptions { Headless = true, AutoplayRuns = runs, Scene = theme, Seed = 7 });
        var engine = host.Engine;
        var lines = new List<string>();
        var frames = Enum.GetValues<Part>().Select(_ => new List<double>()).ToArray();
        double physics = 0, timed = 0;
        try
        {
            engine.GetSystem<AutoplayBot>()!.Output = lines.Add;
            engine.LoadScene(theme);
            for (int frame = 0; frame < FrameLimit && !engine.QuitRequested; frame++)
            {
                long before = Stopwatch.GetTimestamp();
                engine.Frame(host.FrameTime);
                double ms = Stopwatch.GetElapsedTime(before).TotalMilliseconds;
                // Run 1 is left out of the frame times: its first uses would stand out in every part.
                if (lines.Count == 0) continue;
                var part = PartNow();
                frames[(int)part].Add(ms);
                if (part is Part.Other) continue;
                timed += ms;
                if (engine.StepsLastFrame > 0 && engine.ActiveScene?.PhysicsIfAny is { } world) physics += world.Stats.StepMilliseconds * engine.StepsLastFrame;
            }
        }
        finally
        {
            engine.Dispose();
            GameStatics.ResetAll();
            Prefs.Store = null!;
            Log.ToConsole = console;
        }
        var speeds = lines.Select(Speed).ToArray();
        if (speeds.Length == 0) { output.WriteLine($"| {theme} | no run finished | | | | | | |"); return; }
        string Ms(Part p) => frames[(int)p].Count == 0 ? "-" : string.Create(CultureInfo.InvariantCulture, $"{Median(frames[(int)p]) * 1000:F0} µs");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {theme} | {speeds[0]:F0}x | {(speeds.Length > 1 ? Median(speeds.Skip(1)) : double.NaN):F0}x | {Ms(Part.RunUp)} | {Ms(Part.Flight)} | {Ms(Part.Crash)} | {Ms(Part.Finish)} | {(timed > 0 ? physics / timed : 0):P0} |"));
    }

    // Which part of a run the frame that just ended was in, read from the game.
    static Part PartNow()
    {
        var gm = C_GameManager.Instance;
        if (gm == null) return Part.Other;
        var car = gm.playerVehicle;
        if (!gm.gameStarted) return car is { Islaunched: true } ? Part.Finish : Part.Other;
        if (car == null || !car.Islaunched) return Part.RunUp;
        return car.isCrashed ? Part.Crash : Part.Flight;
    }

    static double Speed(string line)
    {
        using var json = JsonDocument.Parse(line);
        double sim = json.RootElement.GetProperty("simSeconds").GetDouble(), wall = json.RootElement.GetProperty("wallSeconds").GetDouble();
        return wall > 0 ? sim / wall : 0;
    }

    static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted[sorted.Length / 2];
    }

    static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "?"; }
        catch (UnauthorizedAccessException) { return "?"; }
    }
}
