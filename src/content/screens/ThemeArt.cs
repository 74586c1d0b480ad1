using Wreckfield.Content.Art;
using Wreckfield.Content.Scenes;
using Wreckfield.Platform.UI;

namespace Wreckfield.Content.Screens;

/// <summary>One picture per theme, painted from its description (see <see cref="ThemePainter"/>), made once and shared.</summary>
public static class ThemeArt
{
    static readonly Dictionary<int, Sprite> Pictures = new();

    /// <summary>The pictures' size in pixels (16:9).</summary>
    public const int PictureWidth = 320, PictureHeight = 180;

    public static Sprite Picture(ThemeDescription theme)
    {
        lock (Pictures)
        {
            if (!Pictures.TryGetValue(theme.Number, out var sprite))
                Pictures[theme.Number] = sprite = Sprite.FromPixels("Theme" + theme.Number + "Picture", PictureWidth, PictureHeight, ThemePainter.Paint(theme, PictureWidth, PictureHeight));
            return sprite;
        }
    }

    /// <summary>The pictures of every theme, theme 1 first.</summary>
    public static Sprite[] All() => Themes.All.Select(Picture).ToArray();
}
