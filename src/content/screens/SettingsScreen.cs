using Wreckfield.Game.Screens;
using Wreckfield.Game.Services;
using Wreckfield.Game.Vehicle;
using Wreckfield.Game.Session;
using Wreckfield.Platform;
using Wreckfield.Platform.Anim;
using Wreckfield.Platform.Render;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;
using static Wreckfield.Content.Screens.ScreenKit;

namespace Wreckfield.Content.Screens;

/// <summary>
/// The settings page: a list of rows (sound, volume, full screen, vertical sync, frame cap, shadows, and whatever
/// other parts of the game add with <see cref="AddSwitchRow"/> or <see cref="AddRow"/>), then rate us, privacy and
/// back. The privacy button opens the page on what the game keeps.
/// </summary>
public static class SettingsScreen
{
    /// <summary>Height of a row in the list, reference pixels.</summary>
    public const float RowHeight = 96f;

    const float ListWidth = 1160f, ControlWidth = 400f;

    public static GameObject Build(Transform canvas, C_GameManager gm)
    {
        var page = Screen(canvas, "SettingsPage", SlideFrom.Scale);
        var t = page.Transform;
        var settings = page.AddComponent<Settingspage>();
        Fill(t, "Shade", Color.Rgb(0, 0, 0, 150));
        var panel = Frame(t, "SettingsPanel", Anchor.Center, 0f, 0f, 1280f, 1000f, Panel, 40f).Transform;
        Label(panel, "SettingsTitle", "SETTINGS", Anchor.Top, 0f, -24f, 800f, 100f, 72, bold: true);
        ScrollList(panel, "SettingsRows", Anchor.Top, 0f, -140f, ListWidth + 20f, 650f);

        var sound = AddRow(page, "SoundRow", "SOUND");
        var soundOn = Button(sound, "SoundOn", "ON", Anchor.Right, 0f, 0f, ControlWidth, RowHeight - 12f, Go, settings.Soundonbuttonclicked, 40);
        var soundOff = Button(sound, "SoundOff", "OFF", Anchor.Right, 0f, 0f, ControlWidth, RowHeight - 12f, Muted, settings.Soundoffbuttonclicked, 40);
        var volume = AddRow(page, "VolumeRow", "VOLUME");
        var slider = Slider(volume, "VolumeSlider", Anchor.Right, -30f, 0f, ControlWidth + 20f, 56f, 1f);
        slider.OnValueChanged.AddListener(settings.Volumechanged);
        AddOptionRow(page, "Fullscreen", "FULL SCREEN", () => Settingspage.Onoff(DisplayOptions.Fullscreen), settings.Fullscreenclicked);
        AddOptionRow(page, "Vsync", "VERTICAL SYNC", () => Settingspage.Onoff(DisplayOptions.VSync), settings.Vsyncclicked);
        AddOptionRow(page, "Framecap", "FRAME CAP", Settingspage.Framecaptext, settings.Framecapclicked);
        AddOptionRow(page, "Shadows", "SHADOWS", Settingspage.Shadowstext, settings.Shadowsclicked);
        AddSwitchRow(page, "Slowmotion", "IMPACT SLOW MOTION", () => ImpactSlowMotion.Setting, ImpactSlowMotion.SetSetting);
        AddSwitchRow(page, "Reminders", "REMINDERS", () => NotificationManager.RemindersSetting, NotificationManager.SetReminders);
        AddSwitchRow(page, "Records", "PLAY RECORDS", () => RunRecords.KeptByPlayer, RunRecords.SetKept);

        Button(panel, "RateUs", "RATE US", Anchor.Bottom, -400f, 36f, 340f, 110f, Accent, settings.Rateusbuttonclicked, 44);
        Button(panel, "Privacy", "PRIVACY", Anchor.Bottom, 0f, 36f, 340f, 110f, PanelLight, settings.Privacybuttonclicked, 44);
        Button(panel, "SettingsBack", "BACK", Anchor.Bottom, 400f, 36f, 340f, 110f, PanelLight, settings.Backbuttonclicked, 44);

        settings.Soundonbtn = soundOn.GameObject;
        settings.Soundoffbtn = soundOff.GameObject;
        settings.Volumeslider = slider;
        settings.Anim = page.GetComponent<Animator>();
        // The privacy page (what the game keeps, reminders, play records) opens over the settings page.
        settings.Privacypage = PrivacyScreen.Build(t, out var folder);
        settings.Privacyfolder = folder;
        gm.Settingspage = page;
        return page;
    }

    /// <summary>
    /// Adds a row with a caption on the left to the settings page's list and returns the row, where the caller puts
    /// its control (on the right, <see cref="RowHeight"/> high unless told otherwise).
    /// </summary>
    public static Transform AddRow(GameObject page, string name, string caption, float height = RowHeight)
    {
        var list = page.GetComponentInChildren<ScrollRect>(includeInactive: true)
            ?? throw new InvalidOperationException("the settings page has no row list");
        var row = ScreenKit.AddRow(list, name, height).Transform;
        var face = Box(row, name + "Face", Anchor.Center, 0f, 0f, 0f, 0f, PanelLight.WithAlpha(0.55f), 16f);
        face.RectTransform.Stretch();
        face.RaycastTarget = false;
        Label(row, name + "Caption", caption, Anchor.Left, 30f, 0f, ListWidth - ControlWidth - 80f, height - 10f, 40, bold: true, align: TextAnchor.MiddleLeft);
        return row;
    }

    /// <summary>
    /// Adds a row with an on/off button: it shows <paramref name="read"/>'s answer and a press stores and applies the
    /// other state through <paramref name="write"/>. Returns the button.
    /// </summary>
    public static Button AddSwitchRow(GameObject page, string name, string caption, Func<bool> read, Action<bool> write) =>
        AddOptionRow(page, name, caption, () => Settingspage.Onoff(read()), () => write(!read()));

    /// <summary>Adds a row whose button steps through choices: a press runs <paramref name="step"/>, the caption shows <paramref name="read"/>.</summary>
    public static Button AddOptionRow(GameObject page, string name, string caption, Func<string> read, Action step)
    {
        var row = AddRow(page, name + "Row", caption);
        var button = Button(row, name + "Button", read(), Anchor.Right, 0f, 0f, ControlWidth, RowHeight - 12f, PanelLight, null, 40);
        var option = button.GameObject.AddComponent<SettingsOption>();
        option.Read = read;
        option.Step = step;
        option.Valuelabel = button.GameObject.GetComponentInChildren<Text>(includeInactive: true);
        button.OnClick.AddListener(option.Pressed);
        return button;
    }
}
