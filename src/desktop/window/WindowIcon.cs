using Raylib_cs;
using Wreckfield.Platform;

namespace Wreckfield.Desktop.Window;

/// <summary>Gives the open window the game's icon, carried inside the executable.</summary>
internal static class WindowIcon
{
    /// <summary>The resource name of the icon (a square PNG made with <c>--render-icon</c>).</summary>
    public const string Resource = "icon/wreckfield.png";

    public static void Apply()
    {
        using var stream = typeof(WindowIcon).Assembly.GetManifestResourceStream(Resource);
        if (stream == null)
        {
            Log.Warning("the window icon is missing from the build");
            return;
        }
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        var image = Raylib.LoadImageFromMemory(".png", bytes);
        if (image.Width == 0)
        {
            Log.Warning("the window icon could not be read");
            return;
        }
        // X11 wants 32-bit RGBA for the window's icon.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
