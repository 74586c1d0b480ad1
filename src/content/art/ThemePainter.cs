/*
 * Paints a theme's still picture on a pixel canvas in layers from back to front: sky, skyline,
 * ground with road, then weather. Later layers cover earlier ones, so the order of the calls in
 * Paint is part of the result. One random generator, seeded from the theme's number, passes
 * through sky, skyline and weather, so a theme painted at the same size repeats exactly, and an
 * extra draw in one layer shifts the layers after it. Rows count downwards, so heights are
 * subtracted from the horizon.
 */
using Wreckfield.Content.Scenes;
using Wreckfield.Platform;

namespace Wreckfield.Content.Art;

/// <summary>
/// Paints a theme's picture from its description, as the place looks from the start line: its sky (with stars
/// and the moon at night, the sun by day), the skyline of its scenery set on the horizon, its ground and the road
/// running to its ramp between barriers in its accent, and its weather over it all. The theme screen, the finish
/// screen and the menus show these pictures.
/// </summary>
public static class ThemePainter
{
    /// <summary>The picture as RGBA bytes, top row first.</summary>
    public static byte[] Paint(ThemeDescription theme, int width = 320, int height = 180)
    {
        var c = new PixelCanvas(width, height);
        var rng = new Random(theme.Number * 7919);
        // At the default height of 180 the horizon is row 93.6. Sky fills down to it and Ground
        // repaints full rows from there, covering the parts of the skyline that reach lower.
        float horizon = height * 0.52f;
        Sky(c, theme, rng, horizon);
        Skyline(c, theme, rng, horizon);
        Ground(c, theme, horizon);
        Weather(c, theme, rng);
        return c.Pixels;
    }

    static void Sky(PixelCanvas c, ThemeDescription t, Random rng, float horizon)
    {
        // The power keeps the upper colour for longer: halfway down, the blend has reached about
        // 0.33 instead of 0.5, so the horizon colour gathers low in the sky.
        for (int y = 0; y < horizon; y++) c.Row(y, Color.Lerp(t.SkyTop, t.SkyHorizon, MathF.Pow(y / horizon, 1.6f)));
        // One star per 160 pixels, which is 360 at the default size. They stay in the upper 85
        // percent of the sky, clear of the horizon.
        if (t.Night)
            for (int i = 0; i < c.W * c.H / 160; i++)
            {
                float b = 0.4f + 0.6f * (float)rng.NextDouble();
                c.Dot(rng.Next(c.W), rng.Next((int)(horizon * 0.85f)), new Color(b, b, b * 1.05f), 1);
            }
        // The sun (or moon) where the theme puts it: its bearing across, its height up.
        float sx = c.W * (0.5f + Math.Clamp(t.SunYaw / 200f, -0.42f, 0.42f)), sy = horizon * (1f - Math.Clamp(t.SunPitch / 75f, 0.15f, 0.9f));
        // Yaw shifts the centre from the middle: 40 gives 0.5 + 0.2, or x = 224 of 320. Pitch
        // lifts it: 30 gives 0.4 of the way up, or row 56. The clamps hold the centre within 8 to
        // 92 percent of the width and high enough for the disc to clear the horizon.
        var disc = Color.Lerp(t.SunColor, Color.White, 0.35f);
        // The faint halo goes first so that it does not veil the solid disc. On a low sun it
        // reaches below the horizon, where Ground later cuts it off.
        c.Circle(sx, sy, c.H * 0.16f, disc with { A = 0.18f });
        c.Circle(sx, sy, c.H * 0.07f, disc);
    }

