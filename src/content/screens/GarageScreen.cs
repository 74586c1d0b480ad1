using Wreckfield.Game.Progress;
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
/// details panel (a card per vehicle with its owned or locked mark, and the speed and handling gauges of the one on
/// show). The upgrades are sold on the main menu, next to the play button they lead to.
/// </summary>
public static class GarageScreen
{
    public static GameObject Build(Transform canvas, C_GameManager gm)
    {
        var screen = Screen(canvas, "VehicleSelectMenu", SlideFrom.Right);
        var t = screen.Transform;
        Label(t, "GarageTitle", "GARAGE", Anchor.Top, 0f, -40f, 800f, 110f, 80, bold: true);
        Button(t, "GarageBack", "BACK", Anchor.TopLeft, 40f, -40f, 240f, 100f, PanelLight, () =>
        {
            gm.Closeupgrade();
            gm.Showmainmenu();
        });

        Box(t, "GarageCoinsPill", Anchor.TopRight, -40f, -40f, 360f, 96f, Panel, 48f);
        Icon(t, "GarageCoinsIcon", IconShape.Coin, Anchor.TopRight, -300f, -54f, 68f, Accent);
        var coins = Label(t, "GarageCoins", "0", Anchor.TopRight, -60f, -40f, 230f, 96f, 48, bold: true, align: TextAnchor.MiddleRight);

        // The vehicle on show, its price and the buttons that confirm, buy or try it.
        var name = Label(t, "VehicleName", "", Anchor.Bottom, -420f, 290f, 600f, 80f, 60, bold: true);
        // A dark rim, so the name reads over the car it stands on.
        name.OutlineColor = Ink;
        name.OutlineWidth = 4f;
        name.GameObject.AddComponent<ShownVehicleLabel>().label = name;
        var prev = Button(t, "PrevVehicle", "<", Anchor.Bottom, -840f, 300f, 110f, 140f, PanelLight, gm.PreviousVehicle, 72);
        var next = Button(t, "NextVehicle", ">", Anchor.Bottom, 0f, 300f, 110f, 140f, PanelLight, gm.NextVehicle, 72);
        // DRIVE confirms the vehicle and leaves the garage for the main menu, where PLAY is.
        var select = Button(t, "SelectVehicle", "DRIVE", Anchor.Bottom, -420f, 120f, 420f, 120f, Go, () =>
        {
            gm.SelectVehicle();
            gm.Showmainmenu();
        }, 52);
        var buy = Button(t, "BuyVehicle", "Buy Vehicle", Anchor.Bottom, -620f, 120f, 380f, 120f, Accent, gm.BuyVehicle, 40);
        // The price tag rides on the buy button, so it goes when the vehicle is owned; low enough to stay clear of
        // the vehicle's name above it.
        var tag = Box(buy.Transform, "VehiclePriceTag", Anchor.Top, 0f, 56f, 240f, 60f, Panel, 30f);
        tag.RaycastTarget = false;
        Icon(tag.Transform, "VehiclePriceCoin", IconShape.Coin, Anchor.Left, 14f, 0f, 40f, Accent);
        var price = Label(tag.Transform, "VehiclePrice", "", Anchor.Right, -16f, 0f, 170f, 56f, 36, bold: true, align: TextAnchor.MiddleRight, color: Accent);
        var tryIt = Button(t, "TryVehicle", "TRY FREE", Anchor.Bottom, -220f, 120f, 360f, 120f, Video, gm.Watchadtrycar, 40);
        var freeTry = Button(t, "FreeTry", "FREE TRY", Anchor.Bottom, -220f, 120f, 360f, 120f, Video, size: 40);
        freeTry.GameObject.SetActive(false);

        DetailsPanel(screen, t);

        gm.vehicleSelectMenu = screen;
        gm.cashText = [.. gm.cashText, coins];
        gm.Carpricetext = price;
        gm._selectcar = screen.GetComponent<selectcar>();
        gm.selectVehicleButton = select;
        gm.buyVehicleButton = buy;
        gm.Watchvideotrybutton = tryIt;
        gm.Freetrybutton = freeTry.GameObject;
        gm.Prevbutton = prev;
        gm.Nextbutton = next;
        return screen;
    }

