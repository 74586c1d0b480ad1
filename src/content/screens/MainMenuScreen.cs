using Wreckfield.Content.Scenes;
using Wreckfield.Game.Session;
using Wreckfield.Platform;
using Wreckfield.Platform.Anim;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;
using static Wreckfield.Content.Screens.ScreenKit;

namespace Wreckfield.Content.Screens;

/// <summary>The main menu: title, coins, and the way to play, the garage, the themes and the settings.</summary>
public static class MainMenuScreen
{
    public static GameObject Build(Transform canvas, C_GameManager gm, ThemeDescription theme)
    {
        var screen = Screen(canvas, "MainMenu", SlideFrom.Bottom);
        var t = screen.Transform;
        // A dark rim keeps the titles readable over any theme's sky and sand.
        var rim = Color.Rgb(24, 20, 16, 210);
        var title = Label(t, "Title", "WRECKFIELD", Anchor.Top, 0f, -110f, 1400f, 170f, 140, bold: true, color: Accent);
        title.OutlineColor = rim;
        title.OutlineWidth = 4f;
        var themeTitle = Label(t, "ThemeTitle", $"Theme {theme.Number}: {theme.Title}", Anchor.Top, 0f, -235f, 1200f, 70f, 48, bold: true, color: theme.Accent);
        themeTitle.OutlineColor = rim;
        themeTitle.OutlineWidth = 3f;
        var goal = Label(t, "Goal", "Reach the finish line to unlock the next theme", Anchor.Top, 0f, -300f, 1200f, 50f, 32, color: TextColor);
        goal.OutlineColor = rim;

        Box(t, "CoinsPill", Anchor.TopRight, -40f, -40f, 360f, 96f, Panel, 48f);
        Icon(t, "CoinsIcon", IconShape.Coin, Anchor.TopRight, -300f, -54f, 68f, Accent);
        var coins = Label(t, "Coins", "0", Anchor.TopRight, -60f, -40f, 230f, 96f, 48, bold: true, align: TextAnchor.MiddleRight);

        Button(t, "PlayButton", "PLAY", Anchor.Bottom, 0f, 260f, 560f, 170f, Go, gm.StartGame, 84);
        Button(t, "GarageButton", "GARAGE", Anchor.Bottom, -520f, 90f, 420f, 120f, PanelLight, () =>
        {
            gm.OpenMenu(gm.vehicleSelectMenu);
            gm.Upgradeclicked();
        }, 48);
        Button(t, "ThemesButton", "THEMES", Anchor.Bottom, 0f, 90f, 420f, 120f, PanelLight, () => gm.OpenMenu(gm.sceneSelectMenu), 48);
        Button(t, "SettingsButton", "SETTINGS", Anchor.Bottom, 520f, 90f, 420f, 120f, PanelLight, gm.Opensettingspage, 48);

        gm.mainMenu = screen;
        gm.cashText = [.. gm.cashText, coins];
        return screen;
    }
}
