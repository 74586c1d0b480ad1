/*
 * Checks the theme screen: which cards are locked, what the tutorial changes, and how a locked
 * theme is tried by watching a video. OnThemeScreen opens the screen from the main menu, after a
 * test has stored the flags it needs. A press on a locked card records the theme in the static
 * Temporaryunlockedtheme and shows an advert. The reward then loads the theme without storing an
 * unlock, while closing the advert early sets the field back to -1.
 */
using Wreckfield.Content.Screens;
using Wreckfield.Game.Progress;
using Wreckfield.Game.Screens;
using Wreckfield.Game.Services;
using Wreckfield.Game.Session;
using Wreckfield.Platform.Services;
using Wreckfield.Platform.Store;
using Wreckfield.Platform.UI;

namespace Wreckfield.Game.Tests.Screens;

[Collection("engine")]
public sealed class ThemeSelectTests
{
    /// <summary>
    /// Hands back the same rig with the screen, so the caller still owns it and has to dispose of
    /// it.
    /// </summary>
    static (GameRig rig, Selecttheme screen) OnThemeScreen(GameRig rig)
    {
        rig.AtMainMenu();
        rig.Press("ThemesButton");
        rig.Seconds(0.5f);
        return (rig, rig.Manager.sceneSelectMenu!.GetComponent<Selecttheme>()!);
    }

    [Fact]
    public void Locks_cover_exactly_the_closed_themes_and_odd_theme_keys_change_nothing()
    {
        using var rig0 = new GameRig();
        C_PrefsX.SetBool("Theme2", true);
        C_PrefsX.SetBool("Theme3", true);
        // Theme0 and Theme11 lie outside the ten themes and must neither open a card nor upset the
        // list.
        C_PrefsX.SetBool("Theme0", true);
        C_PrefsX.SetBool("Theme11", true);
        var (rig, screen) = OnThemeScreen(rig0);
        Assert.Equal(10, screen.Lockedobjs.Count);
        // Entry i belongs to theme i + 1: theme 1 is open without a key, 2 and 3 were opened
        // above, and 4 to 10 stay locked.
        Assert.Equal(new[] { false, false, false, true, true, true, true, true, true, true }, screen.Lockedobjs.Select(o => o.ActiveSelf));
        Assert.False(screen.Levelhandsymbol!.ActiveSelf);
        Assert.True(screen.Levelslider!.Horizontal);
        // Locked cards stay pressable too, because pressing one is how its video is offered.
        Assert.All(screen.Alllevels, b => Assert.True(b.Interactable));
        // Ten different pictures, one per theme.
        Assert.Equal(10, screen.Alllevels.Select(b => b.Transform.Find("Picture")!.GameObject.GetComponent<Image>()!.Sprite!.Pixels)
            .Distinct(new PixelsComparer()).Count());
    }

    /// <summary>
    /// Compares pictures by content; the default comparison of arrays goes by reference and would
    /// call two copies of one picture different.
    /// </summary>
    sealed class PixelsComparer : IEqualityComparer<byte[]>
    {
        public bool Equals(byte[]? a, byte[]? b) => a.AsSpan().SequenceEqual(b);
        /// <summary>
        /// The length is enough for a hash: equal arrays have equal lengths, and Equals settles the
        /// rest.
        /// </summary>
        public int GetHashCode(byte[] p) => p.Length;
    }

    [Fact]
    public void The_tutorial_variant_offers_only_the_second_theme_and_picking_it_loads_it_on_trial()
    {
        using var rig0 = new GameRig();
        // The text "false" marks the theme step as still open, and it must be stored before the
        // screen opens.
        Prefs.SetString("Themehelp", "false");
        var (rig, screen) = OnThemeScreen(rig0);
        Assert.All(screen.Lockedobjs, o => Assert.False(o.ActiveSelf));
        Assert.Equal(new[] { false, true, false, false, false, false, false, false, false, false }, screen.Alllevels.Select(b => b.Interactable));
        Assert.True(screen.Levelhandsymbol!.ActiveSelf);
        // The strip is frozen in both directions, so the offered card cannot be dragged away.
        Assert.False(screen.Levelslider!.Horizontal || screen.Levelslider.Vertical);

        // Opening the screen again adds no second tutorial listener.
        rig.Manager.Closethemebutton();
        rig.Manager.OpenMenu(rig.Manager.sceneSelectMenu);
        rig.Seconds(0.5f);
        // A listener added again on every opening would raise this to 3.
        Assert.Equal(2, screen.Alllevels[1].OnClick.ListenerCount);

        rig.Press("Theme2Button");
        Assert.Equal(2, Selecttheme.Temporaryunlockedtheme);
        Assert.Equal("true", Prefs.GetString("Themehelp"));
        Assert.True(rig.FramesUntil(() => rig.Engine.ActiveSceneName == "Theme2"));
        // The theme runs, yet it is not recorded as unlocked, and the current theme number stays
        // 1.
        Assert.False(C_API.CheckLevel(2));
        Assert.Equal(1, C_GameManager.Currenthemenumber);
    }

