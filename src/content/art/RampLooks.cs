using System.Numerics;
using Wreckfield.Content.Scenes;
using Wreckfield.Platform;
using Wreckfield.Platform.Render;

namespace Wreckfield.Content.Art;

/// <summary>
/// How each kind of launch ramp looks: its body (the deck in facets along its curve, the flanks, the back) and its
/// trim (painted stripes, hazard squares, rails, glowing seams or lights), all in ramp-local space with the foot at
/// the origin and the lip along +z. Drawn only: the colliders are the ramp's own.
/// </summary>
internal static class RampLooks
{
    /// <summary>
    /// The colours of one ramp. <see cref="Flare"/> is how far the flanks spill out per metre of height (a snow
    /// bank's slopes); <see cref="TrimGlows"/> draws the trim unlit, as light.
    /// </summary>
    internal readonly record struct Look(RampStyle Style, Color DeckA, Color DeckB, Color Side, Color Trim, Color TrimDark, float Flare, bool TrimGlows);

    /// <summary>A style's look in a place's colours: its land (<paramref name="side"/>), its accent and its dark road.</summary>
    public static Look Of(RampStyle style, Color side, Color accent, Color dark) => style switch
    {
        RampStyle.Snow => new(style, Color.Rgb(240, 246, 252), Color.Rgb(226, 236, 248), Color.Lerp(side, Color.Rgb(200, 216, 236), 0.5f), accent, dark, 1.1f, false),
        RampStyle.Steel => new(style, Color.Rgb(150, 156, 166), Color.Rgb(134, 140, 150), Color.Rgb(78, 84, 94), accent, Color.Rgb(30, 30, 34), 0f, false),
        RampStyle.Stone => new(style, Color.Lerp(side, Color.Rgb(150, 130, 120), 0.35f), Color.Lerp(side, Color.Rgb(130, 112, 104), 0.38f), Color.Lerp(side, Color.Black, 0.25f), accent, dark, 0.35f, false),
        RampStyle.Basalt => new(style, Color.Rgb(52, 46, 46), Color.Rgb(40, 36, 36), Color.Rgb(30, 26, 26), accent, dark, 0.2f, true),
        RampStyle.Lunar => new(style, Color.Rgb(196, 198, 206), Color.Rgb(176, 178, 188), Color.Rgb(120, 122, 132), accent, dark, 0f, true),
        RampStyle.Neon => new(style, Color.Lerp(dark, Color.Black, 0.3f), Color.Lerp(dark, Color.White, 0.06f), Color.Lerp(dark, Color.Black, 0.5f), accent, dark, 0f, true),
        _ => new(style, Color.Rgb(184, 132, 80), Color.Rgb(160, 110, 64), Color.Rgb(124, 86, 52), accent, Color.Rgb(246, 240, 222), 0f, false),
    };

    /// <summary>The unlit material glowing trim is drawn with.</summary>
    public static Material Glow(Color color) => new("ramp glow", color) { Unlit = true };

    // The deck's facets: planks for timber, a facet every metre and a half along a curve, one for a straight steel deck.
    static int Facets(Look look, float length, float kick) =>
        look.Style == RampStyle.Timber ? Math.Max(4, (int)MathF.Ceiling((length - Start) / 0.8f)) :
        kick > 0f ? Math.Max(6, (int)MathF.Ceiling((length - Start) / 1.5f)) : look.Style == RampStyle.Steel ? 1 : Math.Max(4, (int)MathF.Ceiling(length / 3f));

    // The deck eases onto the road before its foot.
    const float Start = -LaunchRamp.FootReach;

    // The i-th of n facet ends along the deck, (z, y).
    static Vector2 At(int i, int n, float length, float height, float kick)
    {
        float z0 = Start, z = z0 + (length - z0) * i / n;
        return new(z, LaunchRamp.DeckHeight(z, length, height, kick));
    }

    /// <summary>The ramp's body: deck, flanks, back and underside.</summary>
    public static Mesh Body(Look look, float length, float height, float kick, float width)
    {
        var b = new MeshBuilder();
        float x = width * 0.5f;
        int n = Facets(look, length, kick);
        for (int i = 0; i < n; i++)
        {
            var p0 = At(i, n, length, height, kick);
            var p1 = At(i + 1, n, length, height, kick);
            var up = new Vector3(0f, p1.X - p0.X, -(p1.Y - p0.Y));
            b.AddFlatQuad(new(-x, p0.Y, p0.X), new(x, p0.Y, p0.X), new(x, p1.Y, p1.X), new(-x, p1.Y, p1.X), up, i % 2 == 0 ? look.DeckA : look.DeckB);
            foreach (float sx in new[] { -1f, 1f })
            {
                var top0 = new Vector3(sx * x, p0.Y, p0.X);
                var top1 = new Vector3(sx * x, p1.Y, p1.X);
                var foot0 = new Vector3(sx * (x + look.Flare * p0.Y), 0f, p0.X);
                var foot1 = new Vector3(sx * (x + look.Flare * p1.Y), 0f, p1.X);
                var outward = new Vector3(sx, look.Flare, 0f);
                if (p0.Y < 0.001f) b.AddFlatTriangle(top0, top1, foot1, outward, look.Side);
                else b.AddFlatQuad(top0, top1, foot1, foot0, outward, look.Side);
                // A bank's flank in the deck's snow, its lower half in the side colour.
                if (look.Flare > 0.5f && p1.Y > 0.001f) b.AddFlatTriangle(top0, top1, Vector3.Lerp(top1, foot1, 0.35f), outward, look.DeckB);
            }
        }
        float back = x + look.Flare * height;
        b.AddFlatQuad(new(-x, height, length), new(x, height, length), new(back, 0f, length), new(-back, 0f, length), Vector3.UnitZ, look.Side);
        b.AddFlatQuad(new(-x, 0f, 0f), new(x, 0f, 0f), new(x, 0f, length), new(-x, 0f, length), -Vector3.UnitY, look.Side);
        return b.ToMesh("ramp");
    }

