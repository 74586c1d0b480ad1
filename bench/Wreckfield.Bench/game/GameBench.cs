/*
 * Times the built game from outside, as child processes whose standard output is read line by
 * line. Run locates the game's dll and passes Measure two command lines; for each process Measure
 * makes a temporary data folder, has Start run the game to its exit, and turns the JSON lines into
 * one speed-up ratio. The medians are taken over processes, and the targets are only printed, not
 * enforced.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Wreckfield.Bench.Game;

/// <summary>
/// The game as a player starts it: the built executable in fresh processes, each with an empty data folder,
/// headless. Reads the JSON lines the vehicle demo and the autoplay print and gives the median speed-up
/// (simulated seconds per wall second) and the whole process's wall time. Build the game first:
/// dotnet build -c Release src/desktop
/// </summary>
public static class GameBench
{
    const int DemoRuns = 7;
    /// <summary>
    /// Counts processes, not game runs: each is told to play 3 runs, so 9 are played in all.
    /// </summary>
    const int AutoplayRuns = 3;

    public static void Run(TextWriter output)
    {
        string? game = FindGame();
        if (game == null)
        {
            output.WriteLine("the game is not built: run `dotnet build -c Release src/desktop` first");
            return;
        }
        Measure(output, game, "vehicle demo", ["--headless", "--scene", "VehicleDemo"], DemoRuns, target: 100);
        Measure(output, game, "autoplay, 3 runs of Theme1", ["--headless", "--autoplay", "--runs", "3"], AutoplayRuns, target: 40);
    }

    static void Measure(TextWriter output, string game, string label, string[] args, int runs, double target)
    {
        var ratios = new List<double>();
        var totals = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            // A new folder per process keeps saved data from carrying over; it is deleted once
            // Start has returned or thrown.
            string data = Directory.CreateTempSubdirectory("wreckfield-bench-").FullName;
            try
            {
                var (lines, seconds) = Start(game, [.. args, "--data-dir", data]);
                double sim = 0, wall = 0;
                foreach (var line in lines)
                {
                    if (!line.StartsWith('{')) continue;
                    using var json = JsonDocument.Parse(line);
                    // Only lines holding both figures count; other output, JSON or not, is passed
                    // over.
                    if (!json.RootElement.TryGetProperty("simSeconds", out var s) || !json.RootElement.TryGetProperty("wallSeconds", out var w)) continue;
                    // Sums come before the ratio, so longer runs weigh more: 30 s in 0.5 s and 60
                    // s in 1 s give 90 / 1.5 = 60x.
                    sim += s.GetDouble();
                    wall += w.GetDouble();
                }
                // A process without usable lines adds no ratio but still adds its total time, so
                // the two lists can differ in length.
                if (wall > 0) ratios.Add(sim / wall);
                totals.Add(seconds);
            }
            finally { Directory.Delete(data, recursive: true); }
        }
        // Min, Max and Median below all need at least one value.
        if (ratios.Count == 0)
        {
            output.WriteLine($"{label}: no result lines");
            return;
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label}, fresh process x{runs}: median {Median(ratios):F0}x real time (min {ratios.Min():F0}x, max {ratios.Max():F0}x; target >= {target:F0}x), process {Median(totals):F2} s"));
    }

    static (List<string> lines, double seconds) Start(string game, string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(game);
        foreach (var a in args) info.ArgumentList.Add(a);
        // Taken before the launch, so the time includes runtime start-up and shutdown.
        long started = Stopwatch.GetTimestamp();
        using var process = Process.Start(info)!;
        var lines = new List<string>();
        // Standard error is drained and dropped, since a full pipe could block the child while
        // this thread reads its output.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        while (process.StandardOutput.ReadLine() is { } line) lines.Add(line);
        process.WaitForExit();
        return (lines, Stopwatch.GetElapsedTime(started).TotalSeconds);
    }

    static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        // With an even count this is the upper of the two middle values: index 2 of 4.
        return sorted[sorted.Length / 2];
    }

    /// <summary>The Release build of the game, found from the repository root above this harness.</summary>
    static string? FindGame()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            // The nearest folder upwards with the solution file decides; if the dll is missing
            // there, the search ends with null.
            if (!File.Exists(Path.Combine(dir.FullName, "Wreckfield.sln"))) continue;
            string path = Path.Combine(dir.FullName, "src", "desktop", "bin", "Release", "net10.0", "wreckfield.dll");
            return File.Exists(path) ? path : null;
        }
        return null;
    }
}