    static void Skyline(PixelCanvas c, ThemeDescription t, Random rng, float h)
    {
        float W = c.W, H = c.H;
        Color far = Color.Lerp(t.Ground, t.SkyHorizon, 0.45f), near = Color.Lerp(t.GroundAlt, Color.Black, 0.15f);
        // A random value from a up to b, using one draw. Arguments are evaluated left to right, so
        // swapping calls changes the picture.
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        // Positions often scale with the width, but many sizes are plain pixels, so a larger
        // canvas shows smaller pieces in proportion. A style without a case leaves a bare horizon.
        switch (t.Scenery)
        {
            case SceneryStyle.Desert:
                for (int i = 0; i < 4; i++) { float x = R(0, W), w = R(30, 60), top = h - R(14, 26); c.Quad(x - w, h, x + w, h, x + w * 0.7f, top, x - w * 0.7f, top, Color.Rgb(192, 112, 72)); }
                for (int i = 0; i < 7; i++) Cactus(c, R(0, W), h + R(2, 12), R(10, 22), Color.Rgb(70, 124, 70));
                break;
            case SceneryStyle.SnowPass:
                // The snow cap ends 30 percent of the way down and has 30 percent of the base's
                // half width, so its edges lie exactly on the slopes. With w = 50 and a height of
                // 40, it is 12 deep and 15 to each side.
                for (int i = 0; i < 5; i++) { float x = R(0, W), w = R(40, 70), top = h - R(30, 55); c.Tri(x - w, h, x + w, h, x, top, Color.Rgb(110, 124, 150)); c.Tri(x - w * 0.3f, top + (h - top) * 0.3f, x + w * 0.3f, top + (h - top) * 0.3f, x, top, Color.Rgb(246, 250, 255)); }
                for (int i = 0; i < 12; i++) Pine(c, R(0, W), h + R(2, 16), R(12, 26), Color.Rgb(44, 92, 70));
                break;
            case SceneryStyle.Docks:
                // Stacks are one to three containers high, since the upper bound of Next is
                // excluded: 9, 18 or 27 pixels.
                for (int i = 0; i < 12; i++) { float x = R(0, W), w = R(14, 26), top = h - 9f * rng.Next(1, 4); c.Rect(x, top, x + w, h, new[] { Color.Rgb(200, 70, 50), Color.Rgb(40, 110, 170), Color.Rgb(226, 160, 40), Color.Rgb(60, 140, 90) }[rng.Next(4)] * 0.6f); }
                for (int i = 0; i < 2; i++) { float x = R(W * 0.55f, W * 0.95f); c.Rect(x, h - 58, x + 3, h, Color.Rgb(120, 50, 30)); c.Rect(x + 14, h - 58, x + 17, h, Color.Rgb(120, 50, 30)); c.Rect(x - 18, h - 60, x + 40, h - 56, Color.Rgb(150, 60, 34)); }
                break;
            case SceneryStyle.Jungle:
                // The round canopy comes first so that the palms stand in front of it.
                for (int i = 0; i < 10; i++) c.Circle(R(0, W), h + R(-4, 6), R(14, 30), Color.Rgb(40, 96, 50));
                for (int i = 0; i < 7; i++) Palm(c, R(0, W), h + R(4, 18), R(30, 50), rng);
                break;
            case SceneryStyle.Canyon:
                c.Quad(0, H, 0, h - 62, W * 0.26f, h - 50, W * 0.3f, H, Color.Rgb(160, 78, 50));
                c.Quad(W, H, W, h - 66, W * 0.74f, h - 54, W * 0.7f, H, Color.Rgb(146, 70, 44));
                c.Rect(W * 0.42f, h - 36, W * 0.45f, h, Color.Rgb(178, 96, 64)); c.Rect(W * 0.58f, h - 36, W * 0.61f, h, Color.Rgb(178, 96, 64)); c.Rect(W * 0.42f, h - 40, W * 0.61f, h - 32, Color.Rgb(178, 96, 64));
                break;
            case SceneryStyle.Scrapyard:
                for (int i = 0; i < 9; i++) c.Circle(R(0, W), h + 4, R(12, 26), new[] { Color.Rgb(150, 84, 52), Color.Rgb(110, 116, 120), Color.Rgb(90, 70, 60) }[rng.Next(3)] * 0.8f);
                { float x = R(W * 0.6f, W * 0.9f); c.Rect(x, h - 14, x + 16, h, Color.Rgb(236, 186, 40)); c.Line(x + 8, h - 14, x + 40, h - 48, 3, Color.Rgb(236, 186, 40)); c.Circle(x + 40, h - 36, 5, Color.Rgb(60, 60, 66)); }
                break;
            case SceneryStyle.Harbour:
                c.Rect(W * 0.62f, h - 2, W, h + 14, Color.Rgb(44, 64, 76));
                for (int i = 0; i < 3; i++) { float x = R(W * 0.64f, W * 0.9f); c.Quad(x, h + 6, x + 22, h + 6, x + 26, h - 2, x - 4, h - 2, Color.Rgb(200, 60, 50)); c.Rect(x + 6, h - 10, x + 14, h - 2, Color.Rgb(238, 238, 232)); }
                c.Rect(W * 0.92f, h - 44, W * 0.95f, h, Color.White); c.Rect(W * 0.92f, h - 30, W * 0.95f, h - 22, Color.Rgb(210, 50, 40)); c.Circle(W * 0.935f, h - 46, 6, Color.Rgb(255, 236, 170));
                for (int i = 0; i < 3; i++) { float x = R(0, W * 0.4f); c.Quad(x, h, x + 50, h, x + 46, h - 20, x + 4, h - 20, Color.Rgb(150, 120, 96) * 0.7f); }
                break;
            case SceneryStyle.MoonBase:
                c.Circle(W * 0.2f, h * 0.35f, H * 0.11f, Color.Rgb(60, 120, 210)); c.Circle(W * 0.19f, h * 0.32f, H * 0.05f, Color.Rgb(90, 160, 90));
                for (int i = 0; i < 4; i++) { float x = R(0, W), r = R(10, 20); c.HalfCircle(x, h + 2, r, Color.Rgb(226, 230, 238)); c.Rect(x - r * 0.5f, h - r * 0.4f, x + r * 0.5f, h - r * 0.3f, Color.Rgb(140, 220, 255)); }
                { float x = R(W * 0.6f, W * 0.9f); c.Rect(x, h - 34, x + 2, h, Color.Rgb(200, 204, 210)); c.Circle(x + 1, h - 36, 8, Color.Rgb(236, 238, 242)); }
                break;
            case SceneryStyle.LavaFields:
                c.Tri(W * 0.5f, h, W * 1.05f, h, W * 0.78f, h - 58, Color.Rgb(58, 42, 42)); c.Circle(W * 0.78f, h - 58, 9, Color.Rgb(255, 120, 40) with { A = 0.8f });
                for (int i = 0; i < 4; i++) { float x = R(0, W * 0.5f); c.Tri(x - 30, h, x + 30, h, x, h - R(16, 30), Color.Rgb(50, 36, 36)); }
                break;
            case SceneryStyle.NeonGrid:
                c.Circle(W * 0.5f, h - 6, H * 0.2f, Color.Rgb(255, 80, 160) with { A = 0.9f });
                // The bars have the sky's horizon colour and cut the sun's disc into stripes, so
                // they must follow the circle and precede the towers.
                for (int i = 1; i < 5; i++) c.Rect(W * 0.5f - H * 0.2f, h - 6 - i * 7, W * 0.5f + H * 0.2f, h - 4 - i * 7, t.SkyHorizon);
                for (int i = 0; i < 6; i++) { float x = R(0, W), th = R(20, 60); c.Rect(x, h - th, x + 10, h, Color.Rgb(22, 18, 40)); c.Rect(x, h - th, x + 1, h, Color.Rgb(0, 230, 255)); c.Rect(x + 9, h - th, x + 10, h, Color.Rgb(255, 50, 200)); }
                break;
        }
        _ = far; _ = near;
    }

