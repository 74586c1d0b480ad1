using Wreckfield.Content.Scenes;
using Wreckfield.Platform;
using Wreckfield.Platform.Render;

namespace Wreckfield.Content.Art;

/// <summary>
/// Paints the posters on the billboards by the road, in the theme's own colours: the game's name over a car in a
/// sunburst, a welcome to the theme with its sky and road, and two made-up sponsors (booster fuel and tyres). Small
/// portrait pictures; the scene lights them like any painted board.
/// </summary>
public static class BillboardPainter
{
    /// <summary>Poster size in pixels: portrait, as the boards stand.</summary>
    public const int Width = 128, Height = 272;

    /// <summary>How many different posters there are; <see cref="Paint"/> takes any design number and wraps it.</summary>
    public const int Designs = 4;

    static readonly Color Ink = Color.Rgb(26, 22, 20), Paper = Color.Rgb(244, 238, 222);

    /// <summary>One poster for a theme as a texture (clamped at its edges, so the border stays crisp).</summary>
    public static Texture2D Paint(ThemeDescription theme, int design)
    {
        var c = new PixelCanvas(Width, Height);
        int d = ((design % Designs) + Designs) % Designs;
        switch (d)
        {
            case 0: GamePoster(c, theme); break;
            case 1: WelcomePoster(c, theme); break;
            case 2: FuelPoster(c, theme); break;
            default: TyrePoster(c, theme); break;
        }
        Border(c);
        return c.ToTexture($"billboard {theme.Number}.{d}");
    }

    static Color Dark(Color c, float k) => (c * k) with { A = 1f };

    static void Gradient(PixelCanvas c, int y0, int y1, Color top, Color bottom)
    {
        for (int y = y0; y < y1; y++) c.Row(y, Color.Lerp(top, bottom, (y - y0) / (float)Math.Max(1, y1 - y0 - 1)));
    }

    // A band across the foot with one line on it: the sponsor's slogan.
    static void Band(PixelCanvas c, string text, Color band, Color ink)
    {
        c.Rect(0, Height - 40, Width, Height, band);
        int scale = BlockFont.ScaleToFit(text, Width - 8, 2);
        BlockFont.DrawCentred(c, text, Width * 0.5f, Height - 20 - 7 * scale / 2, scale, ink, Dark(band, 0.5f));
    }

    // Big words, one per line from y down, each as large as fits.
    static int Words(PixelCanvas c, string text, int y, int maxScale, Color ink, Color shadow)
    {
        foreach (var word in text.ToUpperInvariant().Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int scale = BlockFont.ScaleToFit(word, Width - 10, maxScale);
            BlockFont.DrawCentred(c, word, Width * 0.5f, y, scale, ink, shadow);
            y += 7 * scale + Math.Max(4, scale * 2);
        }
        return y;
    }

    static void Border(PixelCanvas c)
    {
        var edge = Dark(Ink, 1f);
        c.Rect(0, 0, Width, 3, edge);
        c.Rect(0, Height - 3, Width, Height, edge);
        c.Rect(0, 0, 3, Height, edge);
        c.Rect(Width - 3, 0, Width, Height, edge);
    }

    // The game's own poster: its name over a car flying out of a sunburst in the theme's accent.
    static void GamePoster(PixelCanvas c, ThemeDescription t)
    {
        Gradient(c, 0, Height, Color.Lerp(t.Accent, Color.White, 0.15f), Dark(t.Accent, 0.55f));
        float cx = Width * 0.5f, cy = 158f;
        var ray = Color.Lerp(t.Accent, Color.White, 0.45f) with { A = 0.35f };
        for (int i = 0; i < 16; i += 2)
        {
            float a0 = i * MathF.PI / 8f, a1 = (i + 1) * MathF.PI / 8f;
            c.Tri(cx, cy, cx + MathF.Cos(a0) * 300f, cy + MathF.Sin(a0) * 300f, cx + MathF.Cos(a1) * 300f, cy + MathF.Sin(a1) * 300f, ray);
        }
        BlockFont.DrawCentred(c, "WRECK", cx, 14, 4, Ink, Color.White with { A = 0.6f });
        BlockFont.DrawCentred(c, "FIELD", cx, 50, 4, Ink, Color.White with { A = 0.6f });
        Car(c, cx, cy, Color.Rgb(214, 58, 44));
        // Sparks off the nose.
        var spark = Color.Rgb(255, 236, 140);
        for (int i = 0; i < 6; i++)
        {
            float a = -0.9f + i * 0.35f;
            c.Line(cx + 44f, cy + 4f, cx + 44f + MathF.Cos(a) * 16f, cy + 4f + MathF.Sin(a) * 16f, 2, spark);
        }
        Band(c, "CRASH IT!", Ink, t.Accent);
    }

