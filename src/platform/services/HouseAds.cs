namespace Wreckfield.Platform.Services;

/// <summary>
/// Our stand-in for an advertising SDK: "house adverts" for the game's own content. A load completes after a
/// short delay on the frame clock (or fails with adverts switched off); a shown advert is a full-screen card;
/// a rewarded card reports its reward from a timer thread, off the frame loop, as a real SDK may.
/// </summary>
public static class HouseAds
{
    /// <summary>Every load fails (adverts switched off, or a player without a connection).</summary>
    public static bool FailLoads { get; set; }

    /// <summary>Real seconds of the frame clock a load takes; 0 loads at once.</summary>
    public static float LoadDelaySeconds { get; set; } = 0.75f;

    /// <summary>Real seconds before an interstitial card can be closed.</summary>
    public static float InterstitialClosableAfter { get; set; } = 2f;

    /// <summary>Real seconds after which an interstitial card closes by itself.</summary>
    public static float InterstitialDuration { get; set; } = 6f;

    /// <summary>Real seconds a rewarded card counts down before the reward is earned.</summary>
    public static float RewardedCountdown { get; set; } = 5f;

    /// <summary>Milliseconds between the end of the countdown and the reward notification (on a timer thread).</summary>
    public static int RewardNotificationDelayMs { get; set; } = 20;

    /// <summary>What the cards show.</summary>
    public static HouseAdContent Content { get; set; } = new();

    /// <summary>True once <see cref="Initialize"/> has run.</summary>
    public static bool IsInitialized { get; private set; }

    /// <summary>How many times <see cref="Initialize"/> was called.</summary>
    public static int InitializeCount { get; private set; }

    /// <summary>The card on screen, or null.</summary>
    public static HouseAdCard? Showing { get; internal set; }

    /// <summary>Starts the SDK; the callback runs at once with the status (nothing waits for it).</summary>
    public static void Initialize(Action<AdInitStatus>? onComplete)
    {
        InitializeCount++;
        IsInitialized = true;
        Log.Info(FailLoads ? "house adverts started with adverts switched off" : "house adverts started");
        try { onComplete?.Invoke(new AdInitStatus(!FailLoads)); }
        catch (Exception e) { Log.Error($"the advert start-up callback failed: {e.Message}"); }
    }

    /// <summary>Back to the start-up values (tests and a clean start).</summary>
    public static void Reset()
    {
        FailLoads = false;
        LoadDelaySeconds = 0.75f;
        InterstitialClosableAfter = 2f;
        InterstitialDuration = 6f;
        RewardedCountdown = 5f;
        RewardNotificationDelayMs = 20;
        Content = new HouseAdContent();
        IsInitialized = false;
        InitializeCount = 0;
        if (Showing is { Exists: true } card) card.GameObject.Destroy();
        Showing = null;
    }
}
