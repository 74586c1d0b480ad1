using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Wreckfield.Desktop.Render;
using Wreckfield.Platform;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Render;

namespace Wreckfield.Desktop.Window;

/// <summary>
/// The window's drawing stage, run by the window in the engine's drawing stage: the 3D scene, the window layers
/// (widgets), the F3 overlay, then any screenshot, before the frame is shown.
/// </summary>
internal sealed class WindowFrame
{
    readonly SceneRenderer _renderer;
    readonly DevOverlay _overlay = new();
    readonly IWindowLayer[] _layers;
    readonly List<Wreckfield.Platform.UI.Rect> _occluders = new();

    public WindowFrame(SceneRenderer renderer, params IWindowLayer[] layers)
    {
        _renderer = renderer;
        _layers = layers;
    }

    /// <summary>Frames drawn so far.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Draw number (1-based) after which to write <see cref="ScreenshotPath"/>; 0 for none.</summary>
    public int ScreenshotFrame { get; set; }

    /// <summary>Where the requested screenshot goes.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>True once the requested screenshot was written (false when it failed).</summary>
    public bool? ScreenshotWritten { get; private set; }

    /// <summary>Folder for F12 screenshots.</summary>
    public string ScreenshotFolder { get; set; } = "";

    /// <summary>Wall milliseconds of the last frame, for the overlay.</summary>
    public float LastFrameMs { get; set; }

    public DevOverlay Overlay => _overlay;

    /// <summary>Keeps the 3D picture of the frames a clip asks for (before the widgets are drawn over it).</summary>
    public GifClipCapture? Clips { get; set; }

    /// <summary>Bytes the 3D renderer allocated in the last frame (should stay 0 once warmed up).</summary>
    public long RendererAllocated { get; private set; }

    /// <summary>Timestamps (Stopwatch) of the last frame's drawing stages: start, widgets, swap, swap done.</summary>
    public (long draw, long widgets, long swap, long shown) LastStages { get; private set; }

    public void OnDraw(Engine engine)
    {
        long drawStart = Stopwatch.GetTimestamp();
        bool userShot = ScreenshotKey.Released;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // A clip keeps the bare 3D picture, so the scene is then drawn whole.
        _occluders.Clear();
        if (Clips?.WantsThisFrame != true)
            foreach (var layer in _layers)
            {
                try { layer.CollectSceneOccluders(engine, w, h, _occluders); }
                catch (Exception e) { Log.Error($"window layer {layer.GetType().Name} failed: {e}"); }
            }
        _renderer.Render(w, h, CollectionsMarshal.AsSpan(_occluders));
        RendererAllocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Clips?.AfterScene();

        long widgetsStart = Stopwatch.GetTimestamp();
        foreach (var layer in _layers)
        {
            try { layer.Draw2D(engine, w, h); }
            catch (Exception e) { Log.Error($"window layer {layer.GetType().Name} failed: {e}"); }
        }
        _overlay.Draw(engine, LastFrameMs);
        PassTimer.Mark(7, "2d");

        FramesDrawn++;
        if (ScreenshotFrame > 0 && FramesDrawn == ScreenshotFrame && ScreenshotPath != null)
            ScreenshotWritten = Capture(ScreenshotPath);
        if (userShot) Capture(NextUserShotPath());

        ScreenshotKey.Hold();
        long swapStart = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        PassTimer.Mark(8, "swap");
        LastStages = (drawStart, widgetsStart, swapStart, Stopwatch.GetTimestamp());
    }

    string NextUserShotPath()
    {
        string dir = string.IsNullOrEmpty(ScreenshotFolder) ? Directory.GetCurrentDirectory() : ScreenshotFolder;
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
        string path = Path.Combine(dir, $"wreckfield-{stamp}.png");
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(dir, $"wreckfield-{stamp}-{i}.png");
        return path;
    }

    static bool Capture(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(img, full);
            Raylib.UnloadImage(img);
            if (ok) Log.Info($"screenshot written: {full}");
            else Log.Error($"screenshot could not be written to {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"screenshot could not be written to {path}: {e.Message}");
            return false;
        }
    }
}