    static void Ground(PixelCanvas c, ThemeDescription t, float horizon)
    {
        float W = c.W, H = c.H;
        for (int y = (int)horizon; y < H; y++)
        {
            // Runs from about 0 at the horizon to nearly 1 on the last row, fading from the hazy
            // ground colour to GroundAlt.
            float k = (y - horizon) / (H - horizon);
            c.Row(y, Color.Lerp(Color.Lerp(t.Ground, t.SkyHorizon, 0.35f), t.GroundAlt, k));
        }
        if (t.Scenery == SceneryStyle.NeonGrid)
        {
            // The lines are 6 pixels apart at the horizon and 60 at the bottom, which gives the
            // perspective. Every third is pink, the middle one included.
            for (int i = -12; i <= 12; i++) c.Line(W * 0.5f + i * 6f, horizon, W * 0.5f + i * 60f, H, 1, i % 3 == 0 ? Color.Rgb(255, 40, 190) : Color.Rgb(0, 200, 255));
            // The power bunches the cross lines near the horizon: at the default size the first is
            // 2 pixels below it and the last about 68.
            for (int i = 1; i < 8; i++) { float y = horizon + (H - horizon) * MathF.Pow(i / 8f, 1.8f); c.Rect(0, y, W, y + 1, Color.Rgb(0, 200, 255)); }
        }
        if (t.Scenery == SceneryStyle.LavaFields)
            for (int i = 0; i < 5; i++) { float x = W * (0.1f + 0.2f * i), y = horizon + 8 + 10 * (i % 3); c.Ellipse(x, y, 16 + 4 * i, 3 + i, Color.Rgb(255, 120, 40)); }
        // The road from the bottom of the picture to the ramp, barriers in the accent down both edges.
        float vx = W * 0.5f, top = horizon + (H - horizon) * 0.28f;
        // The road narrows from 68 percent of the width to 6 and stops at top, short of the
        // horizon, where the ramp is. It is painted over the grid and the lava pools.
        c.Quad(vx - W * 0.34f, H, vx + W * 0.34f, H, vx + W * 0.03f, top, vx - W * 0.03f, top, t.Road);
        for (int i = 0; i < 6; i++)
        {
            // a and b are the start and end of a dash as fractions of the road, so half of each
            // sixth is painted. The first covers 0 to 0.083 and the last 0.833 to 0.917.
            float a = i / 6f, b = (i + 0.5f) / 6f;
            float ya = H - (H - top) * a, yb = H - (H - top) * b;
            // The half width shrinks from 2 pixels at the bottom towards 0.5 at the ramp, in step
            // with the narrowing road.
            c.Quad(vx - 2 + 1.5f * a, ya, vx + 2 - 1.5f * a, ya, vx + 2 - 1.5f * b, yb, vx - 2 + 1.5f * b, yb, t.RoadMarking);
        }
        c.Line(vx - W * 0.36f, H, vx - W * 0.035f, top, 4, t.Accent);
        c.Line(vx + W * 0.36f, H, vx + W * 0.035f, top, 4, t.Accent);
        // The ramp is drawn last, so it covers the upper ends of both barriers, which arrive at
        // 0.035 of the width, inside its 0.04.
        c.Quad(vx - W * 0.04f, top, vx + W * 0.04f, top, vx + W * 0.03f, top - 7, vx - W * 0.03f, top - 7, t.Accent);
    }

