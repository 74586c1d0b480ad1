/*
 * Checks how the game manager starts a theme, switches screens, loads other themes, pays for a run
 * and works with the developer panel. Each test builds a rig, usually waits for the main menu,
 * then presses named buttons or calls the manager, and reads screens, preferences and the active
 * scene. Scene loads complete while frames are stepped, so a test steps until the new scene is
 * active. A new player's balance is 1000, and the expected sums start from that.
 */
using Wreckfield.Game.Progress;
using Wreckfield.Game.Screens;
using Wreckfield.Game.Session;
using Wreckfield.Platform.Anim;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.Services;
using Wreckfield.Platform.Store;

namespace Wreckfield.Game.Tests.Session;

/// <summary>
/// Runs these tests in turn with the other engine tests, since the theme number, the preferences
/// and the advert switches are static.
/// </summary>
[Collection("engine")]
public sealed class GameManagerTests
{
    /// <summary>
    /// The menu is still off at 0.9 seconds and on by 1.3. The balance of 1000 is shown without
    /// being saved, while the unlocking of theme 1 is saved.
    /// </summary>
    [Fact]
    public void A_fresh_theme_scene_unlocks_theme_1_keeps_the_balance_unwritten_and_shows_the_menu_after_a_second()
    {
        using var rig = new GameRig();
        var gm = rig.Manager;
        Assert.Equal(1, C_GameManager.Currenthemenumber);
        Assert.Equal(60, Time.TargetFrameRate);

        rig.Seconds(0.9f);
        Assert.False(gm.mainMenu!.ActiveSelf);
        rig.Seconds(0.4f);
        Assert.True(gm.mainMenu.ActiveSelf);
        Assert.Equal("1000", gm.cashText[0].Value);

        rig.Frames(180);
        Assert.Equal(1, Prefs.GetInt("Theme1"));
        Assert.False(Prefs.HasKey("Currency"));
    }

    [Fact]
    public void The_theme_number_comes_from_the_scene_name_unless_a_theme_is_on_trial()
    {
        using var rig = new GameRig("Theme7");
        Assert.Equal(7, C_GameManager.Currenthemenumber);

        // With a trial theme set, loading Theme2 leaves the number at 7; it becomes neither 2 nor
        // 3.
        Selecttheme.Temporaryunlockedtheme = 3;
        rig.Engine.LoadScene("Theme2");
        Assert.Equal(7, C_GameManager.Currenthemenumber);
    }

    /// <summary>
    /// Steps of 0.01 seconds pin down the order. After 24 of them, 0.24 seconds, the old screen is
    /// still on; the 25th turns all six off, and the 26th turns on the finish menu alone.
    /// </summary>
    [Fact]
    public void A_screen_switch_sends_every_screen_out_turns_them_off_at_a_quarter_second_and_the_new_one_on_just_after()
    {
        using var rig = new GameRig().AtMainMenu();
        var gm = rig.Manager;
        gm.OpenMenu(gm.vehicleSelectMenu);
        rig.Seconds(0.5f);
        Assert.True(gm.vehicleSelectMenu!.ActiveSelf);

        gm.OpenMenu(gm.finishMenu);
        rig.Frames(1, 0.01f);
        Assert.Equal("Out", gm.vehicleSelectMenu.GetComponent<Animator>()!.CurrentState?.Name);
        rig.Frames(23, 0.01f);
        Assert.True(gm.vehicleSelectMenu.ActiveSelf);
        rig.Frames(1, 0.01f);
        GameObject[] six = [gm.mainMenu!, gm.vehicleSelectMenu, gm.sceneSelectMenu!, gm.lockedSceneMenu!, gm.gameMenu!, gm.finishMenu!];
        Assert.All(six, s => Assert.False(s.ActiveSelf));
        rig.Frames(1, 0.01f);
        Assert.Equal([gm.finishMenu], six.Where(s => s.ActiveSelf));
    }

    [Fact]
    public void A_locked_theme_with_no_video_to_offer_shows_only_the_notice_and_an_unlocked_one_loads_through_the_loading_page()
    {
        using var rig = new GameRig(scene: null);
        // With no advert loaded there is no video to offer for the locked theme, which leaves just
        // the notice.
        HouseAds.FailLoads = true;
        rig.Engine.LoadScene("Theme1");
        rig.AtMainMenu();
        var gm = rig.Manager;
        rig.Press("ThemesButton");
        rig.Seconds(0.5f);
        rig.Press("Theme4Button");
        Assert.True(gm.lockedSceneMenu!.ActiveSelf);
        Assert.False(gm._loadingpage!.GameObject.ActiveSelf);
        Assert.False(Prefs.HasKey("SelectedScene"));
        Assert.Null(rig.Engine.PendingLoad);

        rig.Press("LockedOk");
        // Unlocks the theme directly in the preferences. The same button then works without a
        // scene reload, so the lock is read at the press.
        C_PrefsX.SetBool("Theme4", true);
        rig.Press("Theme4Button");
        Assert.Equal(4, Prefs.GetInt("SelectedScene"));
        Assert.True(gm._loadingpage.GameObject.ActiveSelf);
        Assert.True(rig.FramesUntil(() => rig.Engine.ActiveSceneName == "Theme4"));
        Assert.Equal(4, C_GameManager.Currenthemenumber);
    }

