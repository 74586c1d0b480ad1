namespace Wreckfield.Platform.Services;

/// <summary>
/// A house rewarded advert: a countdown card. When the countdown runs out the reward is reported through
/// <see cref="OnUserEarnedReward"/> from a timer thread, not from the frame loop; closing the card early earns nothing.
/// </summary>
public sealed class RewardedAd(string adUnitId)
{
    readonly AdLoad _load = new(AdKind.Rewarded, adUnitId);
    int _rewarded;

    public string AdUnitId => _load.AdUnitId;

    /// <summary>The request of the last load.</summary>
    public AdRequest? Request => _load.Request;

    /// <summary>Raised once per watched advert, on a thread of the timer pool.</summary>
    public event EventHandler<AdReward>? OnUserEarnedReward;

    /// <summary>Raised on the frame loop when the player closes the advert before earning its reward.</summary>
    public event EventHandler? OnAdClosedWithoutReward;

    /// <summary>Starts loading in the background; nothing reports the end or a failure.</summary>
    public void LoadAd(AdRequest request) => _load.Begin(request);

    /// <summary>True only when <see cref="Show"/> would present the advert.</summary>
    public bool IsLoaded() => _load.IsLoaded;

    /// <summary>Puts the countdown card on screen and returns at once; does nothing unless loaded.</summary>
    public void Show()
    {
        if (!_load.IsLoaded) return;
        _load.Shown = true;
        HouseAdCard.Present(AdKind.Rewarded, this);
    }

    /// <summary>Reports the reward, once, from a timer thread after the given delay.</summary>
    internal void EarnLater(int delayMs)
    {
        Timer? timer = null;
        timer = new Timer(_ =>
        {
            if (timer != null) { Forget(timer); timer.Dispose(); }
            RaiseEarned();
        }, null, Timeout.Infinite, Timeout.Infinite);
        lock (Pending) Pending.Add(timer);
        timer.Change(Math.Max(0, delayMs), Timeout.Infinite);
    }

    internal void RaiseClosedWithoutReward()
    {
        try { OnAdClosedWithoutReward?.Invoke(this, EventArgs.Empty); }
        catch (Exception e) { Log.Error($"a closed-advert handler failed: {e.Message}"); }
    }

    void RaiseEarned()
    {
        if (Interlocked.Exchange(ref _rewarded, 1) == 1) return;
        try { OnUserEarnedReward?.Invoke(this, new AdReward("coins", 1)); }
        catch (Exception e) { Log.Error($"a reward handler failed: {e.Message}"); }
    }

    // Timers are kept referenced until they fire so that none is collected before it reports.
    static readonly HashSet<Timer> Pending = new();

    internal static void Forget(Timer timer)
    {
        lock (Pending) Pending.Remove(timer);
    }
}
