/*
 * Computes the alpha of one sample point of a generated sprite; the sprite maker calls it for each
 * pixel. RoundedRect, Disc and Ring turn a distance to the edge in pixels into fractional
 * coverage, so one sample per pixel gives a smooth edge. Icon answers only in or out, from boxes,
 * segments, rings and polygons, and gets its smooth edges from the maker averaging 4 × 4 samples.
 * Y grows downwards throughout.
 */
using System.Numerics;

namespace Wreckfield.Platform.UI;

/// <summary>Coverage functions behind the generated sprites (coordinates 0..1 from the top-left unless noted).</summary>
internal static class SpriteRaster
{
    /// <summary>Coverage of a pixel centre (in pixels) by a rounded rectangle filling w × h with corner radius r.</summary>
    public static float RoundedRect(float px, float py, float w, float h, float r)
    {
        // Distances are taken from an inner rectangle whose corners are the centres of the corner
        // arcs; the extra 0.5 puts the edge half a pixel inside the sprite.
        float qx = MathF.Abs(px - w * 0.5f) - (w * 0.5f - r - 0.5f);
        float qy = MathF.Abs(py - h * 0.5f) - (h * 0.5f - r - 0.5f);
        // Signed distance to the edge, negative inside. The outermost pixel centre on a straight
        // side has qx = r, so this is 0 and coverage 0.5; the next pixel inwards gets 1.
        float outside = new Vector2(Math.Max(qx, 0f), Math.Max(qy, 0f)).Length() + Math.Min(Math.Max(qx, qy), 0f) - r;
        return Math.Clamp(0.5f - outside, 0f, 1f);
    }

    /// <summary>Coverage by a centred disc touching the edges; softness widens the edge towards the centre.</summary>
    public static float Disc(float x, float y, int size, float softness)
    {
        float d = (new Vector2(x - 0.5f, y - 0.5f).Length() - 0.5f) * size; // pixels outside the edge
        // The ramp is centred on the rim and at least one pixel wide, which also keeps the divisor
        // above zero. Size 128 with softness 1 gives 64: full coverage up to 32 pixels inside the
        // rim, half at the rim.
        float soft = Math.Max(1f, softness * size * 0.5f);
        return Math.Clamp(0.5f - d / soft, 0f, 1f);
    }

    /// <summary>Coverage by a centred ring; thickness is a fraction of the outer radius.</summary>
    public static float Ring(float x, float y, int size, float thickness)
    {
        float r = new Vector2(x - 0.5f, y - 0.5f).Length() * size;
        // Size 256 with thickness 0.2 gives outer 127.5 and inner 102, the radii where coverage is
        // one half.
        float outer = size * 0.5f - 0.5f, inner = outer * (1f - Math.Clamp(thickness, 0.01f, 1f));
        return Math.Clamp(outer - r + 0.5f, 0f, 1f) * Math.Clamp(r - inner + 0.5f, 0f, 1f);
    }