    [Fact]
    public void A_rewarded_restart_whose_reward_never_comes_pays_nothing_and_never_reloads()
    {
        using var rig = new GameRig().AtMainMenu();
        var gm = rig.Manager;
        gm.score = 400;
        gm.OpenMenu(gm.finishMenu);
        rig.Seconds(0.5f);
        // Kept so that a reload, which would give a different scene object under the same name,
        // can be noticed.
        var scene = rig.Engine.ActiveScene;

        rig.Press("RestartVideoButton");
        Assert.NotNull(Platform.Services.HouseAds.Showing);
        rig.Press(Platform.Services.HouseAdCard.CloseButtonName);
        rig.Seconds(8f);

        Assert.False(Prefs.HasKey("Currency"));
        Assert.Same(scene, rig.Engine.ActiveScene);
        Assert.Null(rig.Engine.PendingLoad);
        Assert.True(gm.finishMenu!.ActiveSelf);
    }

    /// <summary>
    /// Two calls before the reload must add the score of 250 once: 1000 becomes 1250, not 1500.
    /// </summary>
    [Fact]
    public void Restarting_pays_the_run_once_however_often_it_is_pressed_and_reloads_the_theme()
    {
        using var rig = new GameRig("Theme2").AtMainMenu();
        var gm = rig.Manager;
        gm.score = 250;
        gm.Restart(false);
        gm.Restart(false);
        Assert.Equal(1250, C_API.GetCurrency());
        // Compares scene objects, because the name is Theme2 both before and after the reload.
        Assert.True(rig.FramesUntil(() => rig.Engine.ActiveScene != gm.GameObject.Scene));
        Assert.Equal("Theme2", rig.Engine.ActiveSceneName);
    }

    [Fact]
    public void The_developer_panel_stays_as_the_player_left_it_across_scene_loads()
    {
        using var rig = new GameRig(scene: null);
        DeveloperPanel.ShowAtStart = true;
        var input = (Platform.Input.ScriptedInput)rig.Engine.GetSystem<Platform.Input.InputSystem>()!.Source!;
        // False both when the panel does not exist and when it is hidden.
        bool Shown() => rig.Engine.FindObject("DeveloperPanel") is { ActiveInHierarchy: true };
        rig.Engine.LoadScene("Theme1");
        rig.Frames(2);
        Assert.True(Shown());
        // The panel starts shown, so the first press of F9 hides it and the second shows it. Each
        // state is checked before and after a scene load.
        foreach (bool expected in new[] { false, true })
        {
            input.TapKey(Platform.Input.Key.F9);
            rig.Frames(2);
            Assert.Equal(expected, Shown());
            rig.Engine.LoadScene("Theme1");
            rig.Frames(2);
            Assert.Equal(expected, Shown());
        }
    }

    /// <summary>
    /// The grant adds 10000 to the starting 1000. Unlocking stops at theme 9, so theme 10 must
    /// still be locked.
    /// </summary>
    [Fact]
    public void The_developer_panel_grants_coins_unlocks_nine_themes_shows_adverts_and_resets_everything()
    {
        using var rig = new GameRig(scene: null);
        DeveloperPanel.ShowAtStart = true;
        rig.Engine.LoadScene("Theme1");
        rig.AtMainMenu();
        var gm = rig.Manager;
        rig.Press("DevAddMoney");
        Assert.Equal(11000, C_API.GetCurrency());
        Assert.Equal("11000", gm.cashText[0].Value);

        rig.Press("DevUnlockLevels");
        Assert.True(C_API.CheckLevel(9));
        Assert.False(C_API.CheckLevel(10));

        rig.Press("DevShowVideo");
        Assert.Equal(Platform.Services.AdKind.Rewarded, Platform.Services.HouseAds.Showing?.Kind);
        rig.Press(Platform.Services.HouseAdCard.CloseButtonName);

        rig.Press("DevReset");
        Assert.False(Prefs.HasKey("Currency"));
        // The reset reloads the scene, and the fresh Theme1 unlocks itself again, which is why its
        // key is back although the balance is gone.
        Assert.True(rig.FramesUntil(() => rig.Engine.ActiveScene != gm.GameObject.Scene));
        Assert.Equal("Theme1", rig.Engine.ActiveSceneName);
        Assert.Equal(1, Prefs.GetInt("Theme1"));
    }
}
