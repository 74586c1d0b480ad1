/*
 * Plays the settings' shared purchase clip at pointer down, before any release, through a new
 * audio source per press.
 */
using Wreckfield.Game.Progress;
using Wreckfield.Game.Vehicle;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;

namespace Wreckfield.Game.Screens;

/// <summary>Clicks when its button is pressed, as long as the button takes presses.</summary>
public sealed class C_ButtonSound : Component, IPointerDownHandler
{
    public Button? button;

    protected override void OnCreated() => button = GetComponent<Button>();

    public void OnPointerDown(PointerEventData eventData)
    {
        // Without a Button on the same object, every press stays silent.
        if (button == null || !button.IsInteractable()) return;
        var clip = C_Settings.Instance?.purchaseClip;
        // Null when either the settings asset or its clip is missing.
        if (clip == null) return;
        C_AudioSource.NewAudioSource(null, clip.Name, 0f, 0f, 1f, clip, false, true, true);
    }
}
