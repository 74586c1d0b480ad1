/*
 * Follows a run from the play button to the payout: the score worked out each frame, the rest that
 * ends it, the finish screen's figures and stored best distance, the booster, and the reward
 * wheel. Most tests call Started, then set the car's state directly and let frames pass, so
 * results come from the game manager's own updates. Where timing decides the outcome, the waits
 * are chosen to fall just before and just after the limit. Preferences are written before the
 * crash, because the end of the run reads them.
 */
using System.Numerics;
using Wreckfield.Game.Progress;
using Wreckfield.Game.Services;
using Wreckfield.Game.Session;
using Wreckfield.Game.Vehicle;
using Wreckfield.Platform;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Physics;
using Wreckfield.Platform.Services;
using Wreckfield.Platform.Store;

namespace Wreckfield.Game.Tests.Session;

[Collection("engine")]
public sealed class RunTests
{
    /// <summary>A theme at its main menu with the run started from the play button.</summary>
    static GameRig Started(string scene = "Theme1")
    {
        var rig = new GameRig(scene).AtMainMenu();
        rig.Press("PlayButton");
        return rig;
    }

    /// <summary>
    /// In the first row 120.6 + 35 gives 155.6, cut to 155. In the second, 100 + 0 plus a bonus of
    /// 500 gives 600, so its multiplier is 1. The needle reaches half of -275 at speed 130 and
    /// stops at -275 for 300. Launch speed is rounded, 61.5 to 62, and a launch speed of zero shows
    /// as empty text.
    /// </summary>
    [Theory]
    //         bonus  distance  crash  flip  speed  launch   bonus  score  needle   launch text
    [InlineData(0, 120.6f, 35, 0, 130f, 0f, 0, 155, -137.5f, "")]
    [InlineData(50, 100f, 0, 50, 300f, 88.4f, 500, 600, -275f, "88")]
    [InlineData(100, 40f, 10, 0, 0f, 61.5f, 450, 500, 0f, "62")]
    public void Each_frame_scores_distance_and_destruction_times_the_bonus_multiplier_plus_the_bonuses_and_fills_the_displays(
        int bonusLevel, float distance, int crash, int flip, float speed, float launchSpeed,
        int expectedBonus, int expectedScore, float expectedNeedle, string expectedLaunchText)
    {
        using var rig = Started();
        var gm = rig.Manager;
        var car = rig.HoldCar();
        Prefs.SetInt("_BonusLevel", bonusLevel);
        gm.launchPosition = new Vector3(0f, 1f, 4f);
        car.Transform.Position = new Vector3(0f, 1f, 4f + distance);
        car.crashScore = crash;
        car.speed = speed;
        gm.launchSpeed = launchSpeed;
        (gm.speedNeedleMinAngle, gm.speedNeedleMaxAngle) = (0f, -275f);
        // The flip score goes in through the event instead of a field on the car.
        C_GameManager._checkflipnowevent?.Invoke(flip);

        rig.Frames(1);

        Assert.Equal((expectedBonus, expectedScore), (gm.bonusScore, gm.score));
        Assert.Equal(expectedScore.ToString(System.Globalization.CultureInfo.InvariantCulture), gm.scoreText[0].Value);
        Assert.Equal(expectedLaunchText, gm.launchspeedText[0].Value);
        float needle = gm.speedNeedle!.Transform.LocalEulerAngles.Z;
        // Compared as a difference of angles, because -137.5 and 222.5 are the same needle
        // position.
        Assert.Equal(0f, Mathx.DeltaAngle(expectedNeedle, needle), 2);
        // The bar fills in proportion to distance and stays at 1 from maxDistance on.
        Assert.Equal(Math.Min(1f, distance / gm.maxDistance), gm.Distancefillbar!.FillAmount, 3);
    }

