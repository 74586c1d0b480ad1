using System.Numerics;
using Raylib_cs;
using Wreckfield.Platform;
using Wreckfield.Platform.UI;
using RlColor = Raylib_cs.Color;

namespace Wreckfield.Desktop;

/// <summary>
/// Emits widget geometry straight into raylib's batch: every vertex is placed by the widget's local-to-window matrix
/// on the CPU, so rotated and scaled widgets need no matrix stack, and each quad carries the shader mode in its normal.
/// Everything is a quad (triangles are quads with a repeated corner): raylib's batch keeps the texture of a quad draw,
/// while switching draw modes drops it.
/// </summary>
internal static class UiBatch
{
    /// <summary>The mode of plain textured drawing.</summary>
    public static readonly Vector3 Plain = Vector3.Zero;

    /// <summary>The mode of signed-distance text with an edge threshold (0.5: the glyph's outline).</summary>
    public static Vector3 TextMode(float threshold) => new(1f, threshold, 0f);

    /// <summary>A textured quad over a local rectangle (y up) with texture coordinates from top-left to bottom-right.</summary>
    public static void Quad(uint texture, in Matrix3x2 m, Rect r, Vector2 uv0, Vector2 uv1, RlColor c, Vector3 mode)
    {
        Begin(texture, c, mode);
        V(m, r.X, r.YMax, uv0.X, uv0.Y);
        V(m, r.X, r.Y, uv0.X, uv1.Y);
        V(m, r.XMax, r.Y, uv1.X, uv1.Y);
        V(m, r.XMax, r.YMax, uv1.X, uv0.Y);
        Rlgl.End();
    }

    /// <summary>
    /// An analytic rounded rectangle (or a ring of it, of a width) filling a local rectangle. Drawn as four quarters so
    /// the position relative to each quarter's corner circle interpolates linearly and the shader needs only the radius.
    /// </summary>
    public static void Shape(uint white, in Matrix3x2 m, Rect r, float radius, float ring, RlColor c)
    {
        if (r.Width <= 0f || r.Height <= 0f) return;
        float rad = Math.Clamp(radius, 0f, Math.Min(r.Width, r.Height) * 0.5f);
        Vector2 center = r.Center, inner = new Vector2(r.Width * 0.5f - rad, r.Height * 0.5f - rad);
        Begin(white, c, new Vector3(-1f, rad, Math.Max(0f, ring)));
        for (int k = 0; k < 4; k++)
        {
            float sx = (k & 1) == 0 ? -1f : 1f, sy = (k & 2) == 0 ? -1f : 1f;
            float x0 = Math.Min(center.X, center.X + sx * r.Width * 0.5f), x1 = Math.Max(center.X, center.X + sx * r.Width * 0.5f);
            float y0 = Math.Min(center.Y, center.Y + sy * r.Height * 0.5f), y1 = Math.Max(center.Y, center.Y + sy * r.Height * 0.5f);
            S(m, x0, y1, center, sx, sy, inner);
            S(m, x0, y0, center, sx, sy, inner);
            S(m, x1, y0, center, sx, sy, inner);
            S(m, x1, y1, center, sx, sy, inner);
        }
        Rlgl.End();
    }

    /// <summary>
    /// The part of a rectangle swept by a fraction of a turn from a start side, as pieces from the centre split at the
    /// axes and the corners. Sprites get their texture coordinates; shapes (radius given) their rounded corners.
    /// </summary>
    public static void RadialFill(uint texture, in Matrix3x2 m, Rect r, float amount, int origin, bool clockwise, RlColor c, float? shapeRadius)
    {
        if (amount <= 0f || r.Width <= 0f || r.Height <= 0f) return;
        float start = origin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f } * Mathx.Deg2Rad;
        float sweep = Math.Min(amount, 1f) * MathF.Tau * (clockwise ? -1f : 1f);
        float end = start + sweep, lo = Math.Min(start, end), hi = Math.Max(start, end);
        Vector2 center = r.Center;
        float rad = shapeRadius is { } sr ? Math.Clamp(sr, 0f, Math.Min(r.Width, r.Height) * 0.5f) : 0f;
        Vector2 inner = new(r.Width * 0.5f - rad, r.Height * 0.5f - rad);
        float corner = MathF.Atan2(r.Height, r.Width);
        Begin(texture, c, shapeRadius != null ? new Vector3(-1f, rad, 0f) : Plain);

        // Breakpoints: every axis and corner direction inside the sweep, walked from low to high angle.
        float a0 = lo;
        while (a0 < hi - 1e-6f)
        {
            float a1 = hi;
            for (int turn = -2; turn <= 2; turn++)
                for (int k = 0; k < 8; k++)
                {
                    float b = turn * MathF.Tau + (k >> 1) * MathF.PI * 0.5f + ((k & 1) == 0 ? 0f : corner);
                    if (b > a0 + 1e-5f && b < a1) a1 = b;
                }
            float mid = (a0 + a1) * 0.5f;
            float sx = MathF.Cos(mid) >= 0f ? 1f : -1f, sy = MathF.Sin(mid) >= 0f ? 1f : -1f;
            Vector2 p0 = Edge(r, center, a0), p1 = Edge(r, center, a1);
            if (shapeRadius != null)
            {
                S(m, center.X, center.Y, center, sx, sy, inner);
                S(m, p0.X, p0.Y, center, sx, sy, inner);
                S(m, p1.X, p1.Y, center, sx, sy, inner);
                S(m, p1.X, p1.Y, center, sx, sy, inner);
            }
            else
            {
                T(m, r, center);
                T(m, r, p0);
                T(m, r, p1);
                T(m, r, p1);
            }
            a0 = a1;
        }
        Rlgl.End();
    }

    static void Begin(uint texture, RlColor c, Vector3 mode)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(mode.X, mode.Y, mode.Z);
    }

    // A shape vertex: its position relative to the inner corner of its quarter (positive outside the straight edges).
    static void S(in Matrix3x2 m, float x, float y, Vector2 center, float sx, float sy, Vector2 inner) =>
        V(m, x, y, sx * (x - center.X) - inner.X, sy * (y - center.Y) - inner.Y);

    static void T(in Matrix3x2 m, Rect r, Vector2 p) => V(m, p.X, p.Y, (p.X - r.X) / r.Width, 1f - (p.Y - r.Y) / r.Height);

    static Vector2 Edge(Rect r, Vector2 c, float angle)
    {
        float cx = MathF.Cos(angle), sy = MathF.Sin(angle);
        float tx = MathF.Abs(cx) > 1e-6f ? r.Width * 0.5f / MathF.Abs(cx) : float.MaxValue;
        float ty = MathF.Abs(sy) > 1e-6f ? r.Height * 0.5f / MathF.Abs(sy) : float.MaxValue;
        return c + new Vector2(cx, sy) * Math.Min(tx, ty);
    }

    static void V(in Matrix3x2 m, float x, float y, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(x * m.M11 + y * m.M21 + m.M31, x * m.M12 + y * m.M22 + m.M32);
    }

    /// <summary>A widget colour as raylib bytes.</summary>
    public static RlColor ToRl(Wreckfield.Platform.Color c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));
}
