using System.Diagnostics;
using Raylib_cs;
using Wreckfield.Desktop.Audio;
using Wreckfield.Desktop.Render;
using Wreckfield.Desktop.Window;
using Wreckfield.Platform;
using Wreckfield.Platform.Audio;
using Wreckfield.Platform.Host;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Render;

namespace Wreckfield.Desktop;

/// <summary>
/// Runs the engine in a window titled "Wreckfield": raylib drawing and sound, F11 full screen, F12 screenshot
/// into the data folder, F3 developer overlay. Esc is left to the game.
/// </summary>
/// <remarks>
/// MSAA 4x is on except under a software rasteriser (Mesa's llvmpipe), where it costs several milliseconds a
/// frame; the renderer is asked for by name before the window opens (see <see cref="RendererProbe"/>).
/// Development switches (environment): WRECKFIELD_FRAME_LOG=path writes frame times and allocations and runs
/// unthrottled; WRECKFIELD_SHADOWS=0 turns shadows off, WRECKFIELD_MSAA=0 or 1 forces MSAA off or on,
/// WRECKFIELD_SHADOW_MAP=2048 sets the shadow map size (default 1024), WRECKFIELD_FLUSH=N flushes the GL every
/// N triangles (0 never; default 0 on a GPU, some thousands on software GL), WRECKFIELD_PASS_TIMES=1 (or =cpu) prints
/// the time of each drawing pass; WRECKFIELD_HIDDEN_WINDOW=1 draws without showing the window (tests).
/// </remarks>
public static class WindowHost
{
    static float Ms(long from, long to) => to > from ? (float)Stopwatch.GetElapsedTime(from, to).TotalMilliseconds : 0f;

