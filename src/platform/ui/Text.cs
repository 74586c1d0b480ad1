namespace Wreckfield.Platform.UI;

/// <summary>
/// A label: bold or regular text at a size in reference pixels, placed by a 9-way alignment inside its rectangle,
/// with optional wrapping, shrink-to-fit, outline and drop shadow. Numbers can be set without making strings.
/// </summary>
public sealed class Text : Graphic
{
    /// <summary>The smallest and largest font sizes accepted.</summary>
    public const int MinSize = 8, MaxSize = 256;

    char[] _chars = new char[16];
    int _length;
    string? _cached = "";
    int _fontSize = 32;
    long _number = long.MinValue;

    /// <summary>Text metrics used by layout and shrink-to-fit (the window host installs the font's).</summary>
    public static ITextMeasurer Measurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>A label that catches no pointer by default, so the button under it gets the press.</summary>
    public Text() => RaycastTarget = false;

    /// <summary>The text; "\n" starts a new line.</summary>
    public string Value
    {
        get => _cached ??= new string(_chars, 0, _length);
        set => SetChars(value.AsSpan(), value);
    }

    /// <summary>The characters as they are drawn.</summary>
    public ReadOnlySpan<char> Chars => new(_chars, 0, _length);

    /// <summary>Sets the text from characters (copied) without keeping a string.</summary>
    public void SetChars(ReadOnlySpan<char> chars) => SetChars(chars, null);

    /// <summary>Shows a whole number; setting the same number again costs nothing.</summary>
    public void SetNumber(long value)
    {
        if (value == _number && _length > 0) return;
        Span<char> buf = stackalloc char[24];
        value.TryFormat(buf, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        SetChars(buf[..n], null);
        _number = value;
    }

    /// <summary>Shows a number with a format ("0.0", "N0") and a text after it, without making a string.</summary>
    public void SetNumber(float value, ReadOnlySpan<char> format, ReadOnlySpan<char> suffix = default)
    {
        Span<char> buf = stackalloc char[64];
        if (!value.TryFormat(buf, out int n, format, System.Globalization.CultureInfo.InvariantCulture)) n = 0;
        int k = Math.Min(suffix.Length, buf.Length - n);
        suffix[..k].CopyTo(buf[n..]);
        SetChars(buf[..(n + k)], null);
    }

    void SetChars(ReadOnlySpan<char> chars, string? asString)
    {
        _number = long.MinValue;
        if (chars.SequenceEqual(Chars)) { _cached ??= asString; return; }
        if (chars.Length > _chars.Length) _chars = new char[Math.Max(chars.Length, _chars.Length * 2)];
        chars.CopyTo(_chars);
        _length = chars.Length;
        _cached = asString;
    }

    /// <summary>Size in reference pixels (the height of a line of capitals is about 0.73 of it).</summary>
    public int FontSize { get => _fontSize; set => _fontSize = Math.Clamp(value, MinSize, MaxSize); }

    /// <summary>Draws in the bold face.</summary>
    public bool Bold { get; set; }

    /// <summary>Where the text sits inside the rectangle.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Breaks lines at spaces to fit the rectangle's width.</summary>
    public bool Wrap { get; set; }

    /// <summary>Shrinks the size (down to <see cref="MinAutoSize"/>) until the text fits the rectangle.</summary>
    public bool AutoSize { get; set; }

    /// <summary>The smallest size shrink-to-fit goes to.</summary>
    public int MinAutoSize { get; set; } = 16;

    /// <summary>Line distance as a multiple of the font's own.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Outline colour (fully transparent: none).</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Outline thickness in reference pixels.</summary>
    public float OutlineWidth { get; set; } = 2f;

    /// <summary>Drop shadow colour (fully transparent: none).</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Drop shadow offset in reference pixels (y up, so a shadow below has negative y).</summary>
    public System.Numerics.Vector2 ShadowOffset { get; set; } = new(0f, -3f);

    /// <summary>Width of the text on one line (the longest line) at its font size.</summary>
    public float PreferredWidth
    {
        get
        {
            Span<TextLine> lines = stackalloc TextLine[32];
            int n = TextLayout.Break(Chars, FontSize, Bold, false, 0f, Measurer, lines);
            float w = 0f;
            for (int i = 0; i < n; i++) w = Math.Max(w, lines[i].Width);
            return w;
        }
    }

    /// <summary>The size to draw at inside a rectangle: the font size, or smaller when shrink-to-fit needs it.</summary>
    public float FitFontSize(float width, float height)
    {
        if (!AutoSize) return FontSize;
        Span<TextLine> lines = stackalloc TextLine[64];
        for (float size = FontSize; size > MinAutoSize; size -= Math.Max(1f, size * 0.06f))
        {
            int n = TextLayout.Break(Chars, size, Bold, Wrap, width, Measurer, lines);
            float widest = 0f;
            for (int i = 0; i < n; i++) widest = Math.Max(widest, lines[i].Width);
            if (widest <= width && n * Measurer.LineHeight(size, Bold) * LineSpacing <= height + 0.5f) return size;
        }
        return Math.Min(FontSize, MinAutoSize);
    }
}
