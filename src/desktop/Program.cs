using System.Reflection;
using System.Runtime.InteropServices;
using Wreckfield.Content;
using Wreckfield.Desktop.Audio;
using Wreckfield.Desktop.Window;
using Wreckfield.Platform;
using Wreckfield.Platform.Host;
using Wreckfield.Platform.Store;

namespace Wreckfield.Desktop;

/// <summary>The program: read the command line, plug the seams into the host, take the data folder, run the game.</summary>
public static class Program
{
    /// <summary>Exit code for a command line that cannot be used.</summary>
    public const int UsageError = 2;

    public static int Main(string[] args) => CommandLine.Invoke(args, Run);

    /// <summary>
    /// The seams of a run. Headless keeps every default: no window, scripted input, sound mixed but never heard, a
    /// fixed frame time, web pages only logged. The window plugs in raylib's window, devices, sound, clock and clip maker (the
    /// sound device opens with the window).
    /// </summary>
    static HostSeams Seams(HostOptions options)
    {
        if (options.Headless) return HostSeams.Headless;
        var sound = new RaylibAudioOutput();
        var clips = new GifClipCapture();
        return new HostSeams
        {
            Window = new RaylibWindow(options, sound, clips),
            Clips = clips,
            Input = new RaylibInput(),
            Audio = sound,
            Clock = RaylibWindow.FrameSeconds,
            OpensWebPages = true,
        };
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
        if (options.Replay is { } replay)
        {
            if (options.Headless) return ReplayCommand.Run(replay, Console.Out, Console.Error);
            // In the window: a file that cannot be shown says why before any window opens.
            if (ReplayCommand.Open(replay, Console.Error) is not var (info, recording)) return 1;
            if (recording.StepCount == 0)
            {
                Console.Error.WriteLine($"cannot open the replay: \"{replay}\" holds no steps to show");
                return 1;
            }
            Wreckfield.Game.Session.ReplayFromFile.Pending = (info, recording, Path.GetFileName(replay));
            options.Scene = info.Theme;
            return RunGame(options, null);
        }
        return RunGame(options, null);
    }

    static int RunGame(HostOptions options, (int size, string path)? icon)
    {
        options.ReadEnvironment();
        // Only for a run (not for --help or a bad command line): compile and make the sounds while the rest starts.
        if (options.Warmup) GameContent.StartWarmup();
        // Disposed by hand (in the finally below, or before an early exit), and before the store it may still write to.
        var host = new EngineHost(Seams(options), options, GameContent.Install);
        var engine = host.Engine;
        // A command line naming no scene of ours is refused before anything is made on disk.
        if (options.Scene != null && !engine.HasScene(options.Scene))
        {
            Console.Error.WriteLine($"unknown scene \"{options.Scene}\"; the scenes are: {string.Join(", ", engine.SceneNames)}");
            host.Dispose();
            return UsageError;
        }

        string data;
        try { data = DataFolder.Resolve(string.IsNullOrEmpty(options.DataDir) ? null : options.DataDir); }
        catch (Exception e)
        {
            Console.Error.WriteLine($"cannot use the data folder: {e.Message}");
            host.Dispose();
            return 1;
        }
        options.DataDir = data;
        // The reminders kept for the next start, and the analytics' check, live in the data folder.
        Wreckfield.Platform.Services.LocalNotifications.Folder = data;
        Wreckfield.Platform.Services.AnalyticsService.Folder = data;
        // SAVE REPLAY writes into the data folder too.
        Wreckfield.Game.Session.C_ReplaySaver.ReplayFolder = Path.Combine(data, "replays");
        using var folderLock = DataFolderLock.TryTake(data);
        if (folderLock == null)
        {
            host.Dispose();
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
            return icon is var (size, path) ? IconRender.Run(host, size, path) : host.Run();
        }
        finally
        {
            // The scene's last callbacks may still save: the store goes once the engine has stopped.
            host.Dispose();
            // Reminders are scheduled off the frame loop; let the last of them finish before the process goes.
            Wreckfield.Platform.Services.LocalNotifications.Flush(TimeSpan.FromSeconds(5));
            // A clip still encoding is finished (or given up) before the log closes.
            Wreckfield.Platform.Replay.ClipSave.FlushAll(TimeSpan.FromSeconds(30));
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

    static string Version => typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
}
