using Wreckfield.Content.Scenes;
using Wreckfield.Platform;
using Wreckfield.Platform.Render;

namespace Wreckfield.Content.Art;

/// <summary>
/// Paints the faces of the distance boards by the course, all in one picture: a row per board distance, the
/// metres in big dark figures on the board's paint (the theme's road marking, or its accent every 250 m) inside a
/// dark rim. One picture keeps every face in one material, so the boards' faces draw as one mesh.
/// </summary>
public static class DistanceBoardPainter
{
    /// <summary>One row's size in pixels: as wide as the board, half as tall.</summary>
    public const int RowWidth = 128, RowHeight = 64;

    /// <summary>The rows for these distances (metres from the start), top to bottom in the order given.</summary>
    public static Texture2D Paint(ThemeDescription theme, IReadOnlyList<int> metres, Func<int, bool> major)
    {
        int rows = Math.Max(1, metres.Count);
        var c = new PixelCanvas(RowWidth, RowHeight * rows);
        for (int i = 0; i < metres.Count; i++)
        {
            int top = i * RowHeight;
            var paint = major(metres[i]) ? theme.Accent : theme.RoadMarking;
            var ink = Ink(paint);
            c.Rect(0, top, RowWidth, top + RowHeight, ink);
            c.Rect(4, top + 4, RowWidth - 4, top + RowHeight - 4, paint);
            string text = metres[i].ToString(System.Globalization.CultureInfo.InvariantCulture) + " M";
            int scale = BlockFont.ScaleToFit(text, RowWidth - 16, 5);
            int x = (int)MathF.Round((RowWidth - BlockFont.Width(text, scale)) * 0.5f);
            BlockFont.Draw(c, text, x, top + (RowHeight - BlockFont.GlyphHeight * scale) / 2, scale, ink);
        }
        return c.ToTexture($"distance boards {theme.Number}");
    }

    /// <summary>The top and bottom texture coordinates of a row (rows are counted from the top of the picture).</summary>
    public static (float top, float bottom) RowV(int row, int rows) => (row / (float)rows, (row + 1) / (float)rows);

    // Dark figures on a light board, light ones on a dark accent, so they read either way.
    static Color Ink(Color paint)
    {
        float light = 0.3f * paint.R + 0.59f * paint.G + 0.11f * paint.B;
        return light > 0.45f ? Color.Rgb(28, 26, 24) : Color.Rgb(246, 242, 232);
    }
}
