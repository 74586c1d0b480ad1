namespace Wreckfield.Platform.UI;

/// <summary>Breaks text into lines (at newlines, and at spaces when wrapping) without allocating.</summary>
public static class TextLayout
{
    /// <summary>
    /// Fills the lines of a text for a maximum width (ignored when not wrapping); returns how many were written.
    /// A word longer than the width is broken between characters.
    /// </summary>
    public static int Break(ReadOnlySpan<char> text, float fontSize, bool bold, bool wrap, float maxWidth, ITextMeasurer m, Span<TextLine> lines)
    {
        int count = 0, start = 0;
        while (start <= text.Length && count < lines.Length)
        {
            int nl = text[start..].IndexOf('\n');
            int end = nl < 0 ? text.Length : start + nl;
            if (!wrap || maxWidth <= 0f) count = Add(lines, count, text, start, end, fontSize, bold, m);
            else count = Wrap(text, start, end, fontSize, bold, maxWidth, m, lines, count);
            if (nl < 0) break;
            start = end + 1;
        }
        return count;
    }

    static int Wrap(ReadOnlySpan<char> text, int start, int end, float size, bool bold, float maxWidth, ITextMeasurer m, Span<TextLine> lines, int count)
    {
        int lineStart = start;
        while (count < lines.Length)
        {
            if (m.Measure(text[lineStart..end], size, bold) <= maxWidth) return Add(lines, count, text, lineStart, end, size, bold, m);
            // The longest run that fits, preferring a break at a space.
            int fit = lineStart + 1;
            while (fit < end && m.Measure(text[lineStart..(fit + 1)], size, bold) <= maxWidth) fit++;
            int space = text[lineStart..fit].LastIndexOf(' ');
            int cut = space > 0 ? lineStart + space : fit;
            count = Add(lines, count, text, lineStart, cut, size, bold, m);
            lineStart = cut;
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
            if (lineStart >= end) return count;
        }
        return count;
    }

    static int Add(Span<TextLine> lines, int count, ReadOnlySpan<char> text, int start, int end, float size, bool bold, ITextMeasurer m)
    {
        while (end > start && text[end - 1] == ' ') end--;
        lines[count] = new TextLine(start, end - start, m.Measure(text[start..end], size, bold));
        return count + 1;
    }
}