    static void Weather(PixelCanvas c, ThemeDescription t, Random rng)
    {
        // The particle count follows the canvas area: 144 at the default size, with embers using
        // half and fireflies and motes a third.
        int n = c.W * c.H / 400;
        switch (t.Weather)
        {
            // The enum needs the Scenes prefix because, inside this class, Weather alone means
            // this method.
            case Scenes.Weather.Snow: for (int i = 0; i < n; i++) c.Dot(rng.Next(c.W), rng.Next(c.H), Color.White, 2); break;
            case Scenes.Weather.Storm:
            case Scenes.Weather.Drizzle:
                for (int i = 0; i < n; i++) { float x = rng.Next(c.W), y = rng.Next(c.H); c.Line(x, y, x - 3, y + 9, 1, Color.Rgb(200, 214, 230) with { A = 0.5f }); }
                break;
            case Scenes.Weather.Embers: for (int i = 0; i < n / 2; i++) c.Dot(rng.Next(c.W), rng.Next(c.H), Color.Rgb(255, 150, 60), 2); break;
            // Rows are drawn from the lower half of the picture, so fireflies hover near the
            // ground.
            case Scenes.Weather.Fireflies: for (int i = 0; i < n / 3; i++) c.Dot(rng.Next(c.W), rng.Next(c.H / 2, c.H), Color.Rgb(220, 255, 120), 1); break;
            case Scenes.Weather.Motes: for (int i = 0; i < n / 3; i++) c.Dot(rng.Next(c.W), rng.Next(c.H), Color.Rgb(80, 240, 255), 1); break;
        }
    }

    static void Cactus(PixelCanvas c, float x, float foot, float h, Color g)
    {
        c.Rect(x - 2, foot - h, x + 2, foot, g);
        // An arm is an upright bar plus a short crosspiece back to the trunk. The crosspiece
        // overlaps the bar's lower end, so moving one fraction means moving the other. The right
        // arm sits higher.
        c.Rect(x - 7, foot - h * 0.6f, x - 5, foot - h * 0.35f, g); c.Rect(x - 7, foot - h * 0.37f, x, foot - h * 0.33f, g);
        c.Rect(x + 5, foot - h * 0.75f, x + 7, foot - h * 0.45f, g); c.Rect(x, foot - h * 0.47f, x + 7, foot - h * 0.43f, g);
    }

    static void Pine(PixelCanvas c, float x, float foot, float h, Color g)
    {
        // The crown starts a fifth of the way up and the trunk fills the rest below, so foot is
        // the tree's lowest row.
        c.Tri(x - h * 0.35f, foot - h * 0.2f, x + h * 0.35f, foot - h * 0.2f, x, foot - h, g);
        c.Rect(x - 1, foot - h * 0.2f, x + 1, foot, Color.Rgb(90, 64, 44));
    }

    static void Palm(PixelCanvas c, float x, float foot, float h, Random rng)
    {
        float lean = (float)rng.NextDouble() * 8f - 4f;
        c.Line(x, foot, x + lean, foot - h, 2, Color.Rgb(130, 100, 68));
        for (int f = 0; f < 6; f++)
        {
            // The angle sweeps half a circle, fanning six fronds from right to left. The sine term
            // and the extra 4 pixels are added to y, so the tips droop below the crown, and the
            // middle fronds hang lowest.
            float a = MathF.PI * (f / 5f);
            c.Line(x + lean, foot - h, x + lean + MathF.Cos(a) * h * 0.4f, foot - h + MathF.Sin(a) * h * 0.1f + 4, 2, Color.Rgb(60, 140, 56));
        }
    }
}
