using Wreckfield.Content.Scenes;
using Wreckfield.Game.Session;
using Wreckfield.Platform;
using Wreckfield.Platform.Anim;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;
using static Wreckfield.Content.Screens.ScreenKit;

namespace Wreckfield.Content.Screens;

/// <summary>
/// The main menu: title, coins, the three upgrade tracks, and the way to play, the garage, the themes and the
/// settings. The buttons are children of the menu itself, so the tutorial's spotlight can lift any one of them
/// above its backdrop.
/// </summary>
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

        UpgradeTracks(t, gm);

        gm.mainMenu = screen;
        gm.cashText = [.. gm.cashText, coins];
        return screen;
    }

    // Engine, booster and bonus down the left side: each row shows its level, and its button the price of the next
    // step (or a video badge when the balance does not cover it).
    static void UpgradeTracks(Transform t, C_GameManager gm)
    {
        var panel = Box(t, "UpgradeTracks", Anchor.Left, 40f, -20f, 620f, 580f, Panel, 30f);
        panel.RaycastTarget = false;
        Label(panel.Transform, "UpgradesTitle", "UPGRADES", Anchor.Top, 0f, -16f, 560f, 70f, 48, bold: true, color: Accent);
        Track(t, panel.Transform, "Engine", "ENGINE", 110f, gm.UpgradeEngine,
            (b, badge, level, cost) => { gm.upgradeEngine = b; gm.upgradeEnginewatchvideobutton = badge; gm.upgradeEngineLevel = level; gm.upgradeEngineLevelPrice = cost; });
        Track(t, panel.Transform, "Boost", "BOOSTER", -55f, gm.UpgradeBoost,
            (b, badge, level, cost) => { gm.upgradeBoost = b; gm.upgradeBoostwatchvideobutton = badge; gm.upgradeBoostLevel = level; gm.upgradeBoostLevelPrice = cost; });
        Track(t, panel.Transform, "Bonus", "BONUS", -220f, gm.UpgradeBonus,
            (b, badge, level, cost) => { gm.upgradeBonus = b; gm.upgradeBonuswatchvideobutton = badge; gm.upgradeBonusLevel = level; gm.upgradeBonusLevelPrice = cost; });
    }

    static void Track(Transform menu, Transform panel, string id, string title, float y, Action upgrade,
        Action<Button, GameObject, Text, Text> assign)
    {
        // The row sits in the panel; its button is the menu's own child at the same height, over the row's right end.
        var row = Box(panel, id + "Track", Anchor.Left, 20f, y + 20f, 580f, 150f, PanelLight, 24f).Transform;
        row.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        Label(row, id + "Title", title, Anchor.TopLeft, 26f, -14f, 300f, 60f, 40, bold: true, align: TextAnchor.MiddleLeft);
        var level = Label(row, id + "Level", "Level: 0", Anchor.BottomLeft, 26f, 16f, 300f, 56f, 32, align: TextAnchor.MiddleLeft, color: Muted);
        var button = Button(menu, "Upgrade" + id, "", Anchor.Left, 354f, y, 270f, 124f, Go, upgrade);
        // The refresh makes a track buyable; until then the button waits.
        button.Interactable = false;
        Icon(button.Transform, "Upgrade" + id + "Coin", IconShape.Coin, Anchor.Left, 20f, 0f, 52f, Accent);
        var cost = Label(button.Transform, "Upgrade" + id + "Price", "0", Anchor.Right, -18f, 0f, 180f, 96f, 42, bold: true, align: TextAnchor.MiddleRight);
        var badge = VideoBadge(button.Transform, "Upgrade" + id + "Video");
        assign(button, badge, level, cost);
    }
}
