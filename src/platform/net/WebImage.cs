namespace Wreckfield.Platform.Net;

/// <summary>A decoded downloaded picture: RGBA bytes, row by row from the top.</summary>
public sealed class WebImage
{
    public WebImage(int width, int height, byte[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
}