    [Fact]
    public void An_unwritten_theme_flag_shows_the_normal_screen()
    {
        using var rig0 = new GameRig();
        // A missing flag must not be taken for an open tutorial step; only a stored "false" starts
        // one.
        Prefs.DeleteKey("Themehelp");
        var (_, screen) = OnThemeScreen(rig0);
        Assert.False(screen.Levelhandsymbol!.ActiveSelf);
        Assert.All(screen.Alllevels, b => Assert.True(b.Interactable));
    }

    [Fact]
    public void A_locked_theme_asks_for_one_video_a_second_tap_does_nothing_and_the_paid_try_loads_it_without_unlocking()
    {
        var (rig, _) = OnThemeScreen(new GameRig());
        // A deconstructed variable cannot be declared with using, so this second name sees to the
        // disposal.
        using var _rig = rig;
        rig.Press("Theme5Button");
        var card = HouseAds.Showing;
        Assert.NotNull(card);
        Assert.Equal(5, Selecttheme.Temporaryunlockedtheme);
        Assert.False(rig.Manager.lockedSceneMenu!.ActiveSelf);

        rig.Ui.Press("Theme6Button"); // covered by the video, or ignored while the try is on its way
        Assert.Same(card, HouseAds.Showing);
        Assert.Equal(5, Selecttheme.Temporaryunlockedtheme);

        rig.Seconds(HouseAds.RewardedCountdown + 0.1f);
        // The reward arrives from a timer thread in real time, so stepping frames cannot hurry it;
        // the wait is up to 5 seconds of clock time.
        Assert.True(SpinWait.SpinUntil(() => Watchvideocallback.Instance!.Watchvideo, 5000));
        Assert.True(rig.FramesUntil(() => rig.Engine.ActiveSceneName == "Theme5"));
        // Only the trial was paid for, so no unlock may be stored.
        Assert.False(Prefs.HasKey("Theme5"));
        Assert.Equal(1, C_GameManager.Currenthemenumber);
    }

    [Fact]
    public void A_skipped_video_ends_the_try_so_another_locked_theme_can_be_tried_and_an_unlocked_one_still_loads()
    {
        var (rig, screen) = OnThemeScreen(new GameRig());
        using var _rig = rig;
        rig.Press("Theme5Button");
        rig.Seconds(0.5f);
        rig.Press(HouseAdCard.CloseButtonName);
        // -1 means that no try is under way, which is what lets the next locked card start one.
        Assert.Equal(-1, Selecttheme.Temporaryunlockedtheme);
        // The reward's callback stays pending, as for every other video.
        Assert.NotNull(Watchvideocallback.watchdideocallbackevent);

        rig.Seconds(0.2f);
        // Brings the later cards into view; the position is set back to 0 below before
        // Theme1Button is pressed.
        screen.Levelslider!.NormalizedPosition = new(1f, 0f); // the player drags the strip to its far end
        rig.Press("Theme6Button");
        Assert.Equal(6, Selecttheme.Temporaryunlockedtheme);
        Assert.Equal(6, screen._Themeindex);
        rig.Seconds(0.5f);
        rig.Press(HouseAdCard.CloseButtonName);

        rig.Seconds(0.2f);
        screen.Levelslider.NormalizedPosition = new(0f, 0f);
        rig.Press("Theme1Button");
        Assert.Equal(-1, Selecttheme.Temporaryunlockedtheme);
        // The name alone could match a Theme1 scene that was already active, so the wait also asks
        // for no pending load and a live manager.
        Assert.True(rig.FramesUntil(() => rig.Engine.ActiveSceneName == "Theme1" && rig.Engine.PendingLoad == null && C_GameManager.Instance != null));
    }
}