    /// <summary>The ramp's trim, each piece named, with whether it glows.</summary>
    public static IEnumerable<(string Name, Mesh Mesh, bool Glows)> Trim(Look look, float length, float height, float kick, float width)
    {
        float x = width * 0.5f;
        int n = Facets(look, length, kick);
        var trim = new MeshKit();
        var dark = new MeshKit();

        // A strip of a width lying on the deck, along each facet, centred at sideways offset sx.
        void Along(MeshKit kit, float sx, float stripWidth, Color color, float lift = 0.03f)
        {
            for (int i = 0; i < n; i++)
            {
                var p0 = At(i, n, length, height, kick);
                var p1 = At(i + 1, n, length, height, kick);
                float a = MathF.Atan2(p1.Y - p0.Y, p1.X - p0.X);
                var mid = (p0 + p1) * 0.5f;
                kit.Box(new Vector3(stripWidth, 0.05f, Vector2.Distance(p0, p1) + 0.02f), color,
                    new Vector3(sx, mid.Y + lift * MathF.Cos(a), mid.X - lift * MathF.Sin(a)), new Vector3(-a * Mathx.Rad2Deg, 0f, 0f));
            }
        }
        // Squares across the deck just short of the lip, alternately in two colours (one colour: a plain band).
        var lip = new Vector2(length - 0.35f, LaunchRamp.DeckHeight(length - 0.35f, length, height, kick));
        float lipAngle = -LaunchRamp.LipAngle(length, height, kick);
        void Lip(int squares, Color a, Color? b)
        {
            float w = width / squares;
            for (int i = 0; i < squares; i++)
                (b != null && i % 2 == 1 ? dark : trim).Box(new Vector3(w, 0.05f, 0.7f), b != null && i % 2 == 1 ? b.Value : a,
                    new Vector3(-x + w * (i + 0.5f), lip.Y + 0.03f, lip.X), new Vector3(lipAngle, 0f, 0f));
        }

        switch (look.Style)
        {
            case RampStyle.Timber:
                Along(trim, -x + 0.35f, 0.3f, look.Trim);
                Along(trim, x - 0.35f, 0.3f, look.Trim);
                Lip(8, look.Trim, look.TrimDark);
                break;
            case RampStyle.Snow:
            case RampStyle.Stone:
                Lip(1, look.Trim, null);
                break;
            case RampStyle.Steel:
                Lip(10, look.Trim, look.TrimDark);
                // Side rails on posts along both edges.
                foreach (float sx in new[] { -x + 0.1f, x - 0.1f })
                {
                    Along(dark, sx, 0.12f, look.Side, 0.95f);
                    for (float z = 1f; z < length; z += 3f)
                    {
                        float y = LaunchRamp.DeckHeight(z, length, height, kick);
                        dark.Box(new Vector3(0.1f, 0.95f, 0.1f), look.Side, new Vector3(sx, y + 0.47f, z));
                    }
                }
                break;
            case RampStyle.Basalt:
            case RampStyle.Neon:
                Along(trim, -x + 0.12f, 0.22f, Color.White);
                Along(trim, x - 0.12f, 0.22f, Color.White);
                Lip(1, Color.White, null);
                break;
            case RampStyle.Lunar:
                // Landing lights down both edges and a lit lip.
                foreach (float sx in new[] { -x + 0.3f, x - 0.3f })
                    for (float z = 1f; z < length - 0.5f; z += 2f)
                        trim.Box(new Vector3(0.3f, 0.1f, 0.3f), Color.White, new Vector3(sx, LaunchRamp.DeckHeight(z, length, height, kick) + 0.05f, z));
                Lip(1, Color.White, null);
                break;
        }
        yield return ("Ramp Trim", trim.Done("ramp trim"), look.TrimGlows);
        if (look.Style is RampStyle.Timber or RampStyle.Steel) yield return ("Ramp Trim Dark", dark.Done("ramp trim dark"), false);
    }
}
