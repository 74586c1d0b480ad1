using Wreckfield.Platform;
using Wreckfield.Platform.UI;

namespace Wreckfield.Desktop;

/// <summary>
/// The game's two faces, Inter Medium and Inter Bold, embedded in the executable and rasterised as signed-distance
/// atlases; they also measure text for layout. Missing or broken fonts are logged and raylib's font stands in.
/// </summary>
internal sealed class UiFonts : ITextMeasurer, IDisposable
{
    /// <summary>Atlas size: large enough for 96 px headings, and the distance field keeps 16 px labels clean.</summary>
    public const int AtlasSize = 64;

    UiFonts(UiFont regular, UiFont bold)
    {
        Regular = regular;
        Bold = bold;
    }

    /// <summary>The regular face.</summary>
    public UiFont Regular { get; }

    /// <summary>The bold face.</summary>
    public UiFont Bold { get; }

    /// <summary>Loads both faces (needs an open window).</summary>
    public static UiFonts Load()
    {
        var regular = UiFont.LoadEmbedded("fonts/Inter-Medium.ttf", AtlasSize);
        var bold = UiFont.LoadEmbedded("fonts/Inter-Bold.ttf", AtlasSize);
        if (regular == null || bold == null) Log.Warning("using raylib's default font for missing faces");
        var fallback = regular == null || bold == null ? UiFont.Default() : null;
        return new UiFonts(regular ?? bold ?? fallback!, bold ?? regular ?? fallback!);
    }

    /// <summary>The face for a weight.</summary>
    public UiFont Face(bool bold) => bold ? Bold : Regular;

    /// <summary>Width of a run of characters in the face that will draw it.</summary>
    public float Measure(ReadOnlySpan<char> text, float fontSize, bool bold) => Face(bold).Measure(text, fontSize);

    /// <summary>1.2 em between baselines.</summary>
    public float LineHeight(float fontSize, bool bold) => fontSize * 1.2f;

    /// <summary>Frees the atlases.</summary>
    public void Dispose()
    {
        Regular.Dispose();
        if (!ReferenceEquals(Bold, Regular)) Bold.Dispose();
    }
}
