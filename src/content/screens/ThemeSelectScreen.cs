using System.Globalization;
using Wreckfield.Content.Scenes;
using Wreckfield.Game.Screens;
using Wreckfield.Game.Session;
using Wreckfield.Platform;
using Wreckfield.Platform.Anim;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;
using static Wreckfield.Content.Screens.ScreenKit;

namespace Wreckfield.Content.Screens;

/// <summary>The theme screen: one button per theme; a locked one brings up the locked notice.</summary>
public static class ThemeSelectScreen
{
    public static GameObject Build(Transform canvas, C_GameManager gm)
    {
        var screen = Screen(canvas, "SceneSelectMenu", SlideFrom.Left);
        var t = screen.Transform;
        screen.AddComponent<Selecttheme>();
        Label(t, "ThemesTitle", "CHOOSE A THEME", Anchor.Top, 0f, -50f, 1200f, 110f, 80, bold: true);
        Button(t, "ThemesBack", "BACK", Anchor.TopLeft, 40f, -40f, 240f, 100f, PanelLight, () => { gm.Closethemebutton(); gm.Levelselectionbackbuttonpressed(); });

        for (int i = 0; i < Themes.All.Count; i++)
        {
            var theme = Themes.All[i];
            int n = theme.Number;
            float x = -760f + (i % 5) * 380f, y = i < 5 ? 130f : -230f;
            var button = Button(t, "Theme" + n.ToString(CultureInfo.InvariantCulture) + "Button", "", Anchor.Center, x, y, 340f, 300f,
                Color.Lerp(theme.Ground, Ink, 0.35f), () => gm.SelectScene(n));
            var picture = Box(button.Transform, "Picture", Anchor.Top, 0f, -16f, 308f, 180f, Color.White, 14f);
            picture.Sprite = ThemeArt.Picture(theme);
            picture.RaycastTarget = false;
            Label(button.Transform, "Number", n.ToString(CultureInfo.InvariantCulture), Anchor.TopLeft, 24f, -22f, 80f, 70f, 56, bold: true);
            Label(button.Transform, "Name", theme.Title, Anchor.Bottom, 0f, 20f, 320f, 70f, 36, bold: true, color: theme.Accent);
        }
        gm.sceneSelectMenu = screen;
        return screen;
    }
}
