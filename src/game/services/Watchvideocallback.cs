using Wreckfield.Platform;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Game.Services;

/// <summary>
/// The rewarded-video dispatcher. A screen that gives something for a video leaves its callback in the single
/// pending slot and asks for a video; once the advert reports the reward, the callback runs here, on the frame loop.
/// </summary>
public class Watchvideocallback : Component
{
    /// <summary>What runs when a reward has been earned.</summary>
    public delegate void Watchdideocallbackdel();

    /// <summary>The pending callback; a new assignment replaces the earlier one.</summary>
    public static Watchdideocallbackdel? watchdideocallbackevent;

    static Watchvideocallback? _instance;

    /// <summary>
    /// Raised on the frame loop when a rewarded video is closed before its reward. The pending callback stays
    /// pending; an asker that marked something for the video can undo that mark here.
    /// </summary>
    public static event Action? Onvideoclosedwithoutreward;

    // The reward flag: set by the advert's notification, which may come from any thread, and read-and-cleared here.
    int _watchvideo;

    /// <summary>The dispatcher of the loaded scene (the latest one created), or null when it is gone.</summary>
    public static Watchvideocallback? Instance
    {
        get => _instance is { Exists: true } live ? live : null;
        set => _instance = value;
    }

    /// <summary>The reward flag.</summary>
    public bool Watchvideo
    {
        get => Volatile.Read(ref _watchvideo) == 1;
        set => Volatile.Write(ref _watchvideo, value ? 1 : 0);
    }

    protected override void OnCreated() => Instance = this;

    /// <summary>Asks for a rewarded video; a reward reported before this call is dropped.</summary>
    public void Watchvideofunc()
    {
        Watchvideo = false;
        AdManager.Instance?.ShowRewarded();
    }

    /// <summary>Tells the askers that the video went away without a reward.</summary>
    public void WatchVideoClosed() => Onvideoclosedwithoutreward?.Invoke();

    /// <summary>Marks the reward as earned. Safe from any thread: it only sets the flag.</summary>
    public void WatchVideoSuccess() => Watchvideo = true;

    protected override void OnFrame()
    {
        if (Interlocked.Exchange(ref _watchvideo, 0) == 0) return;
        var callback = watchdideocallbackevent;
        if (callback == null) return; // a reward with nobody waiting for it is dropped
        try { callback(); }
        catch (Exception e) { Log.Error($"a rewarded-video callback failed: {e}"); }
        // A callback that asked for another video has left its own successor: keep that one.
        if (ReferenceEquals(watchdideocallbackevent, callback)) watchdideocallbackevent = null;
    }

    internal static void ResetStatics()
    {
        watchdideocallbackevent = null;
        _instance = null;
        Onvideoclosedwithoutreward = null;
    }
}
