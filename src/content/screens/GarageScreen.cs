using Wreckfield.Game.Screens;
using Wreckfield.Game.Session;
using Wreckfield.Platform;
using Wreckfield.Platform.Anim;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;
using static Wreckfield.Content.Screens.ScreenKit;

namespace Wreckfield.Content.Screens;

/// <summary>
/// The garage: the shown vehicle's name and price with its select, buy and try buttons, browsing arrows, and the
/// three upgrade tracks (level, price and the video badge that turns a press into a video request).
/// </summary>
public static class GarageScreen
{
    public static GameObject Build(Transform canvas, C_GameManager gm)
    {
        var screen = Screen(canvas, "VehicleSelectMenu", SlideFrom.Right);
        var t = screen.Transform;
        Label(t, "GarageTitle", "GARAGE", Anchor.Top, 0f, -40f, 800f, 110f, 80, bold: true);
        Button(t, "GarageBack", "BACK", Anchor.TopLeft, 40f, -40f, 240f, 100f, PanelLight, gm.Showmainmenu);

        Box(t, "GarageCoinsPill", Anchor.TopRight, -40f, -40f, 360f, 96f, Panel, 48f);
        Icon(t, "GarageCoinsIcon", IconShape.Coin, Anchor.TopRight, -300f, -54f, 68f, Accent);
        var coins = Label(t, "GarageCoins", "0", Anchor.TopRight, -60f, -40f, 230f, 96f, 48, bold: true, align: TextAnchor.MiddleRight);

        // The vehicle on show, its price and the buttons that confirm, buy or try it.
        var name = Label(t, "VehicleName", "", Anchor.Bottom, -420f, 330f, 700f, 90f, 64, bold: true);
        name.GameObject.AddComponent<ShownVehicleLabel>().label = name;
        var price = Label(t, "VehiclePrice", "", Anchor.Bottom, -420f, 260f, 500f, 60f, 40, color: Accent);
        var prev = Button(t, "PrevVehicle", "<", Anchor.Bottom, -840f, 300f, 110f, 140f, PanelLight, size: 72);
        var next = Button(t, "NextVehicle", ">", Anchor.Bottom, 0f, 300f, 110f, 140f, PanelLight, size: 72);
        // Browsing, confirming, buying and trying vehicles come with the roster work; their buttons stand ready.
        prev.Interactable = next.Interactable = false;
        var select = Button(t, "SelectVehicle", "DRIVE", Anchor.Bottom, -420f, 120f, 420f, 120f, Go, size: 52);
        select.Interactable = false;
        var buy = Button(t, "BuyVehicle", "Buy Vehicle", Anchor.Bottom, -620f, 120f, 380f, 120f, Accent, size: 40);
        buy.Interactable = false;
        var tryIt = Button(t, "TryVehicle", "TRY FREE", Anchor.Bottom, -220f, 120f, 360f, 120f, Video, size: 40);
        tryIt.Interactable = false;
        var freeTry = Button(t, "FreeTry", "FREE TRY", Anchor.Bottom, -220f, 120f, 360f, 120f, Video, size: 40);
        freeTry.GameObject.SetActive(false);

        // The three upgrade tracks down the right side.
        var tracks = Box(t, "UpgradeTracks", Anchor.Right, -40f, -40f, 760f, 700f, Panel, 30f).Transform;
        Label(tracks, "UpgradesTitle", "UPGRADES", Anchor.Top, 0f, -20f, 700f, 80f, 52, bold: true, color: Accent);
        Track(tracks, gm, "Engine", "ENGINE", 150f, gm.UpgradeEngine,
            (b, badge, level, cost) => { gm.upgradeEngine = b; gm.upgradeEnginewatchvideobutton = badge; gm.upgradeEngineLevel = level; gm.upgradeEngineLevelPrice = cost; });
        Track(tracks, gm, "Boost", "BOOSTER", -50f, gm.UpgradeBoost,
            (b, badge, level, cost) => { gm.upgradeBoost = b; gm.upgradeBoostwatchvideobutton = badge; gm.upgradeBoostLevel = level; gm.upgradeBoostLevelPrice = cost; });
        Track(tracks, gm, "Bonus", "BONUS", -250f, gm.UpgradeBonus,
            (b, badge, level, cost) => { gm.upgradeBonus = b; gm.upgradeBonuswatchvideobutton = badge; gm.upgradeBonusLevel = level; gm.upgradeBonusLevelPrice = cost; });

        gm.vehicleSelectMenu = screen;
        gm.cashText = [.. gm.cashText, coins];
        gm.Carpricetext = price;
        gm.selectVehicleButton = select;
        gm.buyVehicleButton = buy;
        gm.Watchvideotrybutton = tryIt;
        gm.Freetrybutton = freeTry.GameObject;
        gm.Prevbutton = prev;
        gm.Nextbutton = next;
        return screen;
    }

    static void Track(Transform tracks, C_GameManager gm, string id, string title, float y, Action upgrade,
        Action<Button, GameObject, Text, Text> assign)
    {
        var row = Box(tracks, id + "Track", Anchor.Center, 0f, y, 700f, 170f, PanelLight, 24f).Transform;
        Label(row, id + "Title", title, Anchor.TopLeft, 30f, -14f, 320f, 60f, 40, bold: true, align: TextAnchor.MiddleLeft);
        var level = Label(row, id + "Level", "Level: 0", Anchor.BottomLeft, 30f, 16f, 320f, 60f, 34, align: TextAnchor.MiddleLeft, color: Muted);
        var button = Button(row, "Upgrade" + id, "", Anchor.Right, -24f, 0f, 300f, 130f, Go, upgrade);
        // The refresh makes a track buyable; until then the button waits.
        button.Interactable = false;
        Icon(button.Transform, "Upgrade" + id + "Coin", IconShape.Coin, Anchor.Left, 24f, 0f, 56f, Accent);
        var cost = Label(button.Transform, "Upgrade" + id + "Price", "0", Anchor.Right, -20f, 0f, 200f, 100f, 44, bold: true, align: TextAnchor.MiddleRight);
        var badge = VideoBadge(button.Transform, "Upgrade" + id + "Video");
        assign(button, badge, level, cost);
    }
}
