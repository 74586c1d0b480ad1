using System.Globalization;
using System.Text;
using System.Text.Json;
using Wreckfield.Content;
using Wreckfield.Content.Autoplay;
using Wreckfield.Content.Templates;
using Wreckfield.Game;
using Wreckfield.Game.Progress;
using Wreckfield.Platform;
using Wreckfield.Platform.Host;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Store;

namespace Wreckfield.Bench.Game;

/// <summary>
/// How the game paces a player, measured with the autoplay bot in process and headless. First what each purchase
/// does: launch speed, distance, destruction and run length by engine level for every vehicle, and by booster level
/// for the first one, each a single run on Theme1 from a save with just that level set. Then a whole career from a
/// fresh save, the bot buying the cheapest upgrade between runs, until the tenth theme is completed or the run limit
/// is reached: the run on which each theme's finish was first reached. Takes a few minutes.
/// Set WRECKFIELD_PACING=launch or =career to run one half only; WRECKFIELD_PACING_RUNS sets the career's limit.
/// </summary>
public static class PacingBench
{
    const int CareerRuns = 400;
    static readonly int[] Levels = [0, 25, 50, 75, 100];

    public static void Run(TextWriter output)
    {
        string only = Environment.GetEnvironmentVariable("WRECKFIELD_PACING") ?? "";
        bool console = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            if (only.StartsWith("trace", StringComparison.Ordinal)) { Trace(output, only); return; }
            if (only.StartsWith("grid", StringComparison.Ordinal)) { Grid(output, only); return; }
            if (only != "career") Upgrades(output);
            if (only != "launch")
            {
                int limit = int.TryParse(Environment.GetEnvironmentVariable("WRECKFIELD_PACING_RUNS"), out int n) && n > 0 ? n : CareerRuns;
                Career(output, limit);
            }
        }
        finally { Log.ToConsole = console; }
    }

    // ---- what one purchase does -------------------------------------------------------------------

    static void Upgrades(TextWriter output)
    {
        output.WriteLine("Engine level against the run on Theme1 (launch km/h / distance m / destruction / run s):");
        var recipes = VehicleTemplates.Recipes;
        var head = new StringBuilder("  | vehicle |");
        foreach (int l in Levels) head.Append(CultureInfo.InvariantCulture, $" {l} |");
        output.WriteLine(head.ToString());
        for (int v = 0; v < recipes.Count; v++)
        {
            var row = new StringBuilder($"  | {recipes[v].Name} |");
            foreach (int level in Levels)
            {
                var r = OneRun(v, recipes[v].Name, engine: level, boost: 0);
                row.Append(r == null ? " - |" : string.Create(CultureInfo.InvariantCulture,
                    $" {r.Value.GetProperty("launchSpeed").GetDouble():F0} / {r.Value.GetProperty("distance").GetDouble():F0} / {r.Value.GetProperty("crashScore").GetInt32()} / {r.Value.GetProperty("simSeconds").GetDouble():F0} |"));
            }
            output.WriteLine(row.ToString());
        }
        output.WriteLine($"Booster level against the run on Theme1, {recipes[0].Name} at engine 0 and at engine 100 (distance m / destruction):");
        foreach (int engine in new[] { 0, 100 })
        {
            var row = new StringBuilder($"  | engine {engine} |");
            foreach (int level in Levels)
            {
                var r = OneRun(0, recipes[0].Name, engine, level);
                row.Append(r == null ? " - |" : string.Create(CultureInfo.InvariantCulture,
                    $" {r.Value.GetProperty("distance").GetDouble():F0} / {r.Value.GetProperty("crashScore").GetInt32()} |"));
            }
            output.WriteLine(row.ToString());
        }
    }

    static JsonElement? OneRun(int vehicle, string vehicleName, int engine, int boost)
    {
        var lines = Play("Theme1", 1, () =>
        {
            Prefs.SetInt(ProgressKeys.EngineLevel, engine);
            Prefs.SetInt(ProgressKeys.BoostLevel, boost);
            Prefs.SetInt(vehicleName, 1);
            Prefs.SetInt(ProgressKeys.SelectedVehicle, vehicle);
            SkipTutorial();
        }, _ => false);
        return lines.Count > 0 ? lines[0] : null;
    }

    // The flags a player who has seen the tutorial has, so the bot's runs are plain runs.
    static void SkipTutorial()
    {
        foreach (var key in new[] { ProgressKeys.Taptostarthelp, ProgressKeys.Boosterhelp, ProgressKeys.Engineupgradehelp,
                     ProgressKeys.Bonusupgradehelp, ProgressKeys.Themehelp, ProgressKeys.Themeplayed, ProgressKeys.Upgradehelp })
            Prefs.SetString(key, "true");
    }

    // WRECKFIELD_PACING=trace:VEHICLE:ENGINE:BOOST prints the car's progress up the run-up and through the flight.
    static void Trace(TextWriter output, string spec)
    {
        var parts = spec.Split(':');
        int vehicle = parts.Length > 1 ? int.Parse(parts[1], CultureInfo.InvariantCulture) : 0;
        int engine = parts.Length > 2 ? int.Parse(parts[2], CultureInfo.InvariantCulture) : 0;
        int boost = parts.Length > 3 ? int.Parse(parts[3], CultureInfo.InvariantCulture) : 0;
        string name = VehicleTemplates.Recipes[vehicle].Name;
        int frame = 0, theme = TraceTheme();
        Play("Theme" + theme.ToString(CultureInfo.InvariantCulture), 1, () =>
        {
            for (int t = 1; t <= theme; t++) Prefs.SetInt("Theme" + t.ToString(CultureInfo.InvariantCulture), 1);
            Prefs.SetInt(ProgressKeys.EngineLevel, engine);
            Prefs.SetInt(ProgressKeys.BoostLevel, boost);
            Prefs.SetInt(ProgressKeys.BonusLevel, boost);
            Prefs.SetInt(name, 1);
            Prefs.SetInt(ProgressKeys.SelectedVehicle, vehicle);
            SkipTutorial();
        }, _ => false, () =>
        {
            var gm = Wreckfield.Game.Session.C_GameManager.Instance;
            if (gm == null || !gm.gameStarted || gm.playerVehicle is not { } car) return;
            var p = car.Transform.Position;
            bool fine = parts.Length > 4 && p.Z > -10f && p.Z < 40f;   // finely up the ramp and just past its lip
            if (frame++ % 15 != 0 && !fine) return;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  t {Time.Elapsed,6:F2}  x {p.X,6:F1}  z {p.Z,7:F1}  y {p.Y,5:F1}  speed {car.speed,5:F0}  slip {car.totalSlip:F2}  launched {car.Islaunched}  crashed {car.isCrashed}  down {car.Isonground}  dist {gm.distance,5:F0}  pitch {car.Transform.EulerAngles.X,5:F1}  yaw {car.Transform.EulerAngles.Y,5:F1}  vy {car.GetComponent<Wreckfield.Platform.Physics.RigidBody>()!.Velocity.Y,5:F1}"));
        });
    }

    // WRECKFIELD_PACING_THEME=N traces that theme instead of the first.
    static int TraceTheme() =>
        int.TryParse(Environment.GetEnvironmentVariable("WRECKFIELD_PACING_THEME"), out int t) && t is >= 1 and <= 10 ? t : 1;

    // WRECKFIELD_PACING=grid:THEME[,THEME..] plays each theme with all three upgrades at the same level, 0 to 100:
    // the distances a career at that point reaches, and what such a run pays.
    static void Grid(TextWriter output, string spec)
    {
        var themes = spec.Contains(':') ? spec[(spec.IndexOf(':') + 1)..].Split(',').Select(t => int.Parse(t, CultureInfo.InvariantCulture)) : Enumerable.Range(1, 10);
        // WRECKFIELD_PACING_LEVELS=0,8,16,.. plays those levels instead.
        int[] levels = Environment.GetEnvironmentVariable("WRECKFIELD_PACING_LEVELS") is { Length: > 0 } chosen
            ? chosen.Split(',').Select(l => int.Parse(l, CultureInfo.InvariantCulture)).ToArray()
            : [0, 10, 20, 30, 45, 60, 80, 100];
        // WRECKFIELD_PACING_VEHICLE=N plays the N-th vehicle of the roster instead of the first.
        int vehicle = int.TryParse(Environment.GetEnvironmentVariable("WRECKFIELD_PACING_VEHICLE"), out int v) && v >= 0 && v < VehicleTemplates.Recipes.Count ? v : 0;
        output.WriteLine($"All three upgrades at one level (distance m / destruction / score @ launch km/h), {VehicleTemplates.Recipes[vehicle].Name}:");
        output.WriteLine("  | theme | " + string.Join(" | ", levels) + " |");
        foreach (int theme in themes)
        {
            var row = new StringBuilder($"  | Theme{theme} |");
            foreach (int level in levels)
            {
                var lines = Play("Theme" + theme.ToString(CultureInfo.InvariantCulture), 1, () =>
                {
                    Prefs.SetInt(ProgressKeys.EngineLevel, level);
                    Prefs.SetInt(ProgressKeys.BoostLevel, level);
                    Prefs.SetInt(ProgressKeys.BonusLevel, level);
                    for (int t = 1; t <= theme; t++) Prefs.SetInt("Theme" + t.ToString(CultureInfo.InvariantCulture), 1);
                    Prefs.SetInt(VehicleTemplates.Recipes[vehicle].Name, 1);
                    Prefs.SetInt(ProgressKeys.SelectedVehicle, vehicle);
                    SkipTutorial();
                }, _ => false);
                row.Append(lines.Count == 0 ? " - |" : string.Create(CultureInfo.InvariantCulture,
                    $" {lines[0].GetProperty("distance").GetDouble():F0} / {lines[0].GetProperty("crashScore").GetInt32()} / {lines[0].GetProperty("score").GetInt32()}{(lines[0].GetProperty("completed").GetBoolean() ? " F" : "")} @{lines[0].GetProperty("launchSpeed").GetDouble():F0} |"));
            }
            output.WriteLine(row.ToString());
        }
    }

    // ---- a career ---------------------------------------------------------------------------------

    static void Career(TextWriter output, int limit)
    {
        var firstDone = new int[11];
        var runsOn = new int[11];
        var level0 = new List<JsonElement>();
        int run = 0;
        var seconds = new List<double>();
        var levels = new List<(int engine, int boost, int bonus)>();
        var distances = new List<double>();
        Play("Theme1", limit, () => { }, line =>
        {
            run++;
            int theme = int.Parse(line.GetProperty("theme").GetString()!.AsSpan("Theme".Length), CultureInfo.InvariantCulture);
            runsOn[theme]++;
            seconds.Add(line.GetProperty("simSeconds").GetDouble());
            if (run <= 3) level0.Add(line);
            if (line.GetProperty("completed").GetBoolean() && firstDone[theme] == 0) firstDone[theme] = run;
            levels.Add((Prefs.GetInt(ProgressKeys.EngineLevel), Prefs.GetInt(ProgressKeys.BoostLevel), Prefs.GetInt(ProgressKeys.BonusLevel)));
            distances.Add(line.GetProperty("distance").GetDouble());
            return firstDone[10] != 0;
        });

        output.WriteLine($"Career from a fresh save, buying the cheapest upgrade between runs ({run} runs played, limit {limit}):");
        output.WriteLine("  | theme | first finish on run | runs after the previous theme's | runs played on it | levels then (engine/booster/bonus) |");
        int previous = 0;
        for (int t = 1; t <= 10; t++)
        {
            string at = firstDone[t] == 0 ? "not reached" : firstDone[t].ToString(CultureInfo.InvariantCulture);
            string gap = firstDone[t] == 0 ? "-" : (firstDone[t] - previous).ToString(CultureInfo.InvariantCulture);
            string lv = firstDone[t] == 0 ? "-" : $"{levels[firstDone[t] - 1].engine}/{levels[firstDone[t] - 1].boost}/{levels[firstDone[t] - 1].bonus}";
            output.WriteLine($"  | Theme{t} | {at} | {gap} | {runsOn[t]} | {lv} |");
            if (firstDone[t] != 0) previous = firstDone[t];
        }
        for (int k = 24; k < levels.Count; k += 25)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  after run {k + 1}: levels {levels[k].engine}/{levels[k].boost}/{levels[k].bonus}, distances of the last 25 runs {distances.Skip(k - 24).Take(25).Min():F0}-{distances.Skip(k - 24).Take(25).Max():F0} m"));
        foreach (var l in level0)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  early run: {l.GetProperty("distance").GetDouble():F0} m, destruction {l.GetProperty("crashScore").GetInt32()}, {l.GetProperty("simSeconds").GetDouble():F1} s"));
        if (seconds.Count > 0)
        {
            seconds.Sort();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  run length: min {seconds[0]:F1} s, median {seconds[seconds.Count / 2]:F1} s, max {seconds[^1]:F1} s"));
        }
    }

    // ---- playing ----------------------------------------------------------------------------------

    /// <summary>
    /// The bot plays up to <paramref name="runs"/> runs from <paramref name="scene"/> in a fresh in-memory save that
    /// <paramref name="setup"/> prepares; <paramref name="stop"/> sees each result line and may end the series.
    /// </summary>
    static List<JsonElement> Play(string scene, int runs, Action setup, Func<JsonElement, bool> stop, Action? afterFrame = null)
    {
        GameStatics.ResetAll();
        var results = new List<JsonElement>();
        Prefs.Store = PrefsStore.InMemory();
        // WRECKFIELD_PACING_SEED=N starts play from that seed (the crashes differ from seed to seed).
        ulong? seed = ulong.TryParse(Environment.GetEnvironmentVariable("WRECKFIELD_PACING_SEED"), out ulong s) ? s : null;
        var host = EngineHost.Headless(GameContent.Install, new HostOptions { Headless = true, AutoplayRuns = runs, Seed = seed });
        var engine = host.Engine;
        try
        {
            setup();
            engine.GetSystem<AutoplayBot>()!.Output = line =>
            {
                var e = JsonDocument.Parse(line).RootElement.Clone();
                results.Add(e);
                if (stop(e)) engine.Quit(0);
            };
            engine.LoadScene(scene);
            long limit = (long)runs * 60 * 60 * 3;   // frames: three minutes a run is far more than any takes
            for (long f = 0; f < limit && !engine.QuitRequested; f++) { engine.Frame(host.FrameTime); afterFrame?.Invoke(); }
        }
        finally
        {
            engine.Dispose();
            GameStatics.ResetAll();
            Prefs.Store = null!;
        }
        return results;
    }
}