    /// <summary>1 inside the icon's shape, else 0 (the sprite maker supersamples it).</summary>
    public static float Icon(IconShape shape, float x, float y)
    {
        var p = new Vector2(x, y);
        // Left and up arrows remap the sample point onto the right-pointing polygon: (0.5, 0.14)
        // becomes its tip (0.86, 0.5) for ArrowUp. A shape without a case draws nothing.
        bool inside = shape switch
        {
            IconShape.Star => InPolygon(p, Star),
            IconShape.Check => Segment(p, new(0.2f, 0.52f), new(0.42f, 0.74f), 0.085f) || Segment(p, new(0.42f, 0.74f), new(0.8f, 0.28f), 0.085f),
            IconShape.Cross => Segment(p, new(0.25f, 0.25f), new(0.75f, 0.75f), 0.085f) || Segment(p, new(0.75f, 0.25f), new(0.25f, 0.75f), 0.085f),
            IconShape.Play => InPolygon(p, Play),
            IconShape.Pause => Box(p, 0.27f, 0.2f, 0.43f, 0.8f) || Box(p, 0.57f, 0.2f, 0.73f, 0.8f),
            IconShape.ArrowLeft => InPolygon(new Vector2(1f - p.X, p.Y), Arrow),
            IconShape.ArrowRight => InPolygon(p, Arrow),
            IconShape.ArrowUp => InPolygon(new Vector2(1f - p.Y, p.X), Arrow),
            IconShape.Plus => Box(p, 0.42f, 0.18f, 0.58f, 0.82f) || Box(p, 0.18f, 0.42f, 0.82f, 0.58f),
            IconShape.Bolt => InPolygon(p, Bolt),
            IconShape.Lock => (Box(p, 0.22f, 0.45f, 0.78f, 0.85f))
                || (Ring01(p, new(0.5f, 0.42f), 0.17f, 0.27f) && p.Y < 0.46f),
            IconShape.Coin => Dist(p, new(0.5f, 0.5f)) < 0.42f && !(Ring01(p, new(0.5f, 0.5f), 0.3f, 0.34f)),
            IconShape.Gear => Gear(p),
            IconShape.Home => InPolygon(p, Roof) || (Box(p, 0.27f, 0.5f, 0.73f, 0.85f) && !Box(p, 0.43f, 0.62f, 0.57f, 0.86f)),
            IconShape.Circle => Dist(p, new(0.5f, 0.5f)) < 0.45f,
            IconShape.Ring => Ring01(p, new(0.5f, 0.5f), 0.33f, 0.45f),
            _ => false,
        };
        return inside ? 1f : 0f;
    }

    static readonly Vector2[] Star = MakeStar();
    static readonly Vector2[] Play = { new(0.3f, 0.18f), new(0.82f, 0.5f), new(0.3f, 0.82f) };
    static readonly Vector2[] Arrow = { new(0.15f, 0.42f), new(0.5f, 0.42f), new(0.5f, 0.2f), new(0.86f, 0.5f), new(0.5f, 0.8f), new(0.5f, 0.58f), new(0.15f, 0.58f) };
    static readonly Vector2[] Bolt = { new(0.58f, 0.08f), new(0.22f, 0.56f), new(0.47f, 0.56f), new(0.4f, 0.92f), new(0.78f, 0.42f), new(0.53f, 0.42f) };
    static readonly Vector2[] Roof = { new(0.5f, 0.12f), new(0.9f, 0.5f), new(0.1f, 0.5f) };

    static Vector2[] MakeStar()
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at the top point, as negative Y is up.
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? 0.46f : 0.2f;
            pts[i] = new Vector2(0.5f + r * MathF.Cos(a), 0.54f + r * MathF.Sin(a));
        }
        return pts;
    }

    static bool Gear(Vector2 p)
    {
        var d = p - new Vector2(0.5f);
        float r = d.Length(), a = MathF.Atan2(d.Y, d.X);
        // The cosine peaks eight times per turn, giving eight teeth.
        float teeth = MathF.Cos(a * 8f) > 0.2f ? 0.44f : 0.34f;
        return r < teeth && r > 0.14f;
    }

    static float Dist(Vector2 a, Vector2 b) => Vector2.Distance(a, b);
    static bool Ring01(Vector2 p, Vector2 c, float inner, float outer) { float d = Dist(p, c); return d >= inner && d <= outer; }
    static bool Box(Vector2 p, float x0, float y0, float x1, float y1) => p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1;

    static bool Segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        Vector2 ab = b - a;
        // Clamping to the ends rounds the stroke's caps; a and b must differ, as their squared
        // distance divides.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) <= halfWidth;
    }

    static bool InPolygon(Vector2 p, Vector2[] poly)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            // Even-odd test with a ray towards larger X. The strict comparisons skip level edges,
            // avoiding division by zero, and count a vertex at the ray's height once where the
            // outline passes through it.
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y)
                && p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        }
        return inside;
    }
}
