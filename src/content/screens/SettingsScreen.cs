using Wreckfield.Game.Screens;
using Wreckfield.Game.Session;
using Wreckfield.Platform;
using Wreckfield.Platform.Anim;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;
using static Wreckfield.Content.Screens.ScreenKit;

namespace Wreckfield.Content.Screens;

/// <summary>The settings page: sound on/off, rate us, privacy and back.</summary>
public static class SettingsScreen
{
    public static GameObject Build(Transform canvas, C_GameManager gm)
    {
        var page = Screen(canvas, "SettingsPage", SlideFrom.Scale);
        var t = page.Transform;
        var settings = page.AddComponent<Settingspage>();
        Fill(t, "Shade", Color.Rgb(0, 0, 0, 150));
        var panel = Box(t, "SettingsPanel", Anchor.Center, 0f, 0f, 900f, 760f, Panel, 40f).Transform;
        Label(panel, "SettingsTitle", "SETTINGS", Anchor.Top, 0f, -30f, 800f, 100f, 72, bold: true);
        var soundOn = Button(panel, "SoundOn", "SOUND: ON", Anchor.Center, 0f, 150f, 560f, 120f, Go, settings.Soundonbuttonclicked, 46);
        var soundOff = Button(panel, "SoundOff", "SOUND: OFF", Anchor.Center, 0f, 150f, 560f, 120f, Muted, settings.Soundoffbuttonclicked, 46);
        Button(panel, "RateUs", "RATE US", Anchor.Center, 0f, 10f, 560f, 120f, Accent, settings.Rateusbuttonclicked, 46);
        var privacy = Button(panel, "Privacy", "PRIVACY", Anchor.Center, 0f, -130f, 560f, 120f, PanelLight, settings.Privacybuttonclicked, 46);
        // The privacy page (reminders, play records) opens over the settings page.
        var privacyPage = PrivacyScreen.Build(t);
        privacy.OnClick.AddListener(() => privacyPage.SetActive(true));
        Button(panel, "SettingsBack", "BACK", Anchor.Bottom, 0f, 30f, 320f, 110f, PanelLight, settings.Backbuttonclicked, 46);

        settings.Soundonbtn = soundOn.GameObject;
        settings.Soundoffbtn = soundOff.GameObject;
        settings.Anim = page.GetComponent<Animator>();
        gm.Settingspage = page;
        return page;
    }
}
