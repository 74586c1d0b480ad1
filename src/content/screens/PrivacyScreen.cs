/*
 * Builds the privacy page and wires its controls to a ServiceSwitches component placed on the page
 * itself. The buttons call that component's click handlers, and the component receives the on and
 * off buttons and the records label in return, so it can update what the page shows. The folder
 * label goes back to the caller, since its text is not set here.
 */
using Wreckfield.Game.Services;
using Wreckfield.Platform;
using Wreckfield.Platform.Anim;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;
using static Wreckfield.Content.Screens.ScreenKit;

namespace Wreckfield.Content.Screens;

/// <summary>
/// What the game keeps about the player, opened from the settings page's privacy button: where and what it keeps,
/// the reminder switch, the play-records switch, the records themselves and a button that clears them.
/// </summary>
public static class PrivacyScreen
{
    /// <summary>
    /// The folder label starts empty, and the caller has to write the path into it, or the page
    /// shows a blank line under the text.
    /// </summary>
    public static GameObject Build(Transform canvas, out Text folder)
    {
        var page = Screen(canvas, "PrivacyPage", SlideFrom.Scale);
        var t = page.Transform;
        // Created ahead of the buttons because their click handlers are bound to this instance.
        var switches = page.AddComponent<ServiceSwitches>();
        Fill(t, "PrivacyShade", Color.Rgb(0, 0, 0, 150));
        // Opaque: the settings page stays open underneath.
        var panel = Frame(t, "PrivacyPanel", Anchor.Center, 0f, 0f, 1300f, 1000f, Panel.WithAlpha(1f), 40f).Transform;
        Label(panel, "PrivacyTitle", "PRIVACY", Anchor.Top, 0f, -24f, 1000f, 100f, 72, bold: true);
        var body = Label(panel, "PrivacyText", KeptText, Anchor.Top, 0f, -130f, 1180f, 330f, 30, align: TextAnchor.UpperLeft);
        body.Wrap = true;
        folder = Label(panel, "PrivacyFolder", "", Anchor.Top, 0f, -455f, 1180f, 44f, 26, align: TextAnchor.MiddleLeft, color: Muted);
        folder.AutoSize = true;

        // The on and off buttons of a switch share one position and size, so just one of the two
        // should be active at a time. The pairs sit side by side: centres at -310 and 310 with a
        // width of 580 leave a gap of 40 between them.
        var remindersOn = Button(panel, "RemindersOn", "REMINDERS: ON", Anchor.Center, -310f, -75f, 580f, 100f, Go, switches.Remindersonclicked, 40);
        var remindersOff = Button(panel, "RemindersOff", "REMINDERS: OFF", Anchor.Center, -310f, -75f, 580f, 100f, Muted, switches.Remindersoffclicked, 40);
        var recordsOn = Button(panel, "RecordsOn", "PLAY RECORDS: ON", Anchor.Center, 310f, -75f, 580f, 100f, Go, switches.Recordsonclicked, 40);
        var recordsOff = Button(panel, "RecordsOff", "PLAY RECORDS: OFF", Anchor.Center, 310f, -75f, 580f, 100f, Muted, switches.Recordsoffclicked, 40);

        var records = Box(panel, "RecordsPanel", Anchor.Center, 0f, -220f, 1200f, 120f, Edge.WithAlpha(0.6f), 20f).Transform;
        Label(records, "RecordsCaption", "RECORDS", Anchor.Top, 0f, -8f, 1160f, 44f, 30, bold: true, color: Accent);
        var text = Label(records, "RecordsText", "", Anchor.Bottom, 0f, 10f, 1160f, 60f, 32);
        text.AutoSize = true;

        Button(panel, "ClearRecords", "CLEAR RECORDS", Anchor.Bottom, -220f, 36f, 400f, 110f, Danger, switches.Clearrecordsclicked, 40);
        // Hides this page alone.
        Button(panel, "PrivacyBack", "BACK", Anchor.Bottom, 220f, 36f, 340f, 110f, PanelLight, () => page.SetActive(false), 44);

        // These fields need the finished widgets, so they are filled last; a button left out here
        // could not be shown or hidden by the component.
        switches.Remindersonbtn = remindersOn.GameObject;
        switches.Remindersoffbtn = remindersOff.GameObject;
        switches.Recordsonbtn = recordsOn.GameObject;
        switches.Recordsoffbtn = recordsOff.GameObject;
        switches.Recordstext = text;
        return page;
    }

    /// <summary>What the page says the game keeps, above the switches.</summary>
    public const string KeptText =
        "Nothing about you or your play leaves this computer, and there are no accounts. The game keeps, in its data folder:\n" +
        "progress.db - coins, unlocked themes and vehicles, upgrade levels, best distances, tutorial steps, these settings and the play records below.\n" +
        "wreckfield.log - what the game did while it ran, so faults can be found.\n" +
        "reminders.json - reminders still to show, when the desktop does not keep them itself.\n" +
        "The adverts and the play statistics are stand-ins built into the game; reminders are set on this computer only.";
}