    /// <summary>Runs the engine in a window until it is closed, the game quits or the frame limit; returns the exit code.</summary>
    public static int Run(Engine engine, HostOptions options)
    {
        if (!DisplayProbe.HasDisplay())
        {
            Console.Error.WriteLine("no display: run with --headless or set DISPLAY");
            return 1;
        }

        // MSAA: forced by WRECKFIELD_MSAA=0/1, otherwise on unless the probe finds a software rasteriser.
        string? msaaSetting = Environment.GetEnvironmentVariable("WRECKFIELD_MSAA");
        string? probed = msaaSetting is "0" or "1" ? null : RendererProbe.RendererBeforeWindow();
        bool msaa = msaaSetting switch { "0" => false, "1" => true, _ => !RendererProbe.IsSoftware(probed) };
        bool shadows = Environment.GetEnvironmentVariable("WRECKFIELD_SHADOWS") != "0";
        bool hidden = Environment.GetEnvironmentVariable("WRECKFIELD_HIDDEN_WINDOW") == "1";
        string? frameLogPath = Environment.GetEnvironmentVariable("WRECKFIELD_FRAME_LOG");

        var flags = ConfigFlags.ResizableWindow;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        if (hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        var (width, height) = options.WindowSize ?? (1280, 720);
        Raylib.InitWindow(width, height, "Wreckfield");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("the window could not be opened");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        WindowIcon.Apply();
        Raylib.SetWindowMinSize(320, 200);
        string? glRenderer = GlNative.RendererName;
        bool software = RendererProbe.IsSoftware(glRenderer);
        Log.Info($"OpenGL: {glRenderer ?? "unknown renderer"}, {GlNative.VersionName ?? "unknown version"}; {(msaa ? "MSAA 4x" : "no MSAA")}");
        if (software && msaa && msaaSetting != "1")
            Log.Warning("software OpenGL with MSAA on (the renderer could not be told before the window opened); WRECKFIELD_MSAA=0 makes it faster");

        void FollowTarget(int fps) => Raylib.SetTargetFPS(frameLogPath != null ? 0 : fps);
        FollowTarget(Time.TargetFrameRate);
        Time.TargetFrameRateChanged += FollowTarget;

        var audioOut = RaylibAudioOutput.Open();
        var audio = engine.GetSystem<AudioSystem>();
        if (audio == null) engine.AddSystem(audio = new AudioSystem());
        var previousOutput = audio.Output;
        audio.Output = audioOut;
        // The window's own input and widget painter, then whatever standard systems are still missing.
        if (engine.GetSystem<RaylibInput>() is not { } input) engine.AddSystem(input = new RaylibInput());
        EngineSetup.InstallStandardSystems(engine, input);
        if (engine.GetSystem<WidgetPainter>() == null) engine.AddSystem(new WidgetPainter());

        int shadowMap = int.TryParse(Environment.GetEnvironmentVariable("WRECKFIELD_SHADOW_MAP"), out int sm) && sm is >= 256 and <= 8192 ? sm : 1024;
        var renderer = new SceneRenderer(shadows, shadowMap);
        if (software && Environment.GetEnvironmentVariable("WRECKFIELD_FLUSH") == null) renderer.FlushEveryTriangles = SceneRenderer.SoftwareFlushTriangles;
        var frame = new WindowFrame(renderer) { ScreenshotFolder = options.DataDir };
        if (options.Screenshot != null)
        {
            frame.ScreenshotPath = options.Screenshot;
            frame.ScreenshotFrame = options.Frames ?? 60;
        }
        engine.AddSystem(frame);

        int exitCode = 0;
        try
        {
            if (engine.ActiveScene == null && options.Scene != null) engine.LoadScene(options.Scene);
            var inputs = new List<IWindowInput>();
            int inputScan = -1;
            int limit = options.Screenshot != null ? frame.ScreenshotFrame : options.Frames ?? 0;
            var log = frameLogPath != null ? new FrameLog(frameLogPath, Math.Max(limit, 20000)) : null;
            long frameStart = Stopwatch.GetTimestamp();

            while (!Raylib.WindowShouldClose() && !engine.QuitRequested)
            {
                PassTimer.EndFrame();
                PassTimer.Start();
                long allocBefore = log != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
                Viewport.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                if (engine.Systems.Count != inputScan)
                {
                    inputScan = engine.Systems.Count;
                    inputs.Clear();
                    foreach (var s in engine.Systems) if (s is IWindowInput i) inputs.Add(i);
                }
                foreach (var i in inputs) i.Poll(engine);
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
                if (Raylib.IsKeyPressed(KeyboardKey.F3)) frame.Overlay.Visible = !frame.Overlay.Visible;

                engine.Frame(Raylib.GetFrameTime());

                long now = Stopwatch.GetTimestamp();
                frame.LastFrameMs = (float)Stopwatch.GetElapsedTime(frameStart, now).TotalMilliseconds;
                if (log != null)
                {
                    var (draw, widgets, swap, shown) = frame.LastStages;
                    var split = new FrameSplit(
                        Ms(frameStart, draw), Ms(widgets, swap), Ms(swap, shown),
                        RenderStats.DrawCalls, RenderStats.Triangles, RenderStats.Particles, RenderStats.ShadowCasters, engine.StepsLastFrame);
                    log.Record(GC.GetAllocatedBytesForCurrentThread() - allocBefore, frame.RendererAllocated, RenderStats.RenderMilliseconds, split);
                }
                frameStart = now;
                if (limit > 0 && frame.FramesDrawn >= limit) break;
            }
            if (engine.QuitRequested) exitCode = engine.ExitCode;
            if (frame.ScreenshotPath != null && frame.ScreenshotWritten != true)
            {
                Console.Error.WriteLine(frame.ScreenshotWritten == false
                    ? $"the screenshot could not be written to {frame.ScreenshotPath}"
                    : "the window closed before the screenshot frame");
                exitCode = 1;
            }
            PassTimer.Report();
            log?.Write($"{(shadows ? "shadows" : "no shadows")}, {(msaa ? "MSAA 4x" : "no MSAA")}, {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");
        }
        finally
        {
            Time.TargetFrameRateChanged -= FollowTarget;
            audio.Output = previousOutput;
            audioOut.Dispose();
            renderer.Dispose();
            // Layers hold fonts and textures: free them while the GL context still exists.
            foreach (var s in engine.Systems) if (s is IWindowLayer and IDisposable d) d.Dispose();
            Raylib.CloseWindow();
        }
        return exitCode;
    }
}