    // The details panel: one card per vehicle of the list (owned tick or lock with the price, its own small gauges),
    // and the two big gauges of the vehicle on show.
    static void DetailsPanel(GameObject screen, Transform t)
    {
        var panel = screen.AddComponent<selectcar>();
        // Between the second row of cards and the browse arrow.
        var gauges = Box(t, "VehicleDetails", Anchor.Left, 40f, 0f, 400f, 190f, Panel, 26f).Transform;
        Label(gauges, "SpeedCaption", "SPEED", Anchor.TopLeft, 24f, -16f, 220f, 50f, 32, bold: true, align: TextAnchor.MiddleLeft, color: Muted);
        panel.Speedimg = FillBar(gauges, "SpeedGauge", Anchor.TopLeft, 24f, -66f, 352f, 34f, Accent, 0.1f);
        Label(gauges, "HandlingCaption", "HANDLING", Anchor.TopLeft, 24f, -104f, 260f, 50f, 32, bold: true, align: TextAnchor.MiddleLeft, color: Muted);
        panel.Handlingimg = FillBar(gauges, "HandlingGauge", Anchor.TopLeft, 24f, -154f, 352f, 34f, Go, 0.1f);

        // Points the new player at the next vehicle, where the tutorial's free try waits.
        var hint = Box(t, "UpgradeHint", Anchor.Bottom, 130f, 310f, 120f, 120f, Accent, 60f);
        hint.RaycastTarget = false;
        hint.OutlineWidth = 5f;
        hint.OutlineColor = Ink;
        Icon(hint.Transform, "UpgradeHintArrow", IconShape.ArrowLeft, Anchor.Center, 0f, 0f, 80f, Ink);
        hint.GameObject.SetActive(false);
        panel.Upgradsymbol = hint.GameObject;

        var list = C_PlayerVehicles.Instance?.vehicles ?? [];
        var records = new selectcar.vehicledetails[list.Length];
        // The cards fill the space left of the upgrades, in two rows when there are more than four.
        int perRow = list.Length > 4 ? (list.Length + 1) / 2 : Math.Max(1, list.Length);
        const float step = 290f, cardWidth = 270f;
        for (int i = 0; i < list.Length; i++)
        {
            var car = list[i].carController;
            string name = car?.GameObject.Name ?? "Vehicle " + (i + 1);
            var card = Box(t, "VehicleCard" + i, Anchor.TopLeft, 40f + i % perRow * step, -170f - i / perRow * 140f, cardWidth, 130f, PanelLight, 20f).Transform;
            Label(card, "VehicleCardName" + i, name.ToUpperInvariant(), Anchor.TopLeft, 16f, -8f, 150f, 44f, 28, bold: true, align: TextAnchor.MiddleLeft);
            var speed = FillBar(card, "VehicleCardSpeed" + i, Anchor.TopLeft, 16f, -60f, cardWidth - 32f, 20f, Accent);
            var handling = FillBar(card, "VehicleCardHandling" + i, Anchor.TopLeft, 16f, -90f, cardWidth - 32f, 20f, Go);
            var owned = Icon(card, "VehicleCardOwned" + i, IconShape.Check, Anchor.TopRight, -12f, -10f, 40f, Go).GameObject;
            var locked = new GameObject("VehicleCardLocked" + i, card);
            RectTransform.Of(locked).Place(Anchor.TopRight, -8f, -8f, 120f, 44f);
            Icon(locked.Transform, "VehicleCardLock" + i, IconShape.Lock, Anchor.Right, 0f, 0f, 36f, Accent);
            var cost = Label(locked.Transform, "VehicleCardPrice" + i, list[i].price.ToString(System.Globalization.CultureInfo.InvariantCulture),
                Anchor.Right, -40f, 0f, 90f, 40f, 26, bold: true, align: TextAnchor.MiddleRight, color: Accent);
            records[i] = new selectcar.vehicledetails
            {
                Vehiclename = name,
                Speedimg = speed,
                Handlingimg = handling,
                Speedfillvalue = car != null ? GameAssets.SpeedRating(car) : 0.1f,
                Handlingfillvalue = car != null ? GameAssets.HandlingRating(car) : 0.1f,
                Selectset = owned,
                Lockset = locked,
                vehicleprice = cost,
            };
        }
        panel.Allvehicledetails = records;
    }
}
