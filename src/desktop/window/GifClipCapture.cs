using Raylib_cs;
using Wreckfield.Platform;
using Wreckfield.Platform.Host;
using Wreckfield.Platform.Replay;

namespace Wreckfield.Desktop.Window;

/// <summary>
/// The window's clip maker: when the game asks for a frame, the window hands over the 3D picture right after
/// drawing the scene and before the widgets, and it is scaled down (averaging, so edges stay smooth) to at most
/// <see cref="ClipWidth"/> pixels wide and kept. The first picture fixes the clip's size. Encoding is GIF
/// (<see cref="GifClipEncoder"/>).
/// </summary>
public sealed class GifClipCapture : IClipCapture
{
    /// <summary>The widest clip, in pixels.</summary>
    public const int ClipWidth = 640;

    ClipFrames? _frames;
    float _frameSeconds = 0.05f;
    bool _began, _wanted;
    int[] _sums = [];

    public int MaxWidth => ClipWidth;

    public string Extension => ".gif";

    public int FramesGrabbed => _frames?.Pictures.Count ?? 0;

    public void Begin(float frameSeconds)
    {
        _frames = null;
        _frameSeconds = frameSeconds;
        _began = true;
        _wanted = false;
    }

    public void GrabThisFrame() => _wanted = _began;

    /// <summary>Whether this frame's 3D picture is to be kept.</summary>
    internal bool WantsThisFrame => _wanted;

    public ClipFrames? TakeFrames()
    {
        var frames = _frames;
        _frames = null;
        _began = _wanted = false;
        _sums = [];
        return frames;
    }

    public void Encode(ClipFrames frames, Stream output, Action<float> progress) => GifClipEncoder.Encode(frames, output, progress);

    /// <summary>The window, right after the 3D scene is drawn: keeps the picture if this frame was asked for.</summary>
    internal unsafe void AfterScene()
    {
        if (!_wanted) return;
        _wanted = false;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Width <= 0 || image.Height <= 0 || image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                Log.Warning($"clip: the screen read back as {image.Width}x{image.Height} {image.Format}; frame skipped");
                return;
            }
            if (_frames == null)
            {
                var (w, h) = ClipSize(image.Width, image.Height);
                _frames = new ClipFrames(w, h, _frameSeconds);
            }
            var rgb = new byte[_frames.Width * _frames.Height * 3];
            Downscale(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height, rgb, _frames.Width, _frames.Height, ref _sums);
            _frames.Add(rgb);
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>The clip's size for a screen: at most <see cref="ClipWidth"/> wide, the screen's shape, even sides (what encoders like).</summary>
    internal static (int width, int height) ClipSize(int screenWidth, int screenHeight)
    {
        int w = Math.Max(2, Math.Min(ClipWidth, screenWidth) & ~1);
        int h = Math.Max(2, (int)MathF.Round(screenHeight * (w / (float)screenWidth)) & ~1);
        return (w, h);
    }

    /// <summary>
    /// Averages an RGBA picture down into an RGB one of another size: each target pixel is the mean of the source
    /// pixels it covers (at least one), so a 2:1 scale is an exact 2x2 box.
    /// </summary>
    internal static void Downscale(ReadOnlySpan<byte> rgba, int width, int height, Span<byte> rgb, int toWidth, int toHeight, ref int[] sums)
    {
        // sums: per target column red, green, blue and pixel count, then the columns' source edges.
        int edges = toWidth * 4;
        if (sums.Length < edges + toWidth + 1) sums = new int[edges + toWidth + 1];
        for (int tx = 0; tx <= toWidth; tx++) sums[edges + tx] = (int)((long)tx * width / toWidth);
        for (int tx = 0; tx < toWidth; tx++) sums[edges + tx + 1] = Math.Max(sums[edges + tx + 1], sums[edges + tx] + 1);
        for (int ty = 0; ty < toHeight; ty++)
        {
            int y0 = (int)((long)ty * height / toHeight);
            int y1 = Math.Max(y0 + 1, (int)((long)(ty + 1) * height / toHeight));
            Array.Clear(sums, 0, edges);
            for (int y = y0; y < y1; y++)
            {
                var row = rgba.Slice(y * width * 4, width * 4);
                for (int tx = 0; tx < toWidth; tx++)
                {
                    int x0 = sums[edges + tx], x1 = Math.Min(sums[edges + tx + 1], width);
                    int r = 0, g = 0, b = 0;
                    var px = row[(x0 * 4)..(x1 * 4)];
                    for (int i = 0; i < px.Length; i += 4)
                    {
                        r += px[i];
                        g += px[i + 1];
                        b += px[i + 2];
                    }
                    int at = tx * 4;
                    sums[at] += r;
                    sums[at + 1] += g;
                    sums[at + 2] += b;
                    sums[at + 3] += x1 - x0;
                }
            }
            var outRow = rgb.Slice(ty * toWidth * 3, toWidth * 3);
            for (int tx = 0; tx < toWidth; tx++)
            {
                int n = Math.Max(1, sums[tx * 4 + 3]);
                outRow[tx * 3] = (byte)((sums[tx * 4] + n / 2) / n);
                outRow[tx * 3 + 1] = (byte)((sums[tx * 4 + 1] + n / 2) / n);
                outRow[tx * 3 + 2] = (byte)((sums[tx * 4 + 2] + n / 2) / n);
            }
        }
    }
}
