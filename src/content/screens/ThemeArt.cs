using Wreckfield.Content.Scenes;
using Wreckfield.Platform.UI;

namespace Wreckfield.Content.Screens;

/// <summary>One picture per theme: its sky fading into its ground, made once and shared.</summary>
public static class ThemeArt
{
    static readonly Dictionary<int, Sprite> Pictures = new();

    public static Sprite Picture(ThemeDescription theme)
    {
        lock (Pictures)
        {
            if (!Pictures.TryGetValue(theme.Number, out var sprite))
                Pictures[theme.Number] = sprite = Sprite.VerticalGradient("Theme" + theme.Number + "Picture", theme.SkyTop, theme.Ground);
            return sprite;
        }
    }

    /// <summary>The pictures of every theme, theme 1 first.</summary>
    public static Sprite[] All() => Themes.All.Select(Picture).ToArray();
}
