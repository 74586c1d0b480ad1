/*
 * Drives a headless engine frame by frame through one run of the game, then times frames of its
 * replay viewer. The order in Run is strict: statics and prefs, host, scene, play button, throttle
 * until the car stops being controllable, finish menu, and only then the viewer. Each case hands
 * Measure a setup action, and Report prints the result. The viewer keeps speed, position and
 * direction from one case to the next, so the replay setups set them all. The finally clears the
 * shared statics on the early returns too.
 */
using System.Globalization;
using Wreckfield.Content;
using Wreckfield.Game;
using Wreckfield.Game.Session;
using Wreckfield.Platform;
using Wreckfield.Platform.Host;
using Wreckfield.Platform.Input;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Store;

namespace Wreckfield.Bench.Replay;

/// <summary>
/// The instant replay in the game, in process and headless: a run of Theme1 driven up the run-up with the throttle
/// held, then the replay of it from each camera at 1× and at 1/4×, and in reverse: the time and the bytes each frame
/// of the replay costs, against frames of the finish screen with the replay closed.
/// </summary>
public static class ReplayViewBench
{
    /// <summary>
    /// 240 frames of 1/60 s are 4 s of play for each case.
    /// </summary>
    const int Frames = 240;

    public static void Run(TextWriter output)
    {
        bool console = Log.ToConsole;
        Log.ToConsole = false;
        GameStatics.ResetAll();
        // The store must be in place before the SetString calls below, and both come before the
        // host is created, so the game starts with these keys already set.
        Prefs.Store = PrefsStore.InMemory();
        foreach (var key in new[] { "Taptostarthelp", "Boosterhelp", "Engineupgradehelp", "Bonusupgradehelp", "Themehelp", "Upgradehelp", "Themeplayed" })
            Prefs.SetString(key, "true");
        var host = EngineHost.Headless(GameContent.Install, new HostOptions { Headless = true });
        var engine = host.Engine;
        try
        {
            engine.LoadScene("Theme1");
            void Step(int n) { for (int i = 0; i < n; i++) engine.Frame(1f / 60f); }
            Step(90);
            var gm = C_GameManager.Instance!;
            if (!host.Ui.Press("PlayButton")) { output.WriteLine($"could not start a run: {host.Ui.LastRefusal}"); return; }
            Step(30);
            var input = (ScriptedInput)engine.GetSystem<InputSystem>()!.Source;
            input.SetKey(Key.Up, true);
            // Gives up after 3,600 frames, one minute of game time. A vehicle that is still null
            // compares as "not false", so the loop keeps waiting for it.
            for (int i = 0; i < 60 * 60 && gm.playerVehicle?.isControllable != false; i++) Step(1);
            input.SetKey(Key.Up, false);
            // A finish menu that is null or hidden counts as not there yet, under the same
            // one-minute limit.
            for (int i = 0; i < 60 * 60 && gm.finishMenu?.ActiveInHierarchy != true; i++) Step(1);
            Step(60);
            var viewer = gm.GetComponent<C_ReplayViewer>()!;
            if (!viewer.CanOpen) { output.WriteLine("the run did not reach the finish screen"); return; }

            output.WriteLine($"Replay frames, headless, Theme1, {Frames} frames each (bytes on the frame's thread):");
            // The baseline: an empty setup leaves the finish screen as it is, and it must run
            // before viewer.Open.
            Report(output, "finish screen, replay closed", Measure(engine, () => { }));
            viewer.Open();
            output.WriteLine($"  the replay holds {viewer.StepCount} steps of {viewer.Recording!.TrackedCount} things");
            foreach (var mode in new[] { ReplayCameraMode.Chase, ReplayCameraMode.Cinematic, ReplayCameraMode.Orbit })
            {
                viewer.SetCamera(mode);
                foreach (var (what, speed, reverse) in new[] { ("1x", 1f, false), ("1/4x", 0.25f, false), ("reverse 1x", 1f, true) })
                {
                    Report(output, $"{mode.ToString().ToLowerInvariant()} {what}", Measure(engine, () =>
                    {
                        viewer.SetSpeed(speed);
                        // Reverse starts later in the recording than forward play, which leaves it
                        // more to run back through.
                        viewer.Seek(reverse ? 0.9f : 0.5f);
                        // Called only when the direction differs from the one wanted: the reverse
                        // case leaves the viewer reversed for the next camera's 1x.
                        if (viewer.IsReversed != reverse) viewer.Rewind();
                        viewer.SetPlaying(true);
                    }));
                }
            }
            viewer.Close();
        }
        finally
        {
            engine.Dispose();
            GameStatics.ResetAll();
            Prefs.Store = null!;
            Log.ToConsole = console;
        }
    }

    // Median frame time and the mean bytes per frame over the frames after a few to settle.
    static (double ms, double bytes) Measure(Engine engine, Action setup)
    {
        // Setup and the ten settling frames stay outside both the times and the byte count.
        setup();
        for (int i = 0; i < 10; i++) engine.Frame(1f / 60f);
        var times = new double[Frames];
        long allocated = 0;
        for (int i = 0; i < Frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            engine.Frame(1f / 60f);
            times[i] = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Array.Sort(times);
        // With 240 sorted times this is the upper middle one. Bytes are a mean instead, so a lone
        // allocation still shows: 2,400 bytes in one frame reads as 10 per frame.
        return (times[Frames / 2], allocated / (double)Frames);
    }

    static void Report(TextWriter output, string label, (double ms, double bytes) r) =>
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {label,-30} {r.ms,7:F3} ms a frame (median), {r.bytes,7:F1} bytes per frame"));
}
