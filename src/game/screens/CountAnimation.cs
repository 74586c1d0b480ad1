using System.Globalization;
using Wreckfield.Game.Progress;
using Wreckfield.Game.Vehicle;
using Wreckfield.Platform;
using Wreckfield.Platform.Audio;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Render;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;

namespace Wreckfield.Game.Screens;

/// <summary>
/// Counts a number label up from 0 to the value it held when it was shown, 3000 a second on real time, with the
/// counting sound (heard even with the sound switched off); when it ends it releases the sliding panel it sits in.
/// </summary>
public sealed class CountAnimation : Component
{
    /// <summary>How fast the shown number climbs, per real second.</summary>
    public const float CountRate = 3000f;

    public Text? text;
    /// <summary>The number counted up to, read from the label when shown.</summary>
    public float originalValue;
    /// <summary>The number shown while counting.</summary>
    public float targetValue;
    public bool actNow;
    public bool endedAnimation;
    public AudioSource? countingAudioSource;

    // A label that does not hold a number keeps its text and ends as soon as it is asked to count.
    bool _notANumber;

    protected override void OnCreated() => text = GetComponent<Text>();

    protected override void OnEnabled()
    {
        if (text == null) { _notANumber = true; return; }
        _notANumber = !float.TryParse(text.Chars, NumberStyles.Number, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value);
        if (_notANumber)
        {
            Log.Warning($"{this}: \"{text.Value}\" is not a number; it is shown as it is");
            return;
        }
        originalValue = value;
        text.Value = "0";
    }

    /// <summary>Starts counting.</summary>
    public void Count()
    {
        actNow = true;
        if (_notANumber) { End(); return; }
        var clip = C_Settings.Instance?.countingPointsAudioClip;
        if (clip == null) return;
        var named = GameObject.Engine?.FindObject(clip.Name);
        countingAudioSource = named?.GetComponent<AudioSource>();
        if (countingAudioSource == null)
        {
            var camera = Camera.Main?.GameObject;
            countingAudioSource = C_AudioSource.NewAudioSource(camera, clip.Name, 0f, 0f, 1f, clip, true, true, true);
        }
        countingAudioSource.IgnoreListenerPause = true;
        countingAudioSource.IgnoreListenerVolume = true;
    }

    protected override void OnFrame()
    {
        if (!actNow || endedAnimation) return;
        var sound = countingAudioSource;
        if (sound is { Exists: true, IsPlaying: false, IsActiveAndEnabled: true }) sound.Play();
        targetValue = Mathx.MoveTowards(targetValue, originalValue, CountRate * Time.UnscaledDeltaTime);
        text?.SetNumber(targetValue, "F0");
        if (originalValue - targetValue <= 0.05f) End();
    }

    void End()
    {
        if (countingAudioSource is { Exists: true, IsPlaying: true }) countingAudioSource.Stop();
        if (!_notANumber) text?.SetNumber(originalValue, "F0");
        var slide = GetComponentInParent<ButtonSlideAnimation>();
        if (slide != null) slide.endedAnimation = true;
        endedAnimation = true;
        Enabled = false;
    }
}
