using Wreckfield.Content.Screens;
using Wreckfield.Platform.Input;
using Wreckfield.Game.Progress;
using Wreckfield.Game.Services;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.Services;
using Wreckfield.Platform.UI;

namespace Wreckfield.Game.Tests.Screens;

/// <summary>The theme's screens played with the keyboard and the controller only, through the scripted input.</summary>
[Collection("engine")]
public sealed class KeyboardPlayTests
{
    sealed class Keys(GameRig rig)
    {
        readonly ScriptedInput _input = (ScriptedInput)rig.Engine.GetSystem<InputSystem>()!.Source;
        public readonly UIFocus Focus = rig.Engine.GetSystem<UIFocus>()!;

        public void Tap(params Key[] keys)
        {
            foreach (var k in keys) { _input.TapKey(k); rig.Frames(2); }
        }

        public void Tap(GamepadButton button)
        {
            _input.SetGamepadButton(button, true);
            _input.SetGamepadButton(button, false);
            rig.Frames(2);
        }

        public void Hold(Key key, bool down) { _input.SetKey(key, down); rig.Frames(1); }

        public string? Focused => Focus.Focused?.GameObject.Name;
    }

    static bool Open(GameObject? screen) => screen is { ActiveInHierarchy: true };

    /// <summary>From PLAY on the main menu: the keys that reach a button, the screen it opens, and its first focus.</summary>
    public static TheoryData<Key[], string, string, string> MainMenuRoutes => new()
    {
        { [Key.Down, Key.Down, Key.Left], "GarageButton", "VehicleSelectMenu", "SelectVehicle" },
        { [Key.Down, Key.Down], "ThemesButton", "SceneSelectMenu", "Theme1Button" },
        { [Key.Down, Key.Down, Key.Right], "SettingsButton", "SettingsPage", "SoundOn" },
        { [Key.Tab, Key.Tab, Key.Tab, Key.Tab], "SettingsButton", "SettingsPage", "SoundOn" },
    };

    [Theory]
    [MemberData(nameof(MainMenuRoutes))]
    public void Each_menu_screen_is_reached_by_keys_opens_on_its_first_widget_and_Escape_goes_back(Key[] keys, string button, string screenName, string first)
    {
        using var rig = new GameRig().AtMainMenu();
        var keysIn = new Keys(rig);
        Assert.Equal("PlayButton", keysIn.Focused);
        keysIn.Tap(keys);
        Assert.Equal(button, keysIn.Focused);
        keysIn.Tap(Key.Enter);
        rig.Seconds(1f);
        var screen = rig.Engine.FindObject(screenName);
        Assert.True(Open(screen), $"{screenName} did not open");
        Assert.Equal(first, keysIn.Focused);

        keysIn.Tap(Key.Escape);
        rig.Seconds(1f);
        Assert.False(Open(screen), $"Escape left {screenName} open");
        Assert.True(Open(rig.Manager.mainMenu));
        Assert.Equal(button, keysIn.Focused);   // back on the control the screen was opened from
    }

    [Fact]
    public void A_locked_theme_shows_its_notice_and_Escape_closes_it_to_the_theme_screen()
    {
        // With no video to offer, a locked theme brings up the notice.
        using var rig = new GameRig(scene: null);
        HouseAds.FailLoads = true;
        rig.Engine.LoadScene("Theme1");
        rig.AtMainMenu();
        var keys = new Keys(rig);
        rig.Press("ThemesButton");
        rig.Seconds(1f);
        Assert.Equal("Theme1Button", keys.Focused);
        keys.Tap(Key.Right, Key.Right); // shows the focus, then theme 2, which is locked
        Assert.Equal("Theme2Button", keys.Focused);
        keys.Tap(Key.Enter);
        rig.Seconds(0.5f);
        Assert.True(Open(rig.Manager.lockedSceneMenu));
        Assert.Equal("LockedOk", keys.Focused);
        keys.Tap(Key.Escape);
        rig.Seconds(0.5f);
        Assert.False(Open(rig.Manager.lockedSceneMenu));
        Assert.True(Open(rig.Manager.sceneSelectMenu));
    }

    [Fact]
    public void Escape_closes_a_page_opened_over_another_one_page_at_a_time()
    {
        using var rig = new GameRig().AtMainMenu();
        var keys = new Keys(rig);
        rig.Press("SettingsButton");
        rig.Seconds(1f);
        var privacy = rig.Manager.Settingspage!.Transform.Find("PrivacyPage")?.GameObject;
        rig.Press("Privacy");
        rig.Seconds(1f);
        Assert.True(Open(privacy));
        Assert.StartsWith("Reminders", keys.Focused);
        keys.Tap(Key.Escape);
        rig.Seconds(1f);
        Assert.False(Open(privacy));
        Assert.True(Open(rig.Manager.Settingspage));
        keys.Tap(Key.Escape);
        rig.Seconds(1f);
        Assert.False(Open(rig.Manager.Settingspage));
        Assert.Equal("PlayButton", keys.Focused);
    }