    // A boxy car side on, nose to the right, tilted up as if leaving a ramp.
    static void Car(PixelCanvas c, float cx, float cy, Color paint)
    {
        float tilt = -0.18f;
        (float, float) P(float x, float y) => (cx + x * MathF.Cos(tilt) - y * MathF.Sin(tilt), cy + x * MathF.Sin(tilt) + y * MathF.Cos(tilt));
        void Poly(float x0, float y0, float x1, float y1, Color col)
        {
            var (ax, ay) = P(x0, y0); var (bx, by) = P(x1, y0); var (ex, ey) = P(x1, y1); var (dx, dy) = P(x0, y1);
            c.Quad(ax, ay, bx, by, ex, ey, dx, dy, col);
        }
        Poly(-44f, -8f, 44f, 12f, paint);
        Poly(-24f, -24f, 16f, -8f, Dark(paint, 0.8f));
        Poly(-20f, -21f, -4f, -9f, Color.Rgb(150, 200, 230));
        Poly(0f, -21f, 13f, -9f, Color.Rgb(150, 200, 230));
        Poly(-44f, 0f, 44f, 3f, Color.White);
        foreach (float wx in new[] { -26f, 26f })
        {
            var (x, y) = P(wx, 12f);
            c.Circle(x, y, 10f, Color.Rgb(24, 24, 28));
            c.Circle(x, y, 4.5f, Color.Rgb(170, 170, 176));
        }
    }

    // A welcome to the theme: its sky, sun and road to the horizon under its name.
    static void WelcomePoster(PixelCanvas c, ThemeDescription t)
    {
        int horizon = 176;
        Gradient(c, 0, horizon, t.SkyTop, t.SkyHorizon);
        Gradient(c, horizon, Height, t.GroundAlt, t.Ground);
        c.Circle(Width * 0.72f, 132f, 18f, Color.Lerp(t.SunColor, Color.White, 0.3f));
        c.Quad(Width * 0.5f - 3f, horizon, Width * 0.5f + 3f, horizon, Width * 0.5f + 56f, Height, Width * 0.5f - 56f, Height, t.Road);
        for (int y = horizon + 6; y < Height - 40; y += 14)
        {
            float w = 1f + (y - horizon) * 0.04f;
            c.Rect(Width * 0.5f - w, y, Width * 0.5f + w, y + 3f + (y - horizon) * 0.06f, t.RoadMarking);
        }
        BlockFont.DrawCentred(c, "WELCOME TO", Width * 0.5f, 14, 2, Paper, Ink);
        Words(c, t.Title, 38, 3, t.Accent, Ink);
        Band(c, "WRECKFIELD", Ink, Paper);
    }

    // Booster fuel: a canister in flames on the dark.
    static void FuelPoster(PixelCanvas c, ThemeDescription t)
    {
        Gradient(c, 0, Height, Color.Rgb(22, 24, 34), Color.Rgb(54, 22, 30));
        var rng = new Random(t.Number * 31 + 7);
        Color[] flames = [Color.Rgb(220, 60, 30), Color.Rgb(248, 140, 40), Color.Rgb(255, 214, 90)];
        for (int layer = 0; layer < 3; layer++)
            for (int i = 0; i < 7; i++)
            {
                float x = 6f + i * 19f + (float)rng.NextDouble() * 6f, h = 60f + (float)rng.NextDouble() * 50f - layer * 18f;
                c.Tri(x - 12f + layer * 3f, Height - 40, x + 12f - layer * 3f, Height - 40, x + 2f, Height - 40 - h, flames[layer]);
            }
        // The canister: body, shoulder and cap, its label in the accent.
        c.Rect(40, 112, 88, 196, Color.Rgb(196, 200, 208));
        c.Rect(44, 112, 50, 196, Color.Rgb(236, 238, 242));
        c.Rect(52, 100, 76, 112, Color.Rgb(150, 154, 162));
        c.Rect(58, 92, 70, 100, Color.Rgb(40, 42, 48));
        c.Rect(40, 134, 88, 164, t.Accent);
        BlockFont.DrawCentred(c, "N2O", 64f, 142, 2, Ink, Color.White with { A = 0.5f });
        BlockFont.DrawCentred(c, "NITRO", Width * 0.5f, 14, 4, t.Accent, Color.Black);
        BlockFont.DrawCentred(c, "BOOST", Width * 0.5f, 52, 3, Paper, Color.Black);
        Band(c, "GO FURTHER", Color.Rgb(14, 14, 20), t.Accent);
    }

    // Tyres: a stack of them on cream paper behind a stripe in the accent.
    static void TyrePoster(PixelCanvas c, ThemeDescription t)
    {
        c.Rect(0, 0, Width, Height, Paper);
        c.Quad(0, 150, Width, 90, Width, 130, 0, 190, t.Accent);
        for (int i = 0; i < 3; i++)
        {
            float y = 206f - i * 30f;
            c.Ellipse(Width * 0.5f, y, 42f, 17f, Color.Rgb(30, 30, 34));
            c.Ellipse(Width * 0.5f, y - 3f, 38f, 13f, Color.Rgb(52, 52, 58));
            c.Ellipse(Width * 0.5f, y - 3f, 18f, 6f, Color.Rgb(20, 20, 24));
        }
        BlockFont.DrawCentred(c, "BIG", Width * 0.5f, 14, 4, Ink, Dark(t.Accent, 0.7f));
        BlockFont.DrawCentred(c, "TYRES", Width * 0.5f, 50, 4, Ink, Dark(t.Accent, 0.7f));
        Band(c, "GRIP & GO", Ink, t.Accent);
    }
}
