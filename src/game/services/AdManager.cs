using Wreckfield.Platform;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.Services;

namespace Wreckfield.Game.Services;

/// <summary>
/// The one adverts manager of the program's run: it starts the advert service, keeps one interstitial and one
/// rewarded advert loading or loaded, shows them on request, passes the earned reward to the dispatcher and
/// opens the game's store page. It survives scene changes; a later one removes itself.
/// </summary>
public class AdManager : Component
{
    /// <summary>When true every request names the test devices.</summary>
    public bool _testMode = true;
    /// <summary>The game's package identifier in the app store.</summary>
    public string PackageName = "";
    /// <summary>Ad unit of the interstitial.</summary>
    public string _admobInterststial = "";
    /// <summary>Ad unit of the rewarded advert.</summary>
    public string _admobRewarded = "";
    /// <summary>The test phone named after the emulator in test mode (32 upper-case hexadecimal digits).</summary>
    public string TestDeviceId = "";
    /// <summary>Web host of the app store whose page <see cref="RateUS"/> opens.</summary>
    public string StoreHost = "";

    public InterstitialAd? _admobInterstitialView;
    public RewardedAd? _admobRewardedView;

    static AdManager? _instance;

    /// <summary>The live adverts manager, found in the loaded scenes when none is held; may be null.</summary>
    public static AdManager? Instance
    {
        get
        {
            if (_instance is { Exists: true }) return _instance;
            _instance = Engine.Current?.FindFirst<AdManager>();
            return _instance;
        }
    }

    protected override void OnCreated()
    {
        // The first scene has no game manager: the stored sound switch and display choices hold from its first frame.
        Screens.GameOptions.ApplyStored();
        if (_instance is { Exists: true } first && first != this)
        {
            Log.Info($"a second adverts manager on \"{Name}\" removes itself; the first keeps serving");
            GameObject.Destroy();
            return;
        }
        _instance = this;
        GameObject.SurviveSceneLoads();
        HouseAds.Initialize(_ => { });
        RequestRewarded();
        RequestInterstitial();
    }

    /// <summary>Creates and loads a new interstitial.</summary>
    public void RequestInterstitial()
    {
        _admobInterstitialView = new InterstitialAd(_admobInterststial);
        _admobInterstitialView.LoadAd(RequestAdmobAd());
    }

    /// <summary>Creates and loads a new rewarded advert, listening for its reward.</summary>
    public void RequestRewarded()
    {
        _admobRewardedView = new RewardedAd(_admobRewarded);
        _admobRewardedView.OnUserEarnedReward += OnRewardedEarned;
        _admobRewardedView.OnAdClosedWithoutReward += OnRewardedClosedWithoutReward;
        _admobRewardedView.LoadAd(RequestAdmobAd());
    }

    /// <summary>One request: in test mode it names the emulator, then the test phone.</summary>
    public AdRequest RequestAdmobAd()
    {
        var builder = new AdRequest.Builder();
        if (_testMode) builder.AddTestDevice("SIMULATOR").AddTestDevice(TestDeviceId);
        return builder.Build();
    }

    /// <summary>Shows the interstitial if one is loaded and starts loading the next at once.</summary>
    public void ShowInterstitial()
    {
        var ad = _admobInterstitialView;
        if (ad == null || !ad.IsLoaded()) return;
        ad.Show();
        ad.Destroy();
        RequestInterstitial();
    }

    /// <summary>Shows the rewarded advert if one is loaded and starts loading the next at once.</summary>
    public void ShowRewarded()
    {
        var ad = _admobRewardedView;
        if (ad == null || !ad.IsLoaded()) return;
        ad.Show();
        // The shown advert keeps its subscription, so its reward still arrives.
        RequestRewarded();
    }

    /// <summary>The advert's reward notification; it may arrive on any thread, so it only sets the dispatcher's flag.</summary>
    public void OnRewardedEarned(object? sender, AdReward args) => Watchvideocallback.Instance?.WatchVideoSuccess();

    /// <summary>The player closed a rewarded advert before its reward: the askers may want to know (no reward follows).</summary>
    public void OnRewardedClosedWithoutReward(object? sender, EventArgs args) => Watchvideocallback.Instance?.WatchVideoClosed();

    /// <summary>Opens the game's page in the app store.</summary>
    public void RateUS()
    {
        if (Uri.CheckHostName(StoreHost) != UriHostNameType.Dns)
        {
            Log.Error($"the store host \"{StoreHost}\" is not a host name; the store page is not opened");
            return;
        }
        UrlOpener.Open("https://" + StoreHost + "/store/apps/details?id=" + Uri.EscapeDataString(PackageName));
    }

    internal static void ResetStatics() => _instance = null;
}
