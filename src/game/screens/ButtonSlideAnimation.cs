using System.Numerics;
using Wreckfield.Game.Progress;
using Wreckfield.Game.Vehicle;
using Wreckfield.Platform.Audio;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Render;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;

namespace Wreckfield.Game.Screens;

/// <summary>
/// Slides an interface element in from off-screen to its place in the layout, 5000 reference pixels a real second,
/// optionally only once another element has ended; on arrival it starts the count of a number label inside it and
/// counts as ended only when that count has finished. Chained elements of a panel so come in one after another.
/// </summary>
public sealed class ButtonSlideAnimation : Component
{
    public enum SlideFrom { Left = 0, Right = 1, Top = 2, Buttom = 3 }

    /// <summary>How fast the element moves, reference pixels per real second.</summary>
    public const float SlideRate = 5000f;

    public SlideFrom slideFrom;
    /// <summary>Slide in every time the element is shown (and stay enabled after arriving).</summary>
    public bool actWhenEnabled;
    /// <summary>Keep the slide sound going while moving, and stop it on arrival.</summary>
    public bool playSound;
    public RectTransform? getRect;
    /// <summary>Where the element rests in the layout; the slide ends there.</summary>
    public Vector2 originalPosition;
    public bool actNow;
    public bool endedAnimation;
    /// <summary>When set, this element waits until that one has ended before it moves.</summary>
    [Editor(Optional = true)] public ButtonSlideAnimation? playWhenThisEnds;
    public AudioSource? slidingAudioSource;

    protected override void OnCreated()
    {
        getRect = GetComponent<RectTransform>();
        originalPosition = getRect?.AnchoredPosition ?? Vector2.Zero;
        SetOffset();
    }

    /// <summary>Puts the element off-screen on its side, keeping the other coordinate of its place.</summary>
    public void SetOffset()
    {
        if (getRect == null) return;
        getRect.AnchoredPosition = slideFrom switch
        {
            SlideFrom.Left => new Vector2(-3000f, originalPosition.Y),
            SlideFrom.Right => new Vector2(3000f, originalPosition.Y),
            SlideFrom.Top => new Vector2(originalPosition.X, 1500f),
            _ => new Vector2(originalPosition.X, -1500f),
        };
    }

    protected override void OnEnabled()
    {
        if (!actWhenEnabled) return;
        SetOffset();
        endedAnimation = false;
        Animate();
    }

    /// <summary>Starts sliding, with the slide sound.</summary>
    public void Animate()
    {
        actNow = true;
        _soundDue = true;
    }

    // The slide sound starts when the element starts to move, not while it waits its turn; elements that set off
    // together share one sound rather than stacking the same whoosh several times over.
    bool _soundDue;
    static long _soundFrame = -1;

    void StartSlideSound()
    {
        _soundDue = false;
        var clip = C_Settings.Instance?.labelSlideAudioClip;
        if (clip == null || _soundFrame == Time.FrameCount) return;
        _soundFrame = Time.FrameCount;
        slidingAudioSource = C_AudioSource.NewAudioSource(Camera.Main?.GameObject, clip.Name, 0f, 0f, 1f, clip, false, true, true);
        slidingAudioSource.IgnoreListenerPause = true;
        slidingAudioSource.IgnoreListenerVolume = true;
    }

    protected override void OnFrame()
    {
        if (!actNow || endedAnimation || getRect == null) return;
        if (playWhenThisEnds != null && !playWhenThisEnds.endedAnimation) return;
        if (_soundDue) StartSlideSound();
        var sound = slidingAudioSource;
        if (playSound && sound is { Exists: true, IsPlaying: false, IsActiveAndEnabled: true }) sound.Play();

        Vector2 at = getRect.AnchoredPosition;
        Vector2 to = originalPosition - at;
        float left = to.Length(), step = SlideRate * Time.UnscaledDeltaTime;
        getRect.AnchoredPosition = left <= step ? originalPosition : at + to / left * step;
        if (Vector2.Distance(getRect.AnchoredPosition, originalPosition) >= 0.05f) return;

        if (playSound && sound is { Exists: true, IsPlaying: true }) sound.Stop();
        getRect.AnchoredPosition = originalPosition;
        var count = GetComponentInChildren<CountAnimation>();
        if (count != null)
        {
            // The count says when this element has ended; one that ended on an earlier showing does not hold it back.
            if (count.endedAnimation) endedAnimation = true;
            else if (!count.actNow) count.Count();
            return;
        }
        endedAnimation = true;
        if (!actWhenEnabled) Enabled = false;
    }
}
