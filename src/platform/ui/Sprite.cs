using System.Numerics;

namespace Wreckfield.Platform.UI;

/// <summary>
/// A picture for images: RGBA pixels (8 bits each, row 0 at the top) and an optional nine-slice border. The
/// painter uploads it once and again only when <see cref="Revision"/> changes. Generated pictures (gradients,
/// rounded panels, rings, icons) are anti-aliased by supersampling.
/// </summary>
public sealed class Sprite
{
    Sprite(string name, int width, int height, byte[] pixels)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    /// <summary>A name for logs.</summary>
    public string Name { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>RGBA bytes, row by row from the top (straight, not premultiplied, alpha).</summary>
    public byte[] Pixels { get; }

    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; set; }

    /// <summary>Where the sprite is held, as a fraction of its size from the bottom left (the centre by default).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Image pixels per world unit when the sprite is placed in the world.</summary>
    public float PixelsPerUnit { get; set; } = 100f;

    /// <summary>Counts changes of the pixels (see <see cref="MarkChanged"/>).</summary>
    public int Revision { get; private set; }

    /// <summary>Width over height.</summary>
    public float Aspect => Height == 0 ? 1f : Width / (float)Height;

    /// <summary>Tells the painter the pixels changed and must be uploaded again.</summary>
    public void MarkChanged() => Revision++;

    /// <summary>A sprite over given RGBA bytes (width × height × 4 of them).</summary>
    public static Sprite FromPixels(string name, int width, int height, byte[] rgba)
    {
        if (width < 1 || height < 1 || rgba.Length != width * height * 4)
            throw new ArgumentException($"sprite \"{name}\" needs {Math.Max(1, width) * Math.Max(1, height) * 4} bytes for {width}×{height}, got {rgba.Length}");
        return new Sprite(name, width, height, rgba);
    }

    /// <summary>A vertical gradient from the top colour to the bottom colour.</summary>
    public static Sprite VerticalGradient(string name, Color top, Color bottom, int height = 64) =>
        Make(name, 4, Math.Max(2, height), (x, y) => Color.Lerp(top, bottom, y), samples: 1);

    /// <summary>A horizontal gradient from the left colour to the right colour.</summary>
    public static Sprite HorizontalGradient(string name, Color left, Color right, int width = 64) =>
        Make(name, Math.Max(2, width), 4, (x, y) => Color.Lerp(left, right, x), samples: 1);

    /// <summary>A white rounded rectangle set up for nine-slice drawing with the radius as its border.</summary>
    public static Sprite RoundedRect(string name, int radius)
    {
        int r = Math.Clamp(radius, 1, 256);
        int size = r * 2 + 2;
        var s = Make(name, size, size, (x, y) => Color.White.WithAlpha(SpriteRaster.RoundedRect(x * size, y * size, size, size, r)), samples: 1, analytic: true);
        s.Border = new Vector4(r, r, r, r);
        return s;
    }

    /// <summary>A white disc, optionally with a soft edge (0 hard .. 1 fully soft).</summary>
    public static Sprite Circle(string name, int size = 128, float softness = 0f) =>
        Make(name, size, size, (x, y) => Color.White.WithAlpha(SpriteRaster.Disc(x, y, size, softness)), samples: 1, analytic: true);

    /// <summary>A white ring whose thickness is a fraction of the radius; radial fills of it make gauges.</summary>
    public static Sprite Ring(string name, int size = 256, float thickness = 0.2f) =>
        Make(name, size, size, (x, y) => Color.White.WithAlpha(SpriteRaster.Ring(x, y, size, thickness)), samples: 1, analytic: true);

    /// <summary>A white icon on a transparent square, to be tinted by the image colour.</summary>
    public static Sprite Icon(IconShape shape, int size = 128) =>
        Make("icon-" + shape, size, size, (x, y) => Color.White.WithAlpha(SpriteRaster.Icon(shape, x, y)), samples: 4);

    /// <summary>Fills a new sprite by a colour function of the pixel centre in 0..1 (top-left origin).</summary>
    static Sprite Make(string name, int w, int h, Func<float, float, Color> at, int samples, bool analytic = false)
    {
        var px = new byte[w * h * 4];
        int n = analytic ? 1 : samples;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float r = 0, g = 0, b = 0, a = 0, pr = 0, pg = 0, pb = 0;
                for (int sy = 0; sy < n; sy++)
                    for (int sx = 0; sx < n; sx++)
                    {
                        var c = at((x + (sx + 0.5f) / n) / w, (y + (sy + 0.5f) / n) / h);
                        r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A;
                        pr += c.R; pg += c.G; pb += c.B;
                    }
                int i = (y * w + x) * 4;
                // Transparent pixels keep the shape's colour so bilinear filtering does not darken the edges.
                if (a > 0f) { pr = r / a; pg = g / a; pb = b / a; }
                else { pr /= n * n; pg /= n * n; pb /= n * n; }
                px[i] = ToByte(pr); px[i + 1] = ToByte(pg); px[i + 2] = ToByte(pb); px[i + 3] = ToByte(a / (n * n));
            }
        return new Sprite(name, w, h, px);
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
