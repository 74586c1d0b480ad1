using System.CommandLine;
using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using Wreckfield.Content;
using Wreckfield.Content.Autoplay;
using Wreckfield.Desktop.Window;
using Wreckfield.Platform;
using Wreckfield.Platform.Host;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Store;

namespace Wreckfield.Desktop;

/// <summary>The command line: parse the options, open the save and the log, then run the window or the headless loop.</summary>
public static class Program
{
    /// <summary>Exit code for a command line that cannot be used.</summary>
    public const int UsageError = 2;

    /// <summary>Shortest and longest headless frame, in seconds.</summary>
    public const float MinFrameTime = 0.001f, MaxFrameTime = 0.1f;

    public static int Main(string[] args)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window: fixed frame time, no drawing, no sound" };
        var frames = new Option<int?>("--frames") { Description = "Stop after N frames", HelpName = "N" };
        var scene = new Option<string?>("--scene") { Description = "Start in this scene instead of the first one", HelpName = "NAME" };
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
        var renderIcon = new Option<string[]>("--render-icon")
        {
            Description = $"Write the game's icon, SIZE pixels square ({IconRender.MinSize} to {IconRender.MaxSize}), as a PNG and exit",
            HelpName = "SIZE PATH",
            Arity = new ArgumentArity(2, 2),
            AllowMultipleArgumentsPerToken = true,
        };

        frames.Validators.Add(r => { if (Value<int?>(r) is < 1) r.AddError("--frames must be 1 or more"); });
        runs.Validators.Add(r => { if (Value<int?>(r) is < 1) r.AddError("--runs must be 1 or more"); });
        vehicle.Validators.Add(r =>
        {
            if (Value<string?>(r) is { } v && Wreckfield.Content.Templates.VehicleTemplates.Find(v) == null)
                r.AddError($"--vehicle wants one of {string.Join(", ", Wreckfield.Content.Templates.VehicleTemplates.Recipes.Select(x => x.Name))}, not \"{v}\"");
        });
        // Shorter frames would take forever to play a run, longer ones would not be the game any more.
        frameTime.Validators.Add(r => { if (Value<float?>(r) is { } t && !(t >= MinFrameTime && t <= MaxFrameTime)) r.AddError($"--frame-time must be from {MinFrameTime} to {MaxFrameTime} seconds"); });
        catalogue.Validators.Add(r => { if (Value<string?>(r) is { } u && !Wreckfield.Platform.Net.WebRequest.TryParse(u, out _)) r.AddError($"--catalogue wants an http or https address, not \"{u}\""); });
        renderIcon.Validators.Add(r => { if (Value<string[]>(r) is [var size, _] && IconSize(size) == null) r.AddError($"--render-icon wants a SIZE from {IconRender.MinSize} to {IconRender.MaxSize}, not \"{size}\""); });
        window.Validators.Add(r => { if (Value<string?>(r) is { } w && ParseSize(w) == null) r.AddError($"--window wants WIDTHxHEIGHT between 320x200 and 7680x4320, not \"{w}\""); });

