using Wreckfield.Game.Services;
using Wreckfield.Platform;
using Wreckfield.Platform.Anim;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;
using static Wreckfield.Content.Screens.ScreenKit;

namespace Wreckfield.Content.Screens;

/// <summary>
/// What the game keeps about the player, opened from the settings page's privacy button: the reminder switch, the
/// play-records switch, the records themselves and a button that clears them.
/// </summary>
public static class PrivacyScreen
{
    public static GameObject Build(Transform canvas)
    {
        var page = Screen(canvas, "PrivacyPage", SlideFrom.Scale);
        var t = page.Transform;
        var switches = page.AddComponent<ServiceSwitches>();
        Fill(t, "PrivacyShade", Color.Rgb(0, 0, 0, 150));
        // Opaque: the settings page stays open underneath.
        var panel = Box(t, "PrivacyPanel", Anchor.Center, 0f, 0f, 1100f, 800f, Panel.WithAlpha(1f), 40f).Transform;
        Label(panel, "PrivacyTitle", "PRIVACY", Anchor.Top, 0f, -30f, 1000f, 100f, 72, bold: true);
        Label(panel, "PrivacyNote", "Nothing leaves this computer. The game keeps only what you see here.", Anchor.Top, 0f, -130f, 1000f, 60f, 32, color: Muted);

        var remindersOn = Button(panel, "RemindersOn", "REMINDERS: ON", Anchor.Center, 0f, 140f, 640f, 110f, Go, switches.Remindersonclicked, 42);
        var remindersOff = Button(panel, "RemindersOff", "REMINDERS: OFF", Anchor.Center, 0f, 140f, 640f, 110f, Muted, switches.Remindersoffclicked, 42);
        var recordsOn = Button(panel, "RecordsOn", "PLAY RECORDS: ON", Anchor.Center, 0f, 10f, 640f, 110f, Go, switches.Recordsonclicked, 42);
        var recordsOff = Button(panel, "RecordsOff", "PLAY RECORDS: OFF", Anchor.Center, 0f, 10f, 640f, 110f, Muted, switches.Recordsoffclicked, 42);

        var records = Box(panel, "RecordsPanel", Anchor.Center, 0f, -135f, 1000f, 130f, Edge.WithAlpha(0.6f), 20f).Transform;
        Label(records, "RecordsCaption", "RECORDS", Anchor.Top, 0f, -8f, 960f, 44f, 30, bold: true, color: Accent);
        var text = Label(records, "RecordsText", "", Anchor.Bottom, 0f, 10f, 960f, 60f, 32);
        text.AutoSize = true;

        Button(panel, "ClearRecords", "CLEAR RECORDS", Anchor.Bottom, -220f, 30f, 400f, 110f, Danger, switches.Clearrecordsclicked, 40);
        Button(panel, "PrivacyBack", "BACK", Anchor.Bottom, 220f, 30f, 320f, 110f, PanelLight, () => page.SetActive(false), 46);

        switches.Remindersonbtn = remindersOn.GameObject;
        switches.Remindersoffbtn = remindersOff.GameObject;
        switches.Recordsonbtn = recordsOn.GameObject;
        switches.Recordsoffbtn = recordsOff.GameObject;
        switches.Recordstext = text;
        return page;
    }
}
