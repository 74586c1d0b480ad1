using System.Numerics;
using Wreckfield.Content.Screens;
using Wreckfield.Content.Services;
using Wreckfield.Game.Progress;
using Wreckfield.Game.Services;
using Wreckfield.Platform;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Render;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;
using static Wreckfield.Content.Screens.ScreenKit;

namespace Wreckfield.Content.Scenes;

/// <summary>
/// Scene 0: the adverts manager, which stays for the whole run of the game, and the promotion menu of our other
/// apps over the start-up page. The menu fills from the catalogue; the start-up page then loads scene 1.
/// </summary>
public static class AdManagerScene
{
    public const string Name = "AdManager";

    /// <summary>The catalogue's file name on the file store.</summary>
    public const string CatalogueFile = "Apps.xml";

    /// <summary>A catalogue address that replaces the build's own for this run (the command line's --catalogue).</summary>
    public static string? CatalogueOverride { get; set; }

    /// <summary>Where the promotion menu downloads its catalogue: the override, else the settings asset's host; empty for none.</summary>
    public static string CatalogueLink()
    {
        if (!string.IsNullOrWhiteSpace(CatalogueOverride)) return CatalogueOverride.Trim();
        string host = C_Settings.Instance?.promotionHost?.Trim() ?? "";
        return host.Length == 0 ? "" : "https://" + host + "/" + CatalogueFile;
    }

    public static SceneDefinition Definition() => new(Name, _ =>
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>().Clear = CameraClear.SolidColor;
        AddAdManager();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        RectTransform.Of(canvas).Stretch();
        var page = LoadingScreen.Build(canvas.Transform, "Starting up", active: true);
        BuildPromotionMenu(canvas.Transform, page);
        AddServices();
    });

    /// <summary>The reminders we send and when, in hours after the last start.</summary>
    public static readonly (string Message, int Delay)[] Reminders =
    [
        ("The ramp is waiting. Come back and beat your best distance!", 24),
        ("Those crates won't smash themselves. Your car is fuelled up and ready.", 72),
        ("It's been a week! One big jump could set a new record.", 168),
    ];

    /// <summary>Reminders, the analytics start-up, the run records and the banner for reminders shown in the game.</summary>
    static void AddServices()
    {
        var services = new GameObject("Services");
        var reminders = services.AddComponent<NotificationManager>();
        reminders._gameName = "Wreckfield";
        reminders._notifications = [.. Reminders.Select(r => new NotificationManager.Notification { Message = r.Message, Delay = r.Delay })];
        services.AddComponent<AnalyticsInit>();
        new GameObject("RunRecords").AddComponent<RunRecords>();
        ReminderBanner();
    }

    /// <summary>A banner at the top of the screen, over every scene, for reminders that came due while the game was closed.</summary>
    static void ReminderBanner()
    {
        var canvas = Canvas("ReminderCanvas", sortOrder: 200);
        RectTransform.Of(canvas.GameObject).Stretch();
        var toast = canvas.GameObject.AddComponent<ReminderToast>();
        // Top left, clear of the menus' titles and the coin counter.
        var banner = Frame(canvas.Transform, "ReminderBanner", Anchor.TopLeft, 24f, -24f, 540f, 200f, Panel, 30f);
        Icon(banner.Transform, "ReminderIcon", IconShape.Star, Anchor.TopLeft, 26f, -26f, 64f, Accent).RaycastTarget = false;
        var title = Label(banner.Transform, "ReminderTitle", "", Anchor.TopLeft, 110f, -22f, 400f, 70f, 40, bold: true, align: TextAnchor.MiddleLeft, color: Accent);
        var message = Label(banner.Transform, "ReminderMessage", "", Anchor.TopLeft, 30f, -96f, 480f, 96f, 30, align: TextAnchor.UpperLeft);
        message.Wrap = true;
        var tap = banner.GameObject.AddComponent<Button>();
        tap.TargetGraphic = banner;
        tap.OnClick.AddListener(toast.Dismiss);
        toast._banner = banner.GameObject;
        toast._title = title;
        toast._message = message;
    }

    /// <summary>An adverts manager with this build's settings (a second one removes itself when its scene starts).</summary>
    public static AdManager AddAdManager()
    {
        var ads = new GameObject("AdManager").AddComponent<AdManager>();
        ads._testMode = AdSettings.TestMode;
        ads.PackageName = AdSettings.PackageName;
        ads._admobInterststial = AdSettings.InterstitialAdUnit;
        ads._admobRewarded = AdSettings.RewardedAdUnit;
        ads.TestDeviceId = AdSettings.TestDeviceId;
        ads.StoreHost = AdSettings.StoreHost;
        return ads;
    }

    /// <summary>
    /// The promotion panel over the start-up page: a title, a scrolling grid of app buttons that the menu fills,
    /// and the close button, which shows a few seconds after the first app.
    /// </summary>
    static XMLMenu BuildPromotionMenu(Transform canvas, Game.Screens.LoadingPage page)
    {
        var root = new GameObject("PromoMenu", canvas);
        RectTransform.Of(root).Stretch();
        var menu = root.AddComponent<XMLMenu>();

        var shown = new GameObject("PromoPanel", root.Transform);
        RectTransform.Of(shown).Stretch();
        Fill(shown.Transform, "PromoShade", Ink);
        var panel = Frame(shown.Transform, "PromoFrame", Anchor.Center, 0f, 0f, 1500f, 940f, Panel, 40f).Transform;
        Label(panel, "PromoTitle", "MORE GAMES FROM US", Anchor.Top, 0f, -34f, 1300f, 100f, 68, bold: true, color: Accent);
        Label(panel, "PromoHint", "Tap a game to see it in the store", Anchor.Top, 0f, -128f, 1300f, 56f, 36, color: Muted);
        var list = ScrollList(panel, "PromoList", Anchor.Center, 0f, -45f, 1380f, 530f);
        var grid = list.Content!.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(280f, 280f);
        grid.Spacing = new Vector2(30f, 28f);
        grid.CenterIn = list.Viewport;
        var close = Button(panel, "PromoClose", "CLOSE", Anchor.Bottom, 0f, 26f, 380f, 100f, Accent, menu.closemenuad, 46);
        close.GameObject.SetActive(false);
        // Escape and the controller's B close the menu once its close button shows.
        FocusScope.On(shown).BackButton = close;
        shown.SetActive(false);

        menu._link = CatalogueLink();
        menu._promoButton = PromoButtonTemplate();
        menu._parent = list.Content.Transform;
        menu._menuadd = shown;
        menu._closemenuadbutton = close.GameObject;
        menu._loadingpage = page;
        return menu;
    }

    /// <summary>One app's button: a light tile with the app's icon filling most of it.</summary>
    static GameObject PromoButtonTemplate()
    {
        var tile = GameObject.CreateTemplate("PromoApp");
        RectTransform.Of(tile).Place(Anchor.TopLeft, 0f, 0f, 280f, 280f);
        var face = tile.AddComponent<Image>();
        face.Color = PanelLight;
        face.CornerRadius = 28f;
        face.OutlineWidth = 3f;
        face.OutlineColor = Edge;
        var icon = new GameObject("PromoIcon", tile.Transform);
        RectTransform.Of(icon).Stretch(18f, 18f, 18f, 18f);
        var picture = icon.AddComponent<Image>();
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        picture.Color = Color.White;
        var button = tile.AddComponent<Button>();
        button.TargetGraphic = face;
        tile.AddComponent<PromoApp>()._image = picture;
        return tile;
    }
}
