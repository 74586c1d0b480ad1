/*
 * Turns the argument array into one HostOptions plus an optional icon request, hands both to the
 * caller's delegate and passes its exit code back. Invoke declares the options, attaches
 * validators, sets the root action and only then parses. Validators run during parsing and the
 * action only after an error-free parse, so the action reads values without checking them again.
 * ParseSize and IconSize serve both stages: the validator tests for null, the action uses the
 * result. Checks that need the engine or the disk are left to Program.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using System.Globalization;
using System.Reflection;
using Wreckfield.Desktop.Window;
using Wreckfield.Platform.Host;

namespace Wreckfield.Desktop;

/// <summary>
/// The game's command line: each option, its check, and where it goes in the <see cref="HostOptions"/>. A new
/// option is three lines here: its declaration, its place in the root command, its value in the options.
/// </summary>
public static class CommandLine
{
    /// <summary>Shortest and longest headless frame, in seconds.</summary>
    public const float MinFrameTime = 0.001f, MaxFrameTime = 0.1f;

    /// <summary>Parses the command line and calls <paramref name="run"/> with the options; a line that cannot be used prints why and the usage.</summary>
    public static int Invoke(string[] args, Func<(int size, string path)?, HostOptions, int> run)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window: fixed frame time, no drawing, no sound" };
        // Nullable, so absent stays distinct from a number: in the window, null means no frame
        // limit, or frame 60 when a screenshot is asked for.
        var frames = new Option<int?>("--frames") { Description = "Stop after N frames", HelpName = "N" };
        // The name isn't checked here, because the scenes are known only once the engine exists;
        // Program.RunGame refuses an unknown one with the same usage exit code.
        var scene = new Option<string?>("--scene") { Description = "Start in this scene instead of the first one", HelpName = "NAME" };
        // When absent, the options get an empty string, which Program reads as "not named": it
        // then picks the default folder, or a temporary one for an icon run.
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the save and the log (default $XDG_DATA_HOME/wreckfield or ~/.local/share/wreckfield)", HelpName = "PATH" };
        var frameTime = new Option<float?>("--frame-time") { Description = $"Seconds per frame in the headless loop, {MinFrameTime} to {MaxFrameTime} (default 1/60)", HelpName = "SECONDS" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of frame N (see --frames, default 60) and exit", HelpName = "PATH" };
        var window = new Option<string?>("--window") { Description = "Window size, e.g. 1600x900", HelpName = "WxH" };
        var dev = new Option<bool>("--dev") { Description = "Show the developer panel" };
        var noAds = new Option<bool>("--no-ads") { Description = "Make every advert fail to load" };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the bot play: it drives runs through the menus as a player would and prints one JSON line per run" };
        var catalogue = new Option<string?>("--catalogue") { Description = "Download the promotion catalogue from this http(s) address for this run", HelpName = "URL" };
        var noNotifications = new Option<bool>("--no-notifications") { Description = "Schedule no reminders, and remove those scheduled before" };
        var vehicle = new Option<string?>("--vehicle") { Description = "The vehicle the bot drives, by name (with --autoplay)", HelpName = "NAME" };
        var runs = new Option<int?>("--runs") { Description = "Runs the bot plays before it quits (default 1)", HelpName = "N" };
        var seed = new Option<ulong?>("--seed") { Description = "Seed every random choice of play with N, so the same runs play out the same (default: a new seed each start)", HelpName = "N" };
        var record = new Option<string?>("--record") { Description = "Write each finished run's replay to this file", HelpName = "PATH" };
        var replay = new Option<string?>("--replay") { Description = "Open a replay file (with --headless: play it through and print one JSON line)", HelpName = "PATH" };
        // Both values follow a single flag, as in "--render-icon 256 icon.png". The arity demands
        // exactly two, and without AllowMultipleArgumentsPerToken the second would not be taken as
        // part of this option.
        var renderIcon = new Option<string[]>("--render-icon")
        {
            Description = $"Write the game's icon, SIZE pixels square ({IconRender.MinSize} to {IconRender.MaxSize}), as a PNG and exit",
            HelpName = "SIZE PATH",
            Arity = new ArgumentArity(2, 2),
            AllowMultipleArgumentsPerToken = true,
        };

        // A null never matches "is < 1", so an absent option passes; 0 and -3 are refused, 1 is
        // accepted.
        frames.Validators.Add(r => { if (Value<int?>(r) is < 1) r.AddError("--frames must be 1 or more"); });
        runs.Validators.Add(r => { if (Value<int?>(r) is < 1) r.AddError("--runs must be 1 or more"); });
        vehicle.Validators.Add(r =>
        {
            // The message lists the names from the same templates the bot's vehicle is looked up
            // in, so a new recipe appears in it without a change here.
            if (Value<string?>(r) is { } v && Wreckfield.Content.Templates.VehicleTemplates.Find(v) == null)
                r.AddError($"--vehicle wants one of {string.Join(", ", Wreckfield.Content.Templates.VehicleTemplates.Recipes.Select(x => x.Name))}, not \"{v}\"");
        });
        // Shorter frames would take forever to play a run, longer ones would not be the game any more.
        frameTime.Validators.Add(r => { if (Value<float?>(r) is { } t && !(t >= MinFrameTime && t <= MaxFrameTime)) r.AddError($"--frame-time must be from {MinFrameTime} to {MaxFrameTime} seconds"); });
        // Only the verdict of the parse is used; the options carry the address as typed.
        catalogue.Validators.Add(r => { if (Value<string?>(r) is { } u && !Wreckfield.Platform.Net.WebRequest.TryParse(u, out _)) r.AddError($"--catalogue wants an http or https address, not \"{u}\""); });
        // The pattern needs exactly two values, so a wrong count is left to the arity's own error.
        // Only the size is tested here, not the path.
        renderIcon.Validators.Add(r => { if (Value<string[]>(r) is [var size, _] && IconSize(size) == null) r.AddError($"--render-icon wants a SIZE from {IconRender.MinSize} to {IconRender.MaxSize}, not \"{size}\""); });
        window.Validators.Add(r => { if (Value<string?>(r) is { } w && ParseSize(w) == null) r.AddError($"--window wants WIDTHxHEIGHT between 320x200 and 7680x4320, not \"{w}\""); });

        // An option missing from this list is unknown to the parser, even if it is declared and
        // validated above.
        var root = new RootCommand("Wreckfield: a crash-driving game. Hold the throttle, hit the ramp, fire the booster, wreck everything.")
        {
            headless, frames, scene, dataDir, frameTime, screenshot, window, dev, noAds, catalogue, noNotifications, autoplay, runs, vehicle, seed, record, replay, renderIcon,
        };
        // "Wreckfield 0.1.0 (commit 1a2b3c4d5e6f)" rather than the bare "0.1.0+<40 hex digits>".
        foreach (var option in root.Options)
            if (option is VersionOption version) version.Action = new PrintVersion();
        // Clashes between options belong on the root, since an option's validator sees only its
        // own value. The clashes of --render-icon with --headless and --autoplay are refused in
        // Program.Run instead.
        root.Validators.Add(r =>
        {
            if (r.GetValue(replay) != null && (r.GetValue(autoplay) || r.GetValue(record) != null)) r.AddError("--replay opens a recorded run: it takes neither --autoplay nor --record");
            if (r.GetValue(headless) && r.GetValue(screenshot) != null) r.AddError("--screenshot needs the window: it cannot be used with --headless");
        });
        // The "!" on IconSize relies on the validator having refused a bad size. A run count
        // matters only with --autoplay: "--runs 5" alone leaves AutoplayRuns null, while
        // --autoplay alone gives 1. A seed of 0 is kept, as only an absent one is replaced by a
        // fresh seed.
        root.SetAction(parse => run(parse.GetValue(renderIcon) is [var size, var path] ? (IconSize(size)!.Value, path) : null, new HostOptions
        {
            Headless = parse.GetValue(headless),
            Frames = parse.GetValue(frames),
            Scene = parse.GetValue(scene),
            DataDir = parse.GetValue(dataDir) ?? "",
            FrameTime = parse.GetValue(frameTime) ?? 1f / 60f,
            Screenshot = parse.GetValue(screenshot),
            WindowSize = parse.GetValue(window) is { } w ? ParseSize(w) : null,
            Dev = parse.GetValue(dev),
            NoAds = parse.GetValue(noAds),
            Catalogue = parse.GetValue(catalogue),
            NoNotifications = parse.GetValue(noNotifications),
            AutoplayRuns = parse.GetValue(autoplay) ? parse.GetValue(runs) ?? 1 : null,
            AutoplayVehicle = parse.GetValue(vehicle),
            Record = parse.GetValue(record) is { } rp ? Path.GetFullPath(rp) : null,
            Replay = parse.GetValue(replay),
            Seed = parse.GetValue(seed) ?? Wreckfield.Platform.RandomSource.FreshSeed(),
        }));

        // No @file expansion: a stray argument must not pull a file's contents into the command line (and its errors).
        ParseResult result = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (result.Errors.Count > 0)
        {
            // Its return value is dropped so that a bad line exits with Program.UsageError, 2.
            result.Invoke(); // prints the errors and the usage
            return Program.UsageError;
        }
        // Runs the root action, or help or version if one of those was asked for.
        return result.Invoke();
    }

    /// <summary>An option's value for a validator; one that did not convert is already reported as an error.</summary>
    static T? Value<T>(System.CommandLine.Parsing.OptionResult r)
    {
        // For the nullable and reference types used here the default is null, which no validator's
        // pattern matches, so a failed conversion isn't reported twice.
        try { return r.GetValueOrDefault<T>(); }
        catch (InvalidOperationException) { return default; }
    }

    /// <summary>Reads "WIDTHxHEIGHT" within sane bounds, or null.</summary>
    internal static (int, int)? ParseSize(string text)
    {
        // "1600x900" and "1600X900" both give (1600, 900). "1600x900x2" splits into three parts
        // and "x900" has an empty width, so both give null. NumberStyles.None also refuses signs,
        // spaces and decimal points.
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 320 and <= 7680 && h is >= 200 and <= 4320)
            return (w, h);
        return null;
    }

    /// <summary>
    /// Digits only, both limits included; anything else gives null.
    /// </summary>
    static int? IconSize(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n is >= IconRender.MinSize and <= IconRender.MaxSize ? n : null;

    /// <summary>The version and the commit the build came from.</summary>
    internal static string VersionLine()
    {
        string full = typeof(CommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
        // With "0.1.0+1a2b3c4d5e6f7890" the plus is at 5, giving version "0.1.0" and commit
        // "1a2b3c4d5e6f" after the cut to 12. Without a plus, the whole text is the version and
        // the commit reads "unknown".
        int plus = full.IndexOf('+');
        string version = plus < 0 ? full : full[..plus];
        string commit = plus < 0 ? "unknown" : full[(plus + 1)..];
        if (commit.Length > 12) commit = commit[..12];
        return $"Wreckfield {version} (commit {commit})";
    }

    /// <summary>
    /// Takes the place of the action on the root command's built-in version option, so --version
    /// prints this line and exits with 0 without starting the game.
    /// </summary>
    sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            Console.Out.WriteLine(VersionLine());
            return 0;
        }
    }
}
