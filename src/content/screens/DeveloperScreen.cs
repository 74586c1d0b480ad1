using Wreckfield.Game.Screens;
using Wreckfield.Game.Services;
using Wreckfield.Game.Session;
using Wreckfield.Platform;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;
using static Wreckfield.Content.Screens.ScreenKit;

namespace Wreckfield.Content.Screens;

/// <summary>The developer panel: 10000 coins, themes 1-9 unlocked, everything forgotten, the tutorial skipped, or an advert of each kind. F9 shows and hides it.</summary>
public static class DeveloperScreen
{
    public static GameObject Build(Transform canvas, C_GameManager gm)
    {
        var tools = new GameObject("DeveloperTools", canvas);
        RectTransform.Of(tools).Stretch();
        var panel = Box(tools.Transform, "DeveloperPanel", Anchor.Left, 30f, -120f, 380f, 700f, Color.Rgb(10, 10, 14, 225), 20f);
        var p = panel.Transform;
        Label(p, "DeveloperTitle", "DEVELOPER  (F9)", Anchor.Top, 0f, -10f, 360f, 60f, 30, bold: true, color: Danger);
        Button(p, "DevAddMoney", "+10000 COINS", Anchor.Top, 0f, -90f, 320f, 100f, PanelLight, gm.AddMoney, 34);
        Button(p, "DevUnlockLevels", "UNLOCK THEMES", Anchor.Top, 0f, -210f, 320f, 100f, PanelLight, gm.UnlockLevels, 34);
        Button(p, "DevReset", "RESET ALL", Anchor.Top, 0f, -330f, 320f, 100f, Danger, gm.Reset, 34);
        Button(p, "DevSkipTutorial", "SKIP TUTORIAL", Anchor.Top, 0f, -450f, 320f, 100f, PanelLight, gm.SkipTutorial, 34);
        // The two advert buttons show a house advert of each kind straight away.
        Button(p, "DevShowAdvert", "ADVERT", Anchor.Top, -85f, -570f, 150f, 90f, PanelLight, size: 28)
            .GameObject.AddComponent<ShowInterstitialAdButton>();
        Button(p, "DevShowVideo", "VIDEO", Anchor.Top, 85f, -570f, 150f, 90f, Video, size: 28)
            .GameObject.AddComponent<ShowRewardedAdButton>();
        tools.AddComponent<DeveloperPanel>().panel = panel.GameObject;
        return tools;
    }
}