    [Fact]
    public void The_run_ends_once_the_crashed_wreck_has_rested_two_seconds_in_total_even_if_it_moves_in_between()
    {
        using var rig = Started();
        var gm = rig.Manager;
        var car = rig.HoldCar();
        car.isCrashed = true;

        // A speed of 0.5 already counts as rest. The 1.5 s here and 0.45 s later make 1.95 s, just
        // short of the limit, and the half second at speed 12 neither adds to the total nor resets
        // it. The last 0.1 s brings it to 2.05 s and ends the run.
        car.speed = 0.5f;
        rig.Seconds(1.5f);
        car.speed = 12f;
        rig.Seconds(0.5f);
        car.speed = 0f;
        rig.Seconds(0.45f);
        Assert.True(gm.gameStarted);
        Assert.True(gm.Flagobj!.ActiveInHierarchy);
        Assert.Equal(car.Transform.Position + new Vector3(4f, -1f, 0f), gm.Flagobj.Transform.Position);

        rig.Seconds(0.1f);
        Assert.False(gm.gameStarted);
        rig.Seconds(0.3f);
        Assert.True(gm.finishMenu!.ActiveSelf);
        Assert.True(gm.restartSceneButton!.GameObject.ActiveSelf);
        Assert.False(gm.nextSceneButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_completed_run_unlocks_the_next_theme_offers_only_that_way_on_and_files_the_best_distance_under_the_theme_played()
    {
        using var rig = Started("Theme3");
        var gm = rig.Manager;
        // A shorter best is stored first, so the 230 read back later shows a replacement and not
        // just a first entry.
        Prefs.SetFloat("Highestdistance3", 180f);
        gm.gameCompleted = true;
        var car = rig.CrashAt(230f);
        rig.Seconds(2.4f);

        Assert.Equal(4, C_GameManager.Currenthemenumber);
        Assert.True(C_API.CheckLevel(4));
        Assert.False(gm.restartSceneButton!.GameObject.ActiveSelf);
        Assert.True(gm.nextSceneButton!.GameObject.ActiveSelf);
        Assert.Equal(230f, Prefs.GetFloat("Highestdistance3"), 2);
        // The current theme number has already moved on to 4 when this is checked, yet the
        // distance must be filed under 3, the theme that was played.
        Assert.False(Prefs.HasKey("Highestdistance4"));
        Assert.Equal("230", gm.Highestdistancetext!.Value);

        int score = gm.score;
        rig.Press("NextThemeButton");
        // The run is paid when the player leaves the finish screen, on top of the starting 1000.
        Assert.Equal(1000 + score, C_API.GetCurrency());
        Assert.True(rig.FramesUntil(() => rig.Engine.ActiveSceneName == "Theme4"));
    }

    /// <summary>
    /// Every comparison with NaN is false, so a plain "longer than" test would keep a NaN best for
    /// good. Infinity is kept because 230 is not longer than it.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 230f)]             // a best that is not a number gives way to the real distance
    [InlineData(float.PositiveInfinity, float.PositiveInfinity)]
    [InlineData(300f, 300f)]
    public void The_best_distance_is_replaced_only_by_a_longer_real_one(float storedBest, float bestAfter)
    {
        using var rig = Started();
        var gm = rig.Manager;
        Prefs.SetFloat("Highestdistance1", storedBest);
        var car = rig.CrashAt(230f);
        rig.Seconds(2.4f);

        Assert.True(gm.finishMenu!.ActiveSelf);
        Assert.Equal(bestAfter, Prefs.GetFloat("Highestdistance1"), 2);
    }

    [Fact]
    public void The_finish_screen_slides_its_figures_in_one_after_another_and_counts_each_up_to_the_run()
    {
        using var rig = Started();
        var gm = rig.Manager;
        rig.CrashAt(1234f, crashScore: 420);
        rig.Seconds(2.4f);
        var slides = gm.finishMenu!.GetComponentsInChildren<Wreckfield.Game.Screens.ButtonSlideAnimation>();
        var distance = gm.distanceText[^1];
        var score = gm.scoreText[^1];
        // The run's first figure counts while the later ones still wait off-screen.
        Assert.Contains(slides, s => !s.endedAnimation && MathF.Abs(s.getRect!.AnchoredPosition.X) >= 3000f);
        // At 2.4 s the count is still under way, so the final figure must not be on show yet.
        Assert.NotEqual("1234", distance.Value);

        rig.Seconds(6f);
        Assert.All(slides, s => Assert.True(s.endedAnimation, s.Name));
        Assert.Equal("1234", distance.Value);
        Assert.Equal("420", gm.destructionText[^1].Value);
        Assert.Equal(gm.score.ToString(System.Globalization.CultureInfo.InvariantCulture), score.Value);
    }

    // 142.8 m shown as 143 beside 65 destruction made a total of 207 that did not add up.
    [Fact]
    public void The_finish_screen_figures_add_up_to_its_total()
    {
        using var rig = Started();
        var gm = rig.Manager;
        // The distance is cut to 142, not rounded, so 142 + 65 matches the total of 207. The best
        // distance is cut the same way, so it agrees with the figure beside it.
        rig.CrashAt(142.8f, crashScore: 65);
        rig.Seconds(8f);

        int Shown(Platform.UI.Text t) => int.Parse(t.Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(142, Shown(gm.distanceText[^1]));
        Assert.Equal(Shown(gm.Rewardtext!), Shown(gm.distanceText[^1]) + Shown(gm.destructionText[^1]));
        Assert.Equal(142, Shown(gm.Highestdistancetext!));
    }

    [Fact]
    public void The_controls_line_shows_on_the_run_up_and_fades_away_after_the_launch()
    {
        using var rig = Started();
        var gm = rig.Manager;
        var hint = gm.gameMenu!.Transform.Find("Hint")!.GameObject;
        // A hint without a CanvasGroup counts as fully visible, so the check before launch holds
        // whether or not the group exists yet.
        float Alpha() => hint.GetComponent<Platform.UI.CanvasGroup>()?.Alpha ?? 1f;
        rig.Seconds(1f);
        Assert.Equal(1f, Alpha());
        gm.Launch();
        rig.Seconds(0.25f);
        // Partly faded after a quarter second: this rules out both a hint that vanishes at once
        // and one that has not begun to fade.
        Assert.InRange(Alpha(), 0.05f, 0.95f);
        rig.Seconds(1f);
        Assert.Equal(0f, Alpha());
    }

    [Fact]
    public void The_booster_burns_only_while_the_screen_is_held_and_keeps_what_is_left_when_let_go()
    {
        using var rig = Started();
        var gm = rig.Manager;
        var car = gm.playerVehicle!;
        var input = rig.Engine.GetSystem<Platform.Input.InputSystem>()!.Source as Platform.Input.ScriptedInput;
        rig.Seconds(0.5f);
        // As the ramp's trigger does it: the game manager's launch, then the car's own flag.
        gm.Launch();
        car.Islaunched = true;
        Assert.Equal(1f, gm.Boosterimg!.FillAmount);

        input!.SetKey(Platform.Input.Key.Space, true);
        rig.Seconds(1f);
        Assert.True(car.Isboosterapplied);
        float left = car.boostTime;
        // A full booster lasts 3 s, so one second of holding leaves about 2 and the gauge shows
        // about two thirds.
        Assert.InRange(left, 1.9f, 2.1f);
        Assert.Equal(left / 3f, gm.Boosterimg.FillAmount, 3);

        input.SetKey(Platform.Input.Key.Space, false);
        rig.Seconds(1f);
        Assert.False(car.Isboosterapplied);
        Assert.Equal(left, car.boostTime, 2);

        input.SetKey(Platform.Input.Key.Space, true);
        // Holding for 3 s outlasts the 2 s that are left. The time must stop at exactly 0 and the
        // booster go off, although the key is still down.
        rig.Seconds(3f);
        Assert.Equal(0f, car.boostTime);
        Assert.False(car.Isboosterapplied);
    }

    /// <summary>
    /// Factor 2 runs from 90 down to just above 60, factor 3 from just below 60 to 25, factor 4
    /// from there to -25 and factor 5 to -60. The edges 25, -25 and -60 belong to the sector above
    /// them; 60 itself and angles outside these ranges give 6.
    /// </summary>
    [Theory]
    [InlineData(90f, 2)]
    [InlineData(70f, 2)]
    [InlineData(60.01f, 2)]
    [InlineData(60f, 6)]
    [InlineData(59.9f, 3)]
    [InlineData(25f, 3)]
    [InlineData(24.9f, 4)]
    [InlineData(-25f, 4)]
    [InlineData(-25.1f, 5)]
    [InlineData(-30f, 5)]
    [InlineData(-60f, 5)]
    [InlineData(-60.1f, 6)]
    [InlineData(90.1f, 6)]
    [InlineData(180f, 6)]
    public void The_reward_wheel_sector_edges(float angle, int factor) => Assert.Equal(factor, C_GameManager.WheelFactor(angle));

    /// <summary>
    /// At -30 the factor is 5, so 400 pays 2000 on top of 1000. At 0 the factor is 4, and 715827882
    /// times 4 is 2863311528, above the int limit of 2147483647, where the balance stops.
    /// </summary>
    [Theory]
    [InlineData(-30f, 400, 5, 1000 + 5 * 400)]
    // Six times a score this large passes the 32-bit range: the payout stops at its end instead of going negative.
    [InlineData(0f, int.MaxValue / 3, 4, int.MaxValue)]
    public void Stopping_the_wheel_pays_the_score_times_its_sector_once_the_video_is_watched_and_then_reloads(
        float angle, int score, int factor, int expectedBalance)
    {
        using var rig = Started();
        var gm = rig.Manager;
        var car = rig.HoldCar();
        car.isCrashed = true;
        car.speed = 0f;
        rig.Seconds(2.5f);
        Assert.True(gm.finishMenu!.ActiveSelf);

        // The pointer swings while the screen is up; hold it where the test wants it to stop.
        var pin = gm.Pinanimator!;
        pin.Enabled = false;
        pin.Transform.LocalRotation = Mathx.Euler(0f, 0f, angle);
        // Set only now that the run is over, because during a run the score is worked out afresh
        // from distance and destruction.
        gm.score = score;
        // Kept as an object to compare with, since a reload of the same theme would not show in
        // the scene's name.
        var scene = rig.Engine.ActiveScene;
        rig.Press("FreeCoinsButton");
        Assert.Equal(factor, gm.multiplier);
        Assert.Equal(AdKind.Rewarded, HouseAds.Showing?.Kind);
        Assert.Equal(1000, C_API.GetCurrency());

        AdManager.Instance!.OnRewardedEarned(null, new AdReward("coins", 1));
        rig.Seconds(0.5f);
        Assert.True(gm.Watchvideorewardobj!.ActiveSelf);
        // The reward panel comes up before the coins: nothing is paid at 0.5 s, and the full
        // amount is there by 1.1 s.
        Assert.Equal(1000, C_API.GetCurrency());
        rig.Seconds(0.6f);
        Assert.Equal(expectedBalance, C_API.GetCurrency());
        Assert.True(rig.FramesUntil(() => rig.Engine.ActiveScene != scene));
        // Read again in the new scene, so a second payment during the reload would be caught.
        Assert.Equal(expectedBalance, C_API.GetCurrency());
    }
}
