using System.Numerics;
using Raylib_cs;
using Wreckfield.Platform;

namespace Wreckfield.Desktop;

/// <summary>
/// One face rasterised for the widgets: a signed-distance atlas of the game's characters (crisp from 16 to 96 px and
/// beyond, at any window scale), or raylib's own font when ours cannot be loaded. Metrics are in atlas pixels.
/// </summary>
internal sealed unsafe class UiFont : IDisposable
{
    /// <summary>Characters the game's text uses: ASCII, Latin-1 and a few typographic marks and arrows.</summary>
    public static readonly int[] Codepoints = BuildCodepoints();

    const int LookupSize = 0x2200;
    const int SdfPadding = 4; // raylib's SDF glyphs carry this margin on every side
    readonly short[] _lookup = new short[LookupSize];
    readonly bool _owned;
    int _question;

    UiFont(Font font, bool sdf, bool owned)
    {
        Font = font;
        IsSdf = sdf;
        _owned = owned;
        Array.Fill(_lookup, (short)-1);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int cp = font.Glyphs[i].Value;
            if ((uint)cp < LookupSize) _lookup[cp] = (short)i;
        }
        _question = Math.Max(0, (int)_lookup['?']);
        int h = Math.Max(0, (int)_lookup['H']);
        int pad = sdf ? SdfPadding : 0;
        CapTop = font.Glyphs[h].OffsetY + pad;
        Baseline = font.Glyphs[h].OffsetY + font.Recs[h].Height - pad;
        Spacing = sdf ? 0f : 1f;
    }

    /// <summary>The raylib font (atlas, rectangles, glyph offsets).</summary>
    public Font Font { get; }

    /// <summary>True for a signed-distance atlas (drawn in the text mode of the widget shader).</summary>
    public bool IsSdf { get; }

    /// <summary>Size the atlas was rasterised at.</summary>
    public int BaseSize => Font.BaseSize;

    /// <summary>Top of the capitals below the line top, in atlas pixels.</summary>
    public float CapTop { get; }

    /// <summary>The baseline below the line top, in atlas pixels.</summary>
    public float Baseline { get; }

    /// <summary>Extra advance between characters in atlas pixels (raylib's font needs one).</summary>
    public float Spacing { get; }

    /// <summary>The glyph index of a character ('?' for one the atlas lacks).</summary>
    public int Glyph(char c) => c < LookupSize && _lookup[c] >= 0 ? _lookup[c] : _question;

    /// <summary>The advance of a glyph in atlas pixels.</summary>
    public float Advance(int glyph)
    {
        int a = Font.Glyphs[glyph].AdvanceX;
        return (a != 0 ? a : Font.Recs[glyph].Width) + Spacing;
    }

    /// <summary>Width of a run of characters at a size (reference pixels).</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        float w = 0f;
        foreach (char c in text) w += Advance(Glyph(c));
        if (text.Length > 0) w -= Spacing;
        return w * size / BaseSize;
    }

    /// <summary>Loads a TTF embedded in this assembly as a signed-distance atlas; null (logged) when it is missing or broken.</summary>
    public static UiFont? LoadEmbedded(string resource, int baseSize)
    {
        byte[] bytes;
        using (var s = typeof(UiFont).Assembly.GetManifestResourceStream(resource))
        {
            if (s == null) { Log.Error($"font \"{resource}\" is not embedded in the game"); return null; }
            bytes = new byte[s.Length];
            s.ReadExactly(bytes);
        }
        return LoadFromMemory(resource, bytes, baseSize);
    }

    /// <summary>Rasterises TTF bytes as a signed-distance atlas; null (logged) when the data is not a usable font.</summary>
    public static UiFont? LoadFromMemory(string name, byte[] ttf, int baseSize)
    {
        int n = Codepoints.Length;
        GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* cps = Codepoints)
            glyphs = Raylib.LoadFontData(data, ttf.Length, baseSize, cps, n, FontType.Sdf);
        if (glyphs == null) { Log.Error($"font \"{name}\" could not be read"); return null; }
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, n, baseSize, 2, 1);
        if (atlas.Data == null || recs == null)
        {
            Raylib.UnloadFontData(glyphs, n);
            Log.Error($"font \"{name}\" could not be packed into an atlas");
            return null;
        }
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        var font = new Font { BaseSize = baseSize, GlyphCount = n, GlyphPadding = 0, Texture = texture, Recs = recs, Glyphs = glyphs };
        return new UiFont(font, true, true);
    }

    /// <summary>raylib's built-in pixel font, the last resort.</summary>
    public static UiFont Default()
    {
        var f = Raylib.GetFontDefault();
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return new UiFont(f, false, false);
    }

    /// <summary>Frees the atlas (raylib's own font is left alone).</summary>
    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x00D7 });
        return list.Distinct().ToArray();
    }

    /// <summary>The atlas rectangle of a glyph.</summary>
    public Rectangle Rec(int glyph) => Font.Recs[glyph];

    /// <summary>The drawing offset of a glyph from the pen position at the line top, in atlas pixels.</summary>
    public Vector2 Offset(int glyph) => new(Font.Glyphs[glyph].OffsetX, Font.Glyphs[glyph].OffsetY);
}
