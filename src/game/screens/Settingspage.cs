using System.Globalization;
using Wreckfield.Game.Services;
using Wreckfield.Game.Progress;
using Wreckfield.Platform.Anim;
using Wreckfield.Platform.Render;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.Store;
using Wreckfield.Platform.UI;

namespace Wreckfield.Game.Screens;

/// <summary>
/// The settings page: the sound switch (kept in the store; the stored "false" means off), the master volume,
/// full screen, vertical sync, frame cap and shadows, the rate button, the privacy page and a back button that plays
/// the page's exit before it hides. Every choice is stored at once and applied at once.
/// </summary>
public class Settingspage : Component
{
    /// <summary>Shown while the sound is on; a tap switches it off.</summary>
    [Editor] public GameObject? Soundonbtn;
    /// <summary>Shown while the sound is off; a tap switches it on.</summary>
    [Editor] public GameObject? Soundoffbtn;
    [Editor] public Animator? Anim;
    [Editor(Optional = true)] public Slider? Volumeslider;
    /// <summary>The page that says what the game keeps; the privacy button opens it.</summary>
    [Editor(Optional = true)] public GameObject? Privacypage;
    /// <summary>Where the privacy page names the data folder.</summary>
    [Editor(Optional = true)] public Text? Privacyfolder;

    protected override void OnEnabled()
    {
        Soundstatus();
        Volumeslider?.SetValueWithoutNotify(GameOptions.MasterVolume);
        foreach (var option in GetComponentsInChildren<SettingsOption>(includeInactive: true)) option.Refresh();
    }

    /// <summary>True when the stored switch says the sound is off.</summary>
    public static bool IsMuted => GameOptions.IsMuted;

    /// <summary>Sets the global volume from the stored switch and volume (also at start-up, before the page is ever opened).</summary>
    public static void ApplyStoredSound() => GameOptions.ApplySound();

    /// <summary>Shows the button that fits the stored switch and applies it to the global volume.</summary>
    public void Soundstatus()
    {
        Soundonbtn?.SetActive(false);
        Soundoffbtn?.SetActive(false);
        if (IsMuted) Soundoffbtn?.SetActive(true);
        else Soundonbtn?.SetActive(true);
        ApplyStoredSound();
    }

    /// <summary>The sound-on button: switch the sound off.</summary>
    public void Soundonbuttonclicked()
    {
        Prefs.SetString(ProgressKeys.Mutestatus, "false");
        Soundstatus();
    }

    /// <summary>The sound-off button: switch the sound on.</summary>
    public void Soundoffbuttonclicked()
    {
        Prefs.SetString(ProgressKeys.Mutestatus, "true");
        Soundstatus();
    }

    /// <summary>The volume slider moved: keep it and hear it (the sound switch still wins).</summary>
    public void Volumechanged(float value)
    {
        GameOptions.MasterVolume = value;
        ApplyStoredSound();
    }

    public void Fullscreenclicked()
    {
        GameOptions.Fullscreen = !DisplayOptions.Fullscreen;
        DisplayOptions.Fullscreen = GameOptions.Fullscreen;
    }

    public void Vsyncclicked()
    {
        GameOptions.Vsync = !GameOptions.Vsync;
        DisplayOptions.VSync = GameOptions.Vsync;
    }

    /// <summary>Steps to the next frame cap of the list (after the last, the first).</summary>
    public void Framecapclicked()
    {
        var caps = GameOptions.FrameCaps;
        int now = Array.IndexOf(caps, Platform.Loop.Time.TargetFrameRate);
        GameOptions.Framecap = caps[(now + 1) % caps.Length];
        GameOptions.ApplyStored();
    }

    /// <summary>Steps off, low, high, off.</summary>
    public void Shadowsclicked()
    {
        GameOptions.Shadowquality = (ShadowQuality)(((int)GameOptions.Shadowquality + 1) % 3);
        DisplayOptions.Shadows = GameOptions.Shadowquality;
    }

    /// <summary>The captions the option rows show.</summary>
    public static string Onoff(bool on) => on ? "ON" : "OFF";

    public static string Framecaptext()
    {
        int cap = Platform.Loop.Time.TargetFrameRate;
        return cap == 0 ? "NO CAP" : cap.ToString(CultureInfo.InvariantCulture) + " FPS";
    }

    public static string Shadowstext() => DisplayOptions.Shadows switch
    {
        ShadowQuality.Off => "OFF",
        ShadowQuality.High => "HIGH",
        _ => "LOW",
    };

    public void Rateusbuttonclicked() => AdManager.Instance?.RateUS();

    /// <summary>Opens the page that says what the game keeps and where.</summary>
    public void Privacybuttonclicked()
    {
        if (Privacypage == null) return;
        string? db = Prefs.Store.DatabasePath;
        Privacyfolder?.Value = db != null
            ? "Data folder: " + (Path.GetDirectoryName(db) ?? db)
            : "This session keeps its progress in memory only.";
        Privacypage.SetActive(true);
    }

    public void Privacyclosed() => Privacypage?.SetActive(false);

    public void Backbuttonclicked()
    {
        Anim?.SetTrigger("Out");
        CallLater(Disablenow, 0.25f);
    }

    public void Disablenow() => GameObject.SetActive(false);
}
