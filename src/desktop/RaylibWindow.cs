using System.Diagnostics;
using Raylib_cs;
using Wreckfield.Platform.Input;
using Wreckfield.Desktop.Audio;
using Wreckfield.Desktop.Render;
using Wreckfield.Desktop.Window;
using Wreckfield.Platform;
using Wreckfield.Platform.Host;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Render;

namespace Wreckfield.Desktop;

/// <summary>
/// The window seam: a raylib window titled "Wreckfield" that draws each frame (3D scene, widgets, the F3 overlay),
/// F11 full screen (the settings page's switch too; see <see cref="DisplayFollower"/>), F12 screenshot into the data folder. Esc is left to the game.
/// </summary>
/// <remarks>
/// MSAA 4x is on except under a software rasteriser (Mesa's llvmpipe), where it costs several milliseconds a
/// frame; the renderer is asked for by name before the window opens (see <see cref="RendererProbe"/>). The
/// options' development switches (shadows, MSAA, shadow map size, flushing, pass times, frame log, hidden window)
/// change how it draws and what it measures.
/// </remarks>
public sealed class RaylibWindow : IHostWindow
{
    readonly HostOptions _options;
    readonly RaylibAudioOutput? _sound;
    readonly GifClipCapture? _clips;
    readonly WidgetPainter _painter = new();
    SceneRenderer? _renderer;
    DisplayFollower? _display;
    WindowFrame? _frame;
    FrameLog? _log;
    bool _open, _msaa;
    int _limit;
    long _frameStart, _allocBefore;

    /// <summary>A window for these options, opening the sound device with it; nothing opens until the host runs.</summary>
    public RaylibWindow(HostOptions options, RaylibAudioOutput? sound = null, GifClipCapture? clips = null)
    {
        _options = options;
        _sound = sound;
        _clips = clips;
    }

    /// <summary>The window's clock seam: the seconds raylib measured for the last frame.</summary>
    public static float FrameSeconds() => Raylib.GetFrameTime();

    static float Ms(long from, long to) => to > from ? (float)Stopwatch.GetElapsedTime(from, to).TotalMilliseconds : 0f;

    public bool Open(Engine engine)
    {
        if (!DisplayProbe.HasDisplay())
        {
            Console.Error.WriteLine("no display: run with --headless or set DISPLAY");
            return false;
        }
        var o = _options;
        string? probed = o.Msaa != null ? null : RendererProbe.RendererBeforeWindow();
        _msaa = o.Msaa ?? !RendererProbe.IsSoftware(probed);

        var flags = ConfigFlags.ResizableWindow;
        if (_msaa) flags |= ConfigFlags.Msaa4xHint;
        if (o.HiddenWindow) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        var (width, height) = o.WindowSize ?? (1280, 720);
        Raylib.InitWindow(width, height, "Wreckfield");
        DisplayProbe.Release();
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("the window could not be opened");
            return false;
        }
        _open = true;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 200);
        _sound?.Open();
        string? glRenderer = GlNative.RendererName;
        bool software = RendererProbe.IsSoftware(glRenderer);
        Log.Info($"OpenGL: {glRenderer ?? "unknown renderer"}, {GlNative.VersionName ?? "unknown version"}; {(_msaa ? "MSAA 4x" : "no MSAA")}");
        if (software && _msaa && o.Msaa != true)
            Log.Warning("software OpenGL with MSAA on (the renderer could not be told before the window opened); WRECKFIELD_MSAA=0 makes it faster");

        FollowTarget(Time.TargetFrameRate);
        Time.TargetFrameRateChanged += FollowTarget;
        PassTimer.Configure(o.PassTimes);

        _renderer = new SceneRenderer(o.Shadows, o.ShadowMapSize)
        {
            FlushEveryTriangles = o.FlushEveryTriangles ?? (software ? SceneRenderer.SoftwareFlushTriangles : 0),
            SharedShadowTaps = o.SharedShadowTaps ?? software,
        };
        _display = new DisplayFollower(_renderer, o.Shadows, o.ShadowMapSize);
        _frame = new WindowFrame(_renderer, _painter) { ScreenshotFolder = o.DataDir, Clips = _clips };
        if (o.Screenshot != null)
        {
            _frame.ScreenshotPath = o.Screenshot;
            _frame.ScreenshotFrame = o.Frames ?? 60;
        }
        _limit = o.Screenshot != null ? _frame.ScreenshotFrame : o.Frames ?? 0;
        _log = o.FrameLog != null ? new FrameLog(o.FrameLog, Math.Max(_limit, 20000)) : null;
        _frameStart = Stopwatch.GetTimestamp();
        return true;
    }

    void FollowTarget(int fps) => Raylib.SetTargetFPS(_options.FrameLog != null ? 0 : fps);

    public bool BeginFrame(Engine engine)
    {
        if (Raylib.WindowShouldClose()) return false;
        PassTimer.EndFrame();
        PassTimer.Start();
        DevAB.NextFrame();
        _allocBefore = _log != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
        Viewport.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _display?.Follow();
        return true;
    }

    /// <summary>Draws the frame (the engine's drawing stage).</summary>
    public void OnDraw(Engine engine) => _frame?.OnDraw(engine);

    public bool EndFrame(Engine engine)
    {
        var frame = _frame!;
        // Read from the frame's own input, which keeps a tap too quick for raylib's key state.
        if (Input.GetKeyDown(Key.F11)) DisplayFollower.ToggleFullscreen();
        if (Input.GetKeyDown(Key.F3)) frame.Overlay.Visible = !frame.Overlay.Visible;
        long now = Stopwatch.GetTimestamp();
        frame.LastFrameMs = (float)Stopwatch.GetElapsedTime(_frameStart, now).TotalMilliseconds;
        if (_log != null)
        {
            var (draw, widgets, swap, shown) = frame.LastStages;
            var split = new FrameSplit(
                Ms(_frameStart, draw), Ms(widgets, swap), Ms(swap, shown),
                RenderStats.DrawCalls, RenderStats.Triangles, RenderStats.Particles, RenderStats.ShadowCasters, engine.StepsLastFrame, DevAB.B);
            _log.Record(GC.GetAllocatedBytesForCurrentThread() - _allocBefore, frame.RendererAllocated, RenderStats.RenderMilliseconds, split);
        }
        _frameStart = now;
        return !(_limit > 0 && frame.FramesDrawn >= _limit);
    }

    public int Finish(Engine engine, int exitCode)
    {
        var frame = _frame!;
        if (frame.ScreenshotPath != null && frame.ScreenshotWritten != true)
        {
            Console.Error.WriteLine(frame.ScreenshotWritten == false
                ? $"the screenshot could not be written to {frame.ScreenshotPath}"
                : "the window closed before the screenshot frame");
            exitCode = 1;
        }
        PassTimer.Report();
        _log?.Write($"{(_options.Shadows ? "shadows" : "no shadows")}, {(_msaa ? "MSAA 4x" : "no MSAA")}, {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");
        return exitCode;
    }

    /// <summary>Frees what lives on the GL (the renderer, the widgets' fonts and textures), then closes the window.</summary>
    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Time.TargetFrameRateChanged -= FollowTarget;
        _renderer?.Dispose();
        _painter.Dispose();
        Raylib.CloseWindow();
    }
}
