namespace Wreckfield.Platform.UI;

/// <summary>Measures text in the font that will draw it; the window host installs the real font's metrics.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in reference pixels of a run of characters on one line at a font size.</summary>
    float Measure(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>Distance between baselines in reference pixels at a font size, before the text's own line spacing.</summary>
    float LineHeight(float fontSize, bool bold);
}
