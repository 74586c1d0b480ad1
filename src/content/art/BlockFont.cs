/*
 * Turns text into filled squares on a PixelCanvas: each character is looked up in a table of row
 * strings, and each '#' in them becomes one square of scale by scale pixels. Spacing is fixed, so
 * Width needs only the number of characters, and its result agrees with Draw because both step by
 * Advance. A caller normally picks a scale with ScaleToFit, places the line with Width, then calls
 * Draw; DrawCentred does the placing itself and calls Draw twice. The only state is the read-only
 * glyph table.
 */
using Wreckfield.Platform;

namespace Wreckfield.Content.Art;

/// <summary>
/// Capital letters, digits and a little punctuation as 5 x 7 blocks, for words painted into pictures (billboards)
/// where no font is at hand. Unknown characters paint as spaces.
/// </summary>
internal static class BlockFont
{
    /// <summary>
    /// Draw indexes the table with these bounds, so each glyph needs at least seven strings of at
    /// least five characters; a shorter one would throw when its letter is painted.
    /// </summary>
    public const int GlyphWidth = 5, GlyphHeight = 7;

    // One column of space between letters.
    public const int Advance = GlyphWidth + 1;

    /// <summary>
    /// Rows run top to bottom and characters left to right; anything other than '#' leaves the
    /// picture beneath untouched. Letters are keyed by their capitals because Draw converts to
    /// upper case before looking up, so an entry under 'a' would not be found.
    /// </summary>
    static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['A'] = [" ### ", "#   #", "#   #", "#####", "#   #", "#   #", "#   #"],
        ['B'] = ["#### ", "#   #", "#   #", "#### ", "#   #", "#   #", "#### "],
        ['C'] = [" ####", "#    ", "#    ", "#    ", "#    ", "#    ", " ####"],
        ['D'] = ["#### ", "#   #", "#   #", "#   #", "#   #", "#   #", "#### "],
        ['E'] = ["#####", "#    ", "#    ", "#### ", "#    ", "#    ", "#####"],
        ['F'] = ["#####", "#    ", "#    ", "#### ", "#    ", "#    ", "#    "],
        ['G'] = [" ####", "#    ", "#    ", "#  ##", "#   #", "#   #", " ####"],
        ['H'] = ["#   #", "#   #", "#   #", "#####", "#   #", "#   #", "#   #"],
        ['I'] = ["#####", "  #  ", "  #  ", "  #  ", "  #  ", "  #  ", "#####"],
        ['J'] = ["  ###", "   # ", "   # ", "   # ", "   # ", "#  # ", " ##  "],
        ['K'] = ["#   #", "#  # ", "# #  ", "##   ", "# #  ", "#  # ", "#   #"],
        ['L'] = ["#    ", "#    ", "#    ", "#    ", "#    ", "#    ", "#####"],
        ['M'] = ["#   #", "## ##", "# # #", "# # #", "#   #", "#   #", "#   #"],
        ['N'] = ["#   #", "##  #", "# # #", "#  ##", "#   #", "#   #", "#   #"],
        ['O'] = [" ### ", "#   #", "#   #", "#   #", "#   #", "#   #", " ### "],
        ['P'] = ["#### ", "#   #", "#   #", "#### ", "#    ", "#    ", "#    "],
        ['Q'] = [" ### ", "#   #", "#   #", "#   #", "# # #", "#  # ", " ## #"],
        ['R'] = ["#### ", "#   #", "#   #", "#### ", "# #  ", "#  # ", "#   #"],
        ['S'] = [" ####", "#    ", "#    ", " ### ", "    #", "    #", "#### "],
        ['T'] = ["#####", "  #  ", "  #  ", "  #  ", "  #  ", "  #  ", "  #  "],
        ['U'] = ["#   #", "#   #", "#   #", "#   #", "#   #", "#   #", " ### "],
        ['V'] = ["#   #", "#   #", "#   #", "#   #", "#   #", " # # ", "  #  "],
        ['W'] = ["#   #", "#   #", "#   #", "# # #", "# # #", "## ##", "#   #"],
        ['X'] = ["#   #", "#   #", " # # ", "  #  ", " # # ", "#   #", "#   #"],
        ['Y'] = ["#   #", "#   #", " # # ", "  #  ", "  #  ", "  #  ", "  #  "],
        ['Z'] = ["#####", "    #", "   # ", "  #  ", " #   ", "#    ", "#####"],
        ['0'] = [" ### ", "#   #", "#  ##", "# # #", "##  #", "#   #", " ### "],
        ['1'] = ["  #  ", " ##  ", "  #  ", "  #  ", "  #  ", "  #  ", " ### "],
        ['2'] = [" ### ", "#   #", "    #", "   # ", "  #  ", " #   ", "#####"],
        ['3'] = ["#### ", "    #", "    #", " ### ", "    #", "    #", "#### "],
        ['4'] = ["#   #", "#   #", "#   #", "#####", "    #", "    #", "    #"],
        ['5'] = ["#####", "#    ", "#### ", "    #", "    #", "#   #", " ### "],
        ['6'] = [" ### ", "#    ", "#    ", "#### ", "#   #", "#   #", " ### "],
        ['7'] = ["#####", "    #", "   # ", "  #  ", "  #  ", "  #  ", "  #  "],
        ['8'] = [" ### ", "#   #", "#   #", " ### ", "#   #", "#   #", " ### "],
        ['9'] = [" ### ", "#   #", "#   #", " ####", "    #", "    #", " ### "],
        ['!'] = ["  #  ", "  #  ", "  #  ", "  #  ", "  #  ", "     ", "  #  "],
        ['.'] = ["     ", "     ", "     ", "     ", "     ", "     ", "  #  "],
        ['-'] = ["     ", "     ", "     ", " ### ", "     ", "     ", "     "],
        ['\''] = ["  #  ", "  #  ", "     ", "     ", "     ", "     ", "     "],
        ['&'] = [" ##  ", "#  # ", "#  # ", " ##  ", "# # #", "#  # ", " ## #"],
        ['%'] = ["##  #", "##  #", "   # ", "  #  ", " #   ", "#  ##", "#  ##"],
    };

    /// <summary>Width in pixels of a line of text at a block size.</summary>
    public static int Width(string text, int scale) => text.Length == 0 ? 0 : (text.Length * Advance - 1) * scale;

    /// <summary>The largest block size (at most <paramref name="max"/>, at least 1) at which the text fits a width.</summary>
    public static int ScaleToFit(string text, int width, int max)
    {
        // Tries sizes downwards from max, with a max below 1 raised to 1. For "250 M" the line is
        // 5 * 6 - 1 = 29 blocks wide; with a width of 112 and a max of 5 it tests 145, then 116,
        // then 87, and returns 3.
        int scale = Math.Max(1, max);
        while (scale > 1 && Width(text, scale) > width) scale--;
        // Size 1 is returned without testing it against the width, so a long text can still
        // overrun: 29 blocks asked to fit 20 pixels give 1.
        return scale;
    }

    /// <summary>Paints a line of text with its top left corner at (x, y), each block <paramref name="scale"/> pixels.</summary>
    public static void Draw(PixelCanvas c, string text, int x, int y, int scale, Color color)
    {
        for (int i = 0; i < text.Length; i++)
        {
            // A skipped character still takes up its cell, since the position comes from the index
            // i and not from a running total.
            if (!Glyphs.TryGetValue(char.ToUpperInvariant(text[i]), out var rows)) continue;
            // At scale 2 a cell is 12 pixels wide, so the third character (i = 2) starts at x +
            // 24.
            int gx = x + i * Advance * scale;
            // Block edges fall on whole pixels, so neighbouring blocks meet without gap or overlap
            // and a translucent colour is blended just once per pixel. Parts outside the canvas
            // are dropped by its Set.
            for (int row = 0; row < GlyphHeight; row++)
                for (int col = 0; col < GlyphWidth; col++)
                    if (rows[row][col] == '#') c.Rect(gx + col * scale, y + row * scale, gx + (col + 1) * scale, y + (row + 1) * scale, color);
        }
    }

    /// <summary>Paints a line centred on x, with a drop shadow below right so it reads over any picture.</summary>
    public static void DrawCentred(PixelCanvas c, string text, float cx, int y, int scale, Color color, Color shadow)
    {
        // Rounded to a whole pixel to keep the blocks even. "GO" at scale 3 is 33 pixels wide, so
        // centred on 64 it starts at 47.5, which rounds to 48.
        int x = (int)MathF.Round(cx - Width(text, scale) * 0.5f);
        // Half a block, but at least one pixel: at scale 1 the integer division gives 0, which
        // would hide the shadow exactly behind the letters.
        int off = Math.Max(1, scale / 2);
        // The shadow goes first so that the letters cover it. It reaches off pixels beyond the
        // measured width, which the centring does not count.
        Draw(c, text, x + off, y + off, scale, shadow);
        Draw(c, text, x, y, scale, color);
    }
}