        var root = new RootCommand("Wreckfield: a crash-driving game. Hold the throttle, hit the ramp, fire the booster, wreck everything.")
        {
            headless, frames, scene, dataDir, frameTime, screenshot, window, dev, noAds, catalogue, noNotifications, autoplay, runs, vehicle, renderIcon,
        };
        root.Validators.Add(r =>
        {
            if (r.GetValue(headless) && r.GetValue(screenshot) != null) r.AddError("--screenshot needs the window: it cannot be used with --headless");
        });
        root.SetAction(parse => Run(parse.GetValue(renderIcon) is [var size, var path] ? (IconSize(size)!.Value, path) : null, new HostOptions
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
        }));

        // No @file expansion: a stray argument must not pull a file's contents into the command line (and its errors).
        ParseResult result = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (result.Errors.Count > 0)
        {
            result.Invoke(); // prints the errors and the usage
            return UsageError;
        }
        return result.Invoke();
    }

    static int Run((int size, string path)? icon, HostOptions options)
    {
        if (icon is { } request)
        {
            if (options.Headless || options.AutoplayRuns != null)
            {
                Console.Error.WriteLine("--render-icon draws in a window: it takes neither --headless nor --autoplay");
                return UsageError;
            }
            // The icon's run never touches a player's save: it gets a folder of its own unless one is named.
            if (!string.IsNullOrEmpty(options.DataDir)) return RunGame(options, request);
            var scratch = Directory.CreateTempSubdirectory("wreckfield-icon").FullName;
            options.DataDir = scratch;
            try { return RunGame(options, request); }
            finally { try { Directory.Delete(scratch, true); } catch (IOException) { } }
        }
        return RunGame(options, null);
    }

    static int RunGame(HostOptions options, (int size, string path)? icon)
    {
        // Compile the simulation and the game, and make the sounds, on spare cores while the rest starts up (only for a run: not for --help or a bad command line).
        if (Environment.GetEnvironmentVariable("WRECKFIELD_WARMUP") != "0")
        {
            JitWarmup.Start([typeof(Wreckfield.Game.Vehicle.C_CarController).Assembly, typeof(GameContent).Assembly]);
            Wreckfield.Content.Sound.SoundBank.SynthesizeInBackground();
        }
        // Disposed by hand (in the finally below, or before an early exit), and before the store it may still write to.
        var engine = new Engine();
        GameContent.Install(engine, options);
        // A command line naming no scene of ours is refused before anything is made on disk.
        string? start = options.Scene ?? (engine.SceneCount > 0 ? engine.BuildList[0].Name : null);
        if (options.Scene != null && !engine.HasScene(options.Scene))
        {
            Console.Error.WriteLine($"unknown scene \"{options.Scene}\"; the scenes are: {string.Join(", ", engine.SceneNames)}");
            engine.Dispose();
            return UsageError;
        }

        string data;
        try { data = DataFolder.Resolve(string.IsNullOrEmpty(options.DataDir) ? null : options.DataDir); }
        catch (Exception e)
        {
            Console.Error.WriteLine($"cannot use the data folder: {e.Message}");
            engine.Dispose();
            return 1;
        }
        options.DataDir = data;
        using var folderLock = DataFolderLock.TryTake(data);
        if (folderLock == null)
        {
            engine.Dispose();
            return AlreadyRunning(data, options);
        }
        Log.OpenFile(Path.Combine(data, "wreckfield.log"));
        Log.Info($"Wreckfield {Version} starting ({(options.Headless ? "headless" : "window")}); data folder {data}");

        // Ctrl+C and a polite kill end the game as closing the window does; a second one ends it at once.
        int stopSignals = 0;
        void Stop(PosixSignalContext context)
        {
            if (Interlocked.Increment(ref stopSignals) > 1) return;
            context.Cancel = true;
            Log.Info($"{context.Signal} received: closing");
            engine.Quit(128 + (context.Signal == PosixSignal.SIGINT ? 2 : 15));
        }
        using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);

        using var store = PrefsStore.Open(data);
        Prefs.Store = store;
        try
        {
            if (start == null) Log.Warning("the build list is empty: nothing to load");

            if (options.Headless)
            {
                EngineSetup.InstallStandardSystems(engine);
                if (options.AutoplayRuns is { } n) AutoplayBot.Install(engine, n, options.AutoplayVehicle);
                if (start != null) engine.LoadScene(start);
                var host = new HeadlessHost(engine, options.FrameTime);
                int code = host.Run(options.Frames);
                Log.Info(string.Create(CultureInfo.InvariantCulture, $"headless run over: {host.FramesRun} frames, {host.FramesRun * host.FrameTime:F1} s simulated in {host.WallSeconds:F2} s"));
                return code;
            }
            if (icon is var (iconSize, iconPath)) return IconRender.Run(engine, options, iconSize, iconPath);
            options.Scene = start;
            if (options.AutoplayRuns is { } runCount)
            {
                DesktopInterface.Install(engine); // the bot plays through the window's own input and widgets
                AutoplayBot.Install(engine, runCount, options.AutoplayVehicle);
            }
            return WindowHost.Run(engine, options);
        }
        finally
        {
            // The scene's last callbacks may still save: the store goes once the engine has stopped.
            engine.Dispose();
            Prefs.Store = null!;
            Log.Info("Wreckfield stopped");
            Log.CloseFile();
        }
    }

    // Another game holds the folder: say so where the player looks (the window, else the terminal) and in the log.
    static int AlreadyRunning(string data, HostOptions options)
    {
        Log.OpenFile(Path.Combine(data, "wreckfield.log"), rotate: false);
        Log.Error($"{DataFolderLock.HeldMessage} ({data}); this one quits");
        Log.CloseFile();
        // The log line above has gone to standard error as well.
        if (!options.Headless) MessageWindow.Show(DataFolderLock.HeldMessage, data);
        return 1;
    }

    /// <summary>An option's value for a validator; one that did not convert is already reported as an error.</summary>
    static T? Value<T>(System.CommandLine.Parsing.OptionResult r)
    {
        try { return r.GetValueOrDefault<T>(); }
        catch (InvalidOperationException) { return default; }
    }

    /// <summary>Reads "WIDTHxHEIGHT" within sane bounds, or null.</summary>
    internal static (int, int)? ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 320 and <= 7680 && h is >= 200 and <= 4320)
            return (w, h);
        return null;
    }

    static int? IconSize(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n is >= IconRender.MinSize and <= IconRender.MaxSize ? n : null;

    static string Version => typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
}
