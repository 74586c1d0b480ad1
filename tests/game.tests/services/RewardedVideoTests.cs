/*
 * Checks rewarded videos, adverts that fail to load, advert requests, the store page and the
 * address filter. A caller leaves one callback in a static field of Watchvideocallback. A reward,
 * which may arrive on another thread, raises a flag there, and a later frame runs the callback and
 * clears the field. A video closed early raises no flag, so the callback keeps waiting.
 */
using Wreckfield.Game.Services;
using Wreckfield.Platform.Services;

namespace Wreckfield.Game.Tests.Services;

/// <summary>
/// The callback field, HouseAds and the opener's event are static, so these tests must not run
/// beside others that use the engine; sharing a collection makes xUnit run them in turn.
/// </summary>
[Collection("engine")]
public sealed class RewardedVideoTests
{
    /// <summary>
    /// The field is assigned twice and holds one callback, so the first is lost and only the second
    /// may run.
    /// </summary>
    [Fact]
    public void A_reward_reported_on_another_thread_runs_the_latest_callback_once_on_the_frame_loop()
    {
        using var rig = new GameRig().AtMainMenu();
        // No managed thread has the number -1, so the thread check fails if the callback did not
        // run.
        int first = 0, second = 0, frameThread = Environment.CurrentManagedThreadId, ranOn = -1;
        Watchvideocallback.watchdideocallbackevent = () => first++;
        Watchvideocallback.watchdideocallbackevent = () => { second++; ranOn = Environment.CurrentManagedThreadId; };

        var sdkThread = new Thread(() => AdManager.Instance!.OnRewardedEarned(null, new AdReward("coins", 1)));
        sdkThread.Start();
        sdkThread.Join();
        // The reporting thread has finished and no frame has been stepped, so a count of 0 shows
        // that the callback was not run on that thread.
        Assert.Equal(0, second);

        rig.Frames(3);
        Assert.Equal((0, 1), (first, second));
        Assert.Equal(frameThread, ranOn);
        Assert.Null(Watchvideocallback.watchdideocallbackevent);
    }

    /// <summary>
    /// The reward with no callback waiting comes first. Its flag must be down again after one
    /// frame, or it would pay the callback set next for a video nobody had watched.
    /// </summary>
    [Fact]
    public void A_video_closed_early_leaves_the_callback_for_the_next_watched_video_and_a_reward_with_none_waiting_is_dropped()
    {
        using var rig = new GameRig().AtMainMenu();
        var dispatcher = Watchvideocallback.Instance!;
        dispatcher.WatchVideoSuccess();
        rig.Frames(1);
        Assert.False(dispatcher.Watchvideo);

        int granted = 0;
        Watchvideocallback.watchdideocallbackevent = () => granted++;
        dispatcher.Watchvideofunc();
        rig.Press(HouseAdCard.CloseButtonName);
        rig.Seconds(6f);
        Assert.Equal(0, granted);
        Assert.NotNull(Watchvideocallback.watchdideocallbackevent);

        dispatcher.Watchvideofunc();
        rig.Seconds(HouseAds.RewardedCountdown + 0.1f);
        // The flag may be raised from another thread, so this waits up to five real seconds
        // without stepping a frame; the next frame then pays exactly once.
        Assert.True(SpinWait.SpinUntil(() => dispatcher.Watchvideo, 5000));
        rig.Frames(1);
        Assert.Equal(1, granted);
    }

    [Fact]
    public void With_adverts_off_nothing_is_shown_and_the_callback_stays_pending()
    {
        using var rig = new GameRig(scene: null);
        // Set before Theme1 loads, so that the adverts requested at its start already fail.
        HouseAds.FailLoads = true;
        rig.Engine.LoadScene("Theme1");
        rig.Seconds(1.5f);
        Watchvideocallback.watchdideocallbackevent = () => { };
        Watchvideocallback.Instance!.Watchvideofunc();
        AdManager.Instance!.ShowInterstitial();
        rig.Frames(2);
        Assert.Null(HouseAds.Showing);
        Assert.NotNull(Watchvideocallback.watchdideocallbackevent);
    }

    [Theory]
    [InlineData(true, new[] { "SIMULATOR", "5F3A9C2E7B1D4086A2C4E6F8091B3D5E" })]
    [InlineData(false, new string[0])]
    public void Test_mode_requests_name_the_emulator_then_the_test_phone(bool testMode, string[] devices)
    {
        using var rig = new GameRig();
        var ads = AdManager.Instance!;
        ads._testMode = testMode;
        Assert.Equal(devices, ads.RequestAdmobAd().TestDevices);
    }

    /// <summary>
    /// The second row shows the package name being escaped: "&amp;" becomes %26, "=" becomes %3D
    /// and a space %20, so the whole text stays within the id parameter.
    /// </summary>
    [Theory]
    [InlineData("com.wreckfield.crashdrive", "https://play.google.com/store/apps/details?id=com.wreckfield.crashdrive")]
    [InlineData("a&b=c d", "https://play.google.com/store/apps/details?id=a%26b%3Dc%20d")]
    public void Rate_us_opens_the_store_page_of_the_package(string package, string expected)
    {
        using var rig = new GameRig();
        var opened = new List<string>();
        UrlOpener.Opened += opened.Add;
        try
        {
            AdManager.Instance!.PackageName = package;
            AdManager.Instance.RateUS();
            Assert.Equal([expected], opened);
        }
        finally { UrlOpener.Opened -= opened.Add; }
    }

    /// <summary>
    /// An accepted scheme is not enough: a space in the address or a user name before the host is
    /// also refused, as is text with no scheme at all.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/a?b=c", true)]
    [InlineData("http://example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData("https://user@example.com/", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void Only_plain_http_and_https_addresses_are_opened(string url, bool accepted) =>
        Assert.Equal(accepted, UrlOpener.TryAccept(url, out _));
}