    [Fact]
    public void Escape_on_the_main_menu_asks_to_quit_where_Escape_stays_and_Enter_quits()
    {
        using var rig = new GameRig().AtMainMenu();
        var keys = new Keys(rig);
        keys.Tap(Key.Escape);
        var dialog = rig.Engine.FindObject(ScreenFocus.QuitDialogName);
        Assert.True(Open(dialog));
        rig.Seconds(0.5f);
        Assert.Equal(ScreenFocus.QuitButtonName, keys.Focused);
        keys.Tap(Key.Escape);
        Assert.False(Open(dialog));
        Assert.False(rig.Engine.QuitRequested);
        Assert.Equal("PlayButton", keys.Focused);

        keys.Tap(Key.Escape);
        rig.Seconds(0.5f);
        keys.Tap(Key.Enter);
        Assert.True(rig.Engine.QuitRequested);
    }

    [Fact]
    public void A_whole_session_by_keyboard_buys_an_upgrade_plays_a_run_and_claims_the_wheel()
    {
        using var rig = new GameRig().AtMainMenu();
        var keys = new Keys(rig);
        int coins = C_API.GetCurrency();

        // The upgrade rows sit on the main menu, left of PLAY.
        for (int i = 0; i < 8 && keys.Focused?.StartsWith("Upgrade", StringComparison.Ordinal) != true; i++) keys.Tap(Key.Left);
        Assert.StartsWith("Upgrade", keys.Focused);
        keys.Tap(Key.Enter);
        rig.Seconds(0.5f);
        Assert.True(C_API.GetCurrency() < coins, "the upgrade was not bought");
        for (int i = 0; i < 8 && keys.Focused != "PlayButton"; i++) keys.Tap(Key.Right);
        Assert.Equal("PlayButton", keys.Focused);

        // PLAY, then the car's own keys: throttle held up the run-up, the booster in the air.
        keys.Tap(Key.Enter);
        rig.Seconds(0.5f);
        Assert.True(Open(rig.Manager.gameMenu));
        Assert.Null(keys.Focus.Shown);
        keys.Hold(Key.Up, true);
        Assert.True(rig.FramesUntil(() => rig.Manager.playerVehicle?.isControllable == false, 1200), "the car never launched");
        keys.Hold(Key.Up, false);
        keys.Hold(Key.Space, true);
        rig.Seconds(1f);
        keys.Hold(Key.Space, false);
        Assert.True(rig.FramesUntil(() => Open(rig.Manager.finishMenu), 3600), "the run never finished");
        rig.Seconds(1f);

        Assert.Equal("FreeCoinsButton", keys.Focused);
        int beforeClaim = C_API.GetCurrency();
        // The claim plays a rewarded advert: its countdown runs on the frame clock, but its reward is reported from
        // a timer thread, in real time, as a real advert's is. Frames stepped faster than real time can run out before
        // a busy machine gets round to that thread, so the reward is waited for as such (here it comes late, as it
        // may under load), then the frame loop pays it a second later.
        HouseAds.RewardNotificationDelayMs = 150;
        keys.Tap(Key.Enter);
        Assert.NotNull(HouseAds.Showing);
        rig.Seconds(HouseAds.RewardedCountdown + 0.1f);
        Assert.True(SpinWait.SpinUntil(() => Watchvideocallback.Instance is { Watchvideo: true }, 5000), "the advert never reported its reward");
        Assert.True(rig.FramesUntil(() => C_API.GetCurrency() > beforeClaim, 120), "the wheel paid nothing");
    }

    [Fact]
    public void The_controller_alone_opens_the_garage_and_backs_out_with_B()
    {
        using var rig = new GameRig().AtMainMenu();
        var pad = new Keys(rig);
        pad.Tap(GamepadButton.DPadDown); // shows the focus on PLAY
        pad.Tap(GamepadButton.DPadDown);
        pad.Tap(GamepadButton.DPadLeft);
        Assert.Equal("GarageButton", pad.Focused);
        pad.Tap(GamepadButton.A);
        rig.Seconds(1f);
        Assert.True(Open(rig.Manager.vehicleSelectMenu));
        pad.Tap(GamepadButton.B);
        rig.Seconds(1f);
        Assert.True(Open(rig.Manager.mainMenu));
        Assert.False(Open(rig.Manager.vehicleSelectMenu));
    }
}
