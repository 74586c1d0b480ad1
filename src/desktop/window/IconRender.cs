using Raylib_cs;
using Wreckfield.Content.Scenes;
using Wreckfield.Platform;
using Wreckfield.Platform.Host;

namespace Wreckfield.Desktop.Window;

/// <summary>
/// Renders the game's icon (<c>--render-icon SIZE PATH</c>): the icon scene in a hidden square window, taken larger
/// than asked and scaled down for smooth edges, then cut to a rounded tile with clear corners and written as a PNG.
/// </summary>
internal static class IconRender
{
    /// <summary>The smallest and largest icon sizes, in pixels.</summary>
    public const int MinSize = 16, MaxSize = 1024;

    /// <summary>Side of the window the scene is drawn in: above the largest common icon, and it fits on a 1280×720 screen.</summary>
    const int WindowSide = 640;

    /// <summary>Corner radius of the tile as a fraction of its side.</summary>
    const float CornerRadius = 0.18f;

    public static int Run(EngineHost host, int size, string path)
    {
        var options = host.Options;
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (folder != null && !Directory.Exists(folder))
        {
            Console.Error.WriteLine($"cannot write the icon: the folder {folder} does not exist");
            return 1;
        }
        string shot = Path.Combine(options.DataDir, $"icon-{Environment.ProcessId}.png");
        options.HiddenWindow = true;
        options.Scene = IconScene.Name;
        options.WindowSize = (WindowSide, WindowSide);
        options.Screenshot = shot;
        options.Frames = IconScene.SettleFrames;
        int code = host.Run();
        if (code != 0) return code;
        try
        {
            var image = Raylib.LoadImage(shot);
            if (image.Width == 0)
            {
                Console.Error.WriteLine("the icon's picture could not be read back");
                return 1;
            }
            try
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                if (image.Width != image.Height)
                {
                    // A window manager may refuse the square size: keep the centre square.
                    int side = Math.Min(image.Width, image.Height);
                    Raylib.ImageCrop(ref image, new Rectangle((image.Width - side) / 2, (image.Height - side) / 2, side, side));
                }
                Raylib.ImageResize(ref image, size, size);
                RoundCorners(image, size * CornerRadius);
                if (!Raylib.ExportImage(image, full))
                {
                    Console.Error.WriteLine($"cannot write the icon to {full}");
                    return 1;
                }
            }
            finally { Raylib.UnloadImage(image); }
        }
        finally { File.Delete(shot); }
        Log.Info($"icon written: {full} ({size}x{size})");
        return 0;
    }

    /// <summary>Clears the corners outside a rounded square, with a one-pixel soft edge.</summary>
    internal static unsafe void RoundCorners(Image image, float radius)
    {
        var pixels = (byte*)image.Data;
        int w = image.Width, h = image.Height;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Distance from the pixel centre to the nearest corner circle's centre, outside the inner square.
                float px = x + 0.5f, py = y + 0.5f;
                float dx = MathF.Max(0f, MathF.Max(radius - px, px - (w - radius)));
                float dy = MathF.Max(0f, MathF.Max(radius - py, py - (h - radius)));
                float outside = MathF.Sqrt(dx * dx + dy * dy) - radius;
                float coverage = Math.Clamp(0.5f - outside, 0f, 1f);
                byte* a = pixels + (y * w + x) * 4 + 3;
                *a = (byte)(*a * coverage + 0.5f);
            }
    }
}
