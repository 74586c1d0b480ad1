using System.Numerics;
using Raylib_cs;
using Wreckfield.Platform;
using Wreckfield.Platform.Render;
using Color = Wreckfield.Platform.Color;

namespace Wreckfield.Desktop.Render;

/// <summary>
/// The sky behind the scene: a coarse screen grid whose vertex colours follow the view direction through each
/// corner (top, horizon and bottom colours, a warm glow towards the sun), plus a soft sun disc. Cheap on a
/// software rasteriser, and it tilts with the camera. Drawn with the sky shader after the opaque scene, so it
/// lands on the far plane behind everything.
/// </summary>
internal sealed class SkyPainter
{
    const int Gx = 16, Gy = 12;
    readonly Raylib_cs.Color[] _grid = new Raylib_cs.Color[(Gx + 1) * (Gy + 1)];

    public void Draw(Camera cam, int w, int h, Vector3 towardsSun, Color sun, bool hasSun)
    {
        var t = cam.Transform;
        Vector3 f = t.Forward, r = t.Right, u = t.Up;
        float tan = MathF.Tan(cam.FieldOfView * Mathx.Deg2Rad * 0.5f), aspect = w / (float)h;
        Color top = cam.SkyTopColor, hor = cam.SkyHorizonColor, bot = cam.SkyBottomColor;
        for (int j = 0; j <= Gy; j++)
            for (int i = 0; i <= Gx; i++)
            {
                float nx = 2f * i / Gx - 1f, ny = 1f - 2f * j / Gy;
                Vector3 d = Vector3.Normalize(f + r * (nx * tan * aspect) + u * (ny * tan));
                Color c = d.Y >= 0f
                    ? Color.Lerp(hor, top, MathF.Pow(d.Y, 0.55f))
                    : Color.Lerp(hor, bot, MathF.Min(1f, MathF.Pow(-d.Y, 0.5f) * 1.4f));
                if (hasSun)
                {
                    float s = MathF.Max(Vector3.Dot(d, towardsSun), 0f);
                    float glow = MathF.Pow(s, 5f) * 0.22f + MathF.Pow(s, 40f) * 0.35f;
                    c = new Color(c.R + sun.R * glow, c.G + sun.G * glow, c.B + sun.B * glow);
                }
                _grid[j * (Gx + 1) + i] = ToRl(c);
            }

        // The gradient is opaque: no blending, which saves reading back every sky pixel.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rlgl.Begin(DrawMode.Quads);
        for (int j = 0; j < Gy; j++)
        {
            float y0 = h * j / (float)Gy, y1 = h * (j + 1) / (float)Gy;
            for (int i = 0; i < Gx; i++)
            {
                float x0 = w * i / (float)Gx, x1 = w * (i + 1) / (float)Gx;
                Vertex(_grid[j * (Gx + 1) + i], x0, y0);
                Vertex(_grid[(j + 1) * (Gx + 1) + i], x0, y1);
                Vertex(_grid[(j + 1) * (Gx + 1) + i + 1], x1, y1);
                Vertex(_grid[j * (Gx + 1) + i + 1], x1, y0);
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();

        if (!hasSun) return;
        Vector3 p = cam.WorldToScreenPoint(t.Position + towardsSun * 1000f);
        if (p.Z <= 0f) return;
        float radius = h * 0.035f;
        var core = ToRl(new Color(MathF.Min(1f, sun.R * 1.1f), MathF.Min(1f, sun.G * 1.05f), sun.B * 0.95f));
        Raylib.DrawCircleGradient((int)p.X, (int)p.Y, radius * 3.2f, core with { A = 70 }, core with { A = 0 });
        Raylib.DrawCircleGradient((int)p.X, (int)p.Y, radius * 1.15f, core, core with { A = 0 });
        Raylib.DrawCircleV(new Vector2(p.X, p.Y), radius * 0.62f, core);
    }

    // A fixed sky of stars above the horizon, brighter ones fewer, the same every night.
    static readonly (Vector3 dir, float size, byte shade)[] StarField = MakeStars(420);

    static (Vector3, float, byte)[] MakeStars(int count)
    {
        var rng = new Random(1977);
        var stars = new (Vector3, float, byte)[count];
        for (int i = 0; i < count; i++)
        {
            // Uniform over the upper hemisphere, kept a little above the horizon haze.
            float y = 0.06f + 0.94f * (float)rng.NextDouble(), a = (float)(rng.NextDouble() * Math.Tau), r = MathF.Sqrt(1f - y * y);
            float bright = MathF.Pow((float)rng.NextDouble(), 3f);
            stars[i] = (new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a)), 1f + bright * 2f, (byte)(120 + bright * 135f));
        }
        return stars;
    }

    /// <summary>Stars over the gradient, as small squares; the camera's <see cref="Camera.Stars"/> sets how bright.</summary>
    public void DrawStars(Camera cam, int w, int h)
    {
        var t = cam.Transform;
        Vector3 f = t.Forward, pos = t.Position;
        float scale = h / 720f, k = Math.Clamp(cam.Stars, 0f, 1f);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var (dir, size, shade) in StarField)
        {
            if (Vector3.Dot(dir, f) < 0.2f) continue;
            Vector3 p = cam.WorldToScreenPoint(pos + dir * 900f);
            if (p.Z <= 0f || p.X < 0f || p.Y < 0f || p.X > w || p.Y > h) continue;
            float s = size * scale * 0.5f;
            byte b = (byte)(shade * k);
            Rlgl.Color4ub(b, b, (byte)Math.Min(255, b + 20), 255);
            Rlgl.Vertex2f(p.X - s, p.Y - s);
            Rlgl.Vertex2f(p.X - s, p.Y + s);
            Rlgl.Vertex2f(p.X + s, p.Y + s);
            Rlgl.Vertex2f(p.X + s, p.Y - s);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
    }

    static void Vertex(Raylib_cs.Color c, float x, float y)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, 255);
        Rlgl.Vertex2f(x, y);
    }

    static Raylib_cs.Color ToRl(Color c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));
}
