namespace Wreckfield.Platform.Render;

/// <summary>How a texture is sampled between its pixels.</summary>
public enum TextureFilter { Point, Bilinear }

/// <summary>
/// A picture of RGBA pixels (8 bits each, rows from the top). Edit the pixels and call <see cref="Apply"/>
/// so the renderer uploads them again.
/// </summary>
public sealed class Texture2D
{
    /// <summary>The largest side accepted.</summary>
    public const int MaxSize = 4096;

    /// <summary>A transparent black texture of the given size (clamped to 1..<see cref="MaxSize"/>).</summary>
    public Texture2D(int width, int height, string name = "texture")
    {
        Width = Math.Clamp(width, 1, MaxSize);
        Height = Math.Clamp(height, 1, MaxSize);
        if (Width != width || Height != height) Log.Error($"texture \"{name}\": size {width}x{height} clamped to {Width}x{Height}");
        Name = name;
        Pixels = new byte[Width * Height * 4];
    }

    /// <summary>A name for log lines.</summary>
    public string Name { get; set; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>The pixels, RGBA, row by row from the top.</summary>
    public byte[] Pixels { get; }

    /// <summary>Sampling between pixels.</summary>
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    /// <summary>True to repeat outside 0..1, false to clamp to the edge.</summary>
    public bool Repeat { get; set; } = true;

    /// <summary>Counts <see cref="Apply"/> calls; the renderer uploads again when it moves.</summary>
    public int Revision { get; private set; }

    /// <summary>Sets one pixel (outside the picture: ignored).</summary>
    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R); Pixels[i + 1] = ToByte(c.G); Pixels[i + 2] = ToByte(c.B); Pixels[i + 3] = ToByte(c.A);
    }

    /// <summary>One pixel (outside the picture: clear).</summary>
    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return Color.Clear;
        int i = (y * Width + x) * 4;
        return Color.Rgb(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Fills the whole picture with one colour.</summary>
    public void Fill(Color c)
    {
        for (int y = 0; y < Height; y++) for (int x = 0; x < Width; x++) SetPixel(x, y, c);
    }

    /// <summary>Marks the pixels as changed so they are uploaded again.</summary>
    public void Apply() => Revision++;

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public override string ToString() => $"texture \"{Name}\" {Width}x{Height}";
}
