namespace Wreckfield.Content.Services;

/// <summary>
/// The advert and store settings of this build. None of these is a secret: ad units and the package name are
/// public identifiers, and the test device only marks our own test phone's requests.
/// </summary>
public static class AdSettings
{
    /// <summary>Requests name the test devices.</summary>
    public const bool TestMode = true;

    /// <summary>The game's package identifier in the app store.</summary>
    public const string PackageName = "com.wreckfield.crashdrive";

    /// <summary>Ad unit of the between-screens advert.</summary>
    public const string InterstitialAdUnit = "house-interstitial-main";

    /// <summary>Ad unit of the rewarded video.</summary>
    public const string RewardedAdUnit = "house-rewarded-main";

    /// <summary>Our test phone (32 upper-case hexadecimal digits).</summary>
    public const string TestDeviceId = "5F3A9C2E7B1D4086A2C4E6F8091B3D5E";

    /// <summary>Web host of the app store whose game page the rate button opens.</summary>
    public const string StoreHost = "play.google.com";
}
