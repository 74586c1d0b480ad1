namespace Wreckfield.Platform.UI;

/// <summary>Headless text metrics: an average glyph width per character, close enough for layout without a font.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    /// <summary>The shared instance.</summary>
    public static readonly ApproximateTextMeasurer Instance = new();

    /// <summary>Width at about 0.55 em a character (0.58 bold), spaces narrower.</summary>
    public float Measure(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        float w = 0f;
        foreach (char c in text) w += c == ' ' ? 0.28f : bold ? 0.58f : 0.55f;
        return w * fontSize;
    }

    /// <summary>1.2 em between baselines.</summary>
    public float LineHeight(float fontSize, bool bold) => fontSize * 1.2f;
}
