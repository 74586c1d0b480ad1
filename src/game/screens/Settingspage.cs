using Wreckfield.Game.Progress;
using Wreckfield.Game.Services;
using Wreckfield.Platform.Anim;
using Wreckfield.Platform.Audio;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.Store;

namespace Wreckfield.Game.Screens;

/// <summary>
/// The settings page: the sound switch (kept in the store), the rate button and a back button that plays the
/// page's exit before it hides. The stored value "false" means the sound is off; anything else means on.
/// </summary>
public class Settingspage : Component
{
    /// <summary>Shown while the sound is on; a tap switches it off.</summary>
    [Editor] public GameObject? Soundonbtn;
    /// <summary>Shown while the sound is off; a tap switches it on.</summary>
    [Editor] public GameObject? Soundoffbtn;
    [Editor] public Animator? Anim;

    protected override void OnEnabled() => Soundstatus();

    /// <summary>True when the stored switch says the sound is off.</summary>
    public static bool IsMuted => Prefs.GetString(ProgressKeys.Mutestatus, "") == "false";

    /// <summary>Sets the global volume from the stored switch (also at start-up, before the page is ever opened).</summary>
    public static void ApplyStoredSound() => AudioListener.Volume = IsMuted ? 0f : 1f;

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

    public void Rateusbuttonclicked() => AdManager.Instance?.RateUS();

    /// <summary>Nothing to show yet.</summary>
    public void Privacybuttonclicked() { }

    public void Backbuttonclicked()
    {
        Anim?.SetTrigger("Out");
        CallLater(Disablenow, 0.25f);
    }

    public void Disablenow() => GameObject.SetActive(false);
}
