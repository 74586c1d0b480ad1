/*
 * Holds a picture as bytes in memory, lets callers paint shapes over one another, and copies the
 * result into a texture at the end. Each shape works out which pixels it covers and passes them to
 * Set, which clips and blends, so shapes may hang over the edges and later calls land on top of
 * earlier ones. ToTexture copies the bytes, so finish painting before calling it.
 */
using Wreckfield.Platform;
using Wreckfield.Platform.Render;

namespace Wreckfield.Content.Art;

/// <summary>A small RGBA canvas (rows from the top) with the few shapes the painted pictures are made of, blended by alpha.</summary>
internal sealed class PixelCanvas(int w, int h)
{
    public readonly int W = w, H = h;
    /// <summary>
    /// Four bytes per pixel, row after row. All start at zero, so a pixel that is not painted keeps
    /// alpha 0.
    /// </summary>
    public readonly byte[] Pixels = new byte[w * h * 4];

    public void Set(int x, int y, Color c)
    {
        // The cast turns a negative number into a huge one, so one comparison checks both ends.
        // Without it, x = W would write into the start of the next row.
        if ((uint)x >= (uint)W || (uint)y >= (uint)H) return;
        int i = (y * W + x) * 4;
        float a = Math.Clamp(c.A, 0f, 1f);
        Pixels[i] = Blend(Pixels[i], c.R, a);
        Pixels[i + 1] = Blend(Pixels[i + 1], c.G, a);
        Pixels[i + 2] = Blend(Pixels[i + 2], c.B, a);
        // A painted pixel becomes opaque whatever the colour's alpha, which only sets the mix with
        // the colour beneath.
        Pixels[i + 3] = 255;
    }

    /// <summary>
    /// Adding 0.5 before the cast rounds to the nearest: white at half alpha over 100 gives 50 +
    /// 127.5 + 0.5 = 178.
    /// </summary>
    static byte Blend(byte under, float over, float a) => (byte)Math.Clamp((int)(under * (1f - a) + Math.Clamp(over, 0f, 1f) * 255f * a + 0.5f), 0, 255);

    public void Row(int y, Color c) { for (int x = 0; x < W; x++) Set(x, y, c); }

    public void Rect(float x0, float y0, float x1, float y1, Color c)
    {
        // Corners may come in either order. Edges round outwards, so 1.2 to 3.5 fills columns 1, 2
        // and 3, while 0 to 4 fills 0 to 3.
        for (int y = (int)MathF.Floor(MathF.Min(y0, y1)); y < (int)MathF.Ceiling(MathF.Max(y0, y1)); y++)
            for (int x = (int)MathF.Floor(MathF.Min(x0, x1)); x < (int)MathF.Ceiling(MathF.Max(x0, x1)); x++) Set(x, y, c);
    }

    public void Dot(int x, int y, Color c, int size) => Rect(x, y, x + size, y + size, c);

    public void Circle(float cx, float cy, float r, Color c) => Ellipse(cx, cy, r, r, c);

    public void Ellipse(float cx, float cy, float rx, float ry, Color c)
    {
        for (int y = (int)(cy - ry); y <= (int)(cy + ry); y++)
            for (int x = (int)(cx - rx); x <= (int)(cx + rx); x++)
            {
                // Measured from the pixel's centre in units of the radii. A zero radius gives
                // infinity or NaN, which fails the test below, so nothing is painted.
                float dx = (x + 0.5f - cx) / rx, dy = (y + 0.5f - cy) / ry;
                if (dx * dx + dy * dy <= 1f) Set(x, y, c);
            }
    }

    public void HalfCircle(float cx, float cy, float r, Color c)
    {
        // Rows count downwards, so stopping before cy paints the upper half.
        for (int y = (int)(cy - r); y < (int)cy; y++)
            for (int x = (int)(cx - r); x <= (int)(cx + r); x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                if (dx * dx + dy * dy <= r * r) Set(x, y, c);
            }
    }

    /// <summary>
    /// The repeated corner makes an edge of no length, which Quad skips.
    /// </summary>
    public void Tri(float ax, float ay, float bx, float by, float cx, float cy, Color c) => Quad(ax, ay, bx, by, cx, cy, cx, cy, c);

    /// <summary>A convex polygon of four corners (a triangle when two meet), filled by rows.</summary>
    public void Quad(float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy, Color c)
    {
        Span<float> xs = [ax, bx, cx, dx], ys = [ay, by, cy, dy];
        int y0 = (int)MathF.Floor(MathF.Min(MathF.Min(ay, by), MathF.Min(cy, dy))), y1 = (int)MathF.Ceiling(MathF.Max(MathF.Max(ay, by), MathF.Max(cy, dy)));
        for (int y = Math.Max(0, y0); y < Math.Min(H, y1); y++)
        {
            float py = y + 0.5f, lo = float.MaxValue, hi = float.MinValue;
            for (int e = 0; e < 4; e++)
            {
                float x0 = xs[e], yy0 = ys[e], x1 = xs[(e + 1) % 4], yy1 = ys[(e + 1) % 4];
                // Only edges that cross the row's centre line count. This also skips level edges,
                // whose height of zero would be divided by below.
                if ((py < yy0) == (py < yy1)) continue;
                float x = x0 + (py - yy0) / (yy1 - yy0) * (x1 - x0);
                lo = MathF.Min(lo, x); hi = MathF.Max(hi, x);
            }
            // One span per row is enough only because the shape is convex; a notch would be filled
            // in. From 2.3 to 5.8 it paints columns 2 to 5.
            for (int x = (int)MathF.Round(lo); x < (int)MathF.Round(hi); x++) Set(x, y, c);
        }
    }

    public void Line(float x0, float y0, float x1, float y1, float width, Color c)
    {
        // The extra step keeps the count above zero when both ends coincide, and the squares at
        // most a pixel apart.
        int steps = (int)MathF.Ceiling(MathF.Max(MathF.Abs(x1 - x0), MathF.Abs(y1 - y0))) + 1;
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps, x = x0 + (x1 - x0) * t, y = y0 + (y1 - y0) * t;
            // Successive squares overlap, so a translucent colour builds up along the line.
            Rect(x - width * 0.5f, y - width * 0.5f, x + width * 0.5f, y + width * 0.5f, c);
        }
    }

    /// <summary>The picture as a texture clamped at its edges (a painted board keeps a crisp border, an atlas its rows apart).</summary>
    public Texture2D ToTexture(string name)
    {
        var texture = new Texture2D(W, H, name) { Repeat = false };
        Pixels.CopyTo(texture.Pixels, 0);
        texture.Apply();
        return texture;
    }
}
