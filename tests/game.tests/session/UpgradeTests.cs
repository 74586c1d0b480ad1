/*
 * Checks how the main menu's upgrade buttons take coins, or offer a rewarded advert when coins
 * cannot buy the step. A test opens a rig, stores levels and coins through Prefs, and has the menu
 * take them up with CheckAllUpgrades or a scene load. It then presses a button and reads back the
 * stored level, the balance and the labels. The "engine" collection keeps these tests from running
 * in parallel with the others in it.
 */
using Wreckfield.Game.Progress;
using Wreckfield.Game.Services;
using Wreckfield.Game.Session;
using Wreckfield.Platform.Services;
using Wreckfield.Platform.Store;

namespace Wreckfield.Game.Tests.Session;

[Collection("engine")]
public sealed class UpgradeTests
{
    // The upgrade tracks are on the main menu.
    static GameRig AtTracks(string scene = "Theme1") => new GameRig(scene).AtMainMenu();

    [Fact]
    public void Buying_an_engine_step_takes_its_price_raises_the_level_and_the_event()
    {
        using var rig = AtTracks();
        var gm = rig.Manager;
        int raised = 0;
        C_GameManager.OnEngineupgradeevent += () => raised++;
        Assert.Equal("360", gm.upgradeEngineLevelPrice!.Value);   // a tenth of the Crasher's 3,600

        rig.Press("UpgradeEngine");

        // The rig starts with 1000 coins, so the step leaves 1000 - 360 = 640.
        Assert.Equal(640, C_API.GetCurrency());
        Assert.Equal(1, Prefs.GetInt("_EngineLevel"));
        Assert.Equal(1, raised);
        Assert.Equal("Level: 1", gm.upgradeEngineLevel!.Value);
        Assert.Equal("640", gm.cashText[0].Value);
    }

    [Fact]
    public void A_balance_equal_to_the_price_buys_and_a_full_track_turns_into_a_badge_that_does_nothing()
    {
        using var rig = AtTracks();
        var gm = rig.Manager;
        // The level is stored before the price is read, and the balance is set to exactly that
        // price, so the purchase has to leave 0.
        Prefs.SetInt("_EngineLevel", 99);
        Prefs.SetInt("Currency", gm.playerVehicle!.nextPriceForEngineUpgrade);
        gm.CheckAllUpgrades();
        Assert.False(gm.upgradeEnginewatchvideobutton!.ActiveSelf);

        rig.Press("UpgradeEngine");
        Assert.Equal(0, C_API.GetCurrency());
        Assert.Equal(100, Prefs.GetInt("_EngineLevel"));
        Assert.True(gm.upgradeEnginewatchvideobutton.ActiveSelf);

        // With plenty of coins, a press that changes nothing can only be due to the full track.
        C_API.AddCurrency(100000);
        rig.Press("UpgradeEngine");
        Assert.Equal(100, Prefs.GetInt("_EngineLevel"));
        Assert.Equal(100000, C_API.GetCurrency());
    }

    [Fact]
    public void A_badged_track_plays_the_house_advert_and_the_reward_grants_one_step_without_coins_or_event()
    {
        using var rig = AtTracks();
        var gm = rig.Manager;
        int raised = 0;
        C_GameManager.Onboosterupgradeevent += () => raised++;
        // Ten coins cannot pay for a step, and CheckAllUpgrades then has to turn the badge on.
        Prefs.SetInt("Currency", 10);
        gm.CheckAllUpgrades();
        Assert.True(gm.upgradeBoostwatchvideobutton!.ActiveSelf);

        rig.Press("UpgradeBoost");
        Assert.Equal(AdKind.Rewarded, HouseAds.Showing?.Kind);
        rig.Seconds(HouseAds.RewardedCountdown + 0.1f);
        Assert.Null(HouseAds.Showing);
        // The reward comes from a timer thread; the dispatcher hands it to the frame loop.
        Assert.True(SpinWait.SpinUntil(() => Watchvideocallback.Instance!.Watchvideo, 5000));
        rig.Frames(2);

        Assert.Equal(1, Prefs.GetInt("_BoostLevel"));
        Assert.Equal(10, C_API.GetCurrency());
        Assert.Equal(0, raised);
        Assert.Null(Watchvideocallback.watchdideocallbackevent);
    }

    [Fact]
    public void A_late_video_reward_for_a_full_track_stops_at_100()
    {
        using var rig = AtTracks();
        Prefs.SetInt("_BonusLevel", 100);
        // The callback is called directly, without an advert; an unchecked step would store 101.
        rig.Manager.Bonuscallback();
        Assert.Equal(100, Prefs.GetInt("_BonusLevel"));
    }

    /// <summary>
    /// The label repeats the stored number, while the price is held to the table's ends: -5 costs
    /// 360 like level 0, and 1000 costs 3600.
    /// </summary>
    [Theory]
    [InlineData(-5, "Level: -5", "360")]
    [InlineData(1000, "Level: 1000", "3600")]
    public void Out_of_range_stored_levels_show_as_stored_and_price_within_the_table(int stored, string level, string price)
    {
        using var rig = AtTracks();
        Prefs.SetInt("_EngineLevel", stored);
        rig.Manager.CheckAllUpgrades();
        Assert.Equal(level, rig.Manager.upgradeEngineLevel!.Value);
        Assert.Equal(price, rig.Manager.upgradeEngineLevelPrice!.Value);
    }

    [Fact]
    public void A_player_who_cannot_afford_a_track_after_a_scene_load_can_press_it_for_the_video()
    {
        // The coins are stored before the scene loads and CheckAllUpgrades is not called, so the
        // badge has to come from the scene's own start.
        using var rig = new GameRig(scene: null);
        Prefs.SetInt("Currency", 100);
        rig.Engine.LoadScene("Theme1");
        rig.Seconds(1.4f);
        var gm = rig.Manager;
        Assert.True(gm.upgradeEnginewatchvideobutton!.ActiveSelf);

        rig.Press("UpgradeEngine");
        Assert.Equal(AdKind.Rewarded, HouseAds.Showing?.Kind);
        Assert.Equal(0, Prefs.GetInt("_EngineLevel"));
        Assert.Equal(100, C_API.GetCurrency());
    }
}
