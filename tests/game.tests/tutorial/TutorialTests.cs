/*
 * Checks which tutorial step the stored flags lead to, what that step shows and locks, and when it
 * is marked as done. A test stores flags before Theme1 loads, runs the rig past the moment the
 * tutorial picks its step, and then presses buttons or sets the car's state by hand. Progress is
 * read from Prefs as the texts "true" and "false", and the visible state from the current
 * Tutorialscript and game manager. Many waits come in pairs that bracket a moment, one ending just
 * before it and one just after.
 */
using Wreckfield.Content.Screens;
using Wreckfield.Game.Progress;
using Wreckfield.Game.Session;
using Wreckfield.Game.Tutorial;
using Wreckfield.Platform;
using Wreckfield.Platform.Store;
using Wreckfield.Platform.UI;

namespace Wreckfield.Game.Tests.Tutorial;

[Collection("engine")]
public sealed class TutorialTests
{
    static readonly string[] Keys = GameRig.TutorialKeys;

    // A rig on a store holding exactly these flags (key=value pairs; "#n" stores the int n instead of a text).
    static GameRig WithFlags(params string[] pairs)
    {
        // Starting without a scene lets the flags reach the store first; the tutorial of the scene
        // loaded below then starts from them.
        var rig = new GameRig(scene: null, tutorial: true);
        foreach (var pair in pairs)
        {
            // The split is at the first '=', so "Taptostarthelp=" stores an empty text. A pair
            // without '=' throws.
            var (key, value) = (pair[..pair.IndexOf('=')], pair[(pair.IndexOf('=') + 1)..]);
            if (value.StartsWith('#')) Prefs.SetInt(key, int.Parse(value[1..]));
            else Prefs.SetString(key, value);
        }
        rig.Engine.LoadScene("Theme1");
        return rig;
    }

    /// <summary>
    /// Gives "true" to each key that no pair names, then adds the pairs as they are. The '=' in the
    /// comparison makes it match whole key names, not mere beginnings. Without pairs, all the keys
    /// become true.
    /// </summary>
    static string[] AllTrueBut(params string[] pairs) =>
        [.. Keys.Where(k => !pairs.Any(p => p.StartsWith(k + "="))).Select(k => k + "=true"), .. pairs];

    /// <summary>
    /// Looks the instance up on each use, so after a scene reload the tests see the new tutorial
    /// and not the old one.
    /// </summary>
    static Tutorialscript Tutorial => Tutorialscript.Instance ?? throw new InvalidOperationException("no tutorial");

    [Fact]
    public void A_first_launch_writes_all_seven_flags_at_two_seconds_and_spotlights_only_the_play_button()
    {
        using var rig = new GameRig(tutorial: true);
        // The waits of 1.9 s and 0.2 s bracket the two-second mark: nothing is written or shown at
        // 1.9 s, and everything is there at 2.1 s.
        rig.Seconds(1.9f);
        Assert.False(Prefs.HasKey("Taptostarthelp"));
        Assert.Null(Tutorial.Shownstep);

        rig.Seconds(0.2f);
        Assert.All(Keys, k => Assert.Equal("false", Prefs.GetString(k)));
        Assert.Equal(Tutorialscript.FirstRunStep, Tutorial.Shownstep);
        var gm = rig.Manager;
        Assert.True(Tutorial.Blackbg!.ActiveInHierarchy);
        Assert.True(Tutorial.Taptostarthandsymbol!.GameObject.ActiveInHierarchy);
        Assert.Same(Tutorial.Taptoplaybutton, Tutorial.Spotlitbutton);
        Assert.True(Tutorial.Taptoplaybutton!.Interactable);
        foreach (var b in new[] { gm.upgradeEngine, gm.upgradeBoost, gm.upgradeBonus, Tutorial.Upgradebutton, Tutorial.Themebutton })
            Assert.False(b!.Interactable);
        // Drawn in order on the menu: backdrop, then the button, then the pointer on top.
        var menu = gm.mainMenu!.Transform;
        int backdrop = Tutorial.Blackbg.Transform.SiblingIndex;
        Assert.True(backdrop < Tutorial.Taptoplaybutton.Transform.SiblingIndex);
        Assert.Equal(menu.Children.Count - 1, Tutorial.Taptostarthandsymbol.SiblingIndex);
    }

    // Which step a store's flags lead to; odd values count as not done, and only a missing first flag writes keys.
    [Theory]
    [InlineData("Taptostarthelp=true", "engine")]
    [InlineData("Taptostarthelp=TRUE", "first-run")]
    [InlineData("Taptostarthelp=1", "first-run")]
    [InlineData("Taptostarthelp=", "first-run")]
    [InlineData("Taptostarthelp=#1", "first-run")]
    [InlineData("Taptostarthelp=true|Engineupgradehelp=true|Boosterhelp=yes", "booster")]
    [InlineData("ALL|Bonusupgradehelp=false", "bonus")]
    [InlineData("ALL|Themehelp=false", "theme")]
    [InlineData("Themehelp=true|Themeplayed=false", "theme-played")]
    [InlineData("ALL|Upgradehelp=false|Themeplayed=false", "theme-played")]
    [InlineData("ALL|Upgradehelp=false", "vehicle")]
    [InlineData("ALL|Upgradehelp=false|Themeplayed=TRUE", "done")]
    [InlineData("ALL", "done")]
    public void The_flags_pick_the_step_and_a_present_first_flag_writes_nothing(string flags, string step)
    {
        // Pairs are split at '|'. A leading ALL stands for every flag true except the ones after
        // it, so "ALL|Themehelp=false" leaves only the theme step open.
        var pairs = flags.Split('|');
        pairs = pairs[0] == "ALL" ? AllTrueBut(pairs[1..]) : pairs;
        using var rig = WithFlags(pairs);
        // Records which keys exist before the step is picked. The comparison below is on presence,
        // so it catches a key that was added or removed, not a changed value.
        var before = Keys.Where(Prefs.HasKey).ToArray();
        rig.Seconds(2.1f);
        Assert.Equal(step, Tutorial.Shownstep);
        Assert.Equal(before, Keys.Where(Prefs.HasKey).ToArray());
        // Whatever the step, a player can reach a run: something to press, or a run under way.
        Assert.True(rig.Manager.gameStarted || rig.Ui.CanPress("PlayButton") || Tutorial.Spotlitbutton is { Interactable: true }
            || step == "theme-played");
    }

    [Fact]
    public void A_megabyte_flag_counts_as_not_done()
    {
        // 1 << 20 is 1,048,576 letters 't', which must be treated like any other text that is not
        // "true".
        using var rig = WithFlags("Taptostarthelp=" + new string('t', 1 << 20));
        rig.Seconds(2.1f);
        Assert.Equal(Tutorialscript.FirstRunStep, Tutorial.Shownstep);
    }

    // Short of the first engine step's price, and well over it.
    [Theory]
    [InlineData(40)]
    [InlineData(5000)]
    public void The_engine_step_tops_the_balance_up_to_the_price_and_the_upgrade_spotlights_play_at_once(int coins)
    {
        // The '#' stores Currency as an int, which is how the balance is kept.
        using var rig = WithFlags("Taptostarthelp=true", "Currency=#" + coins);
        rig.Seconds(2.1f);
        int price = rig.Manager.playerVehicle!.nextPriceForEngineUpgrade;
        // Guards the test's own data: 40 coins must be too few and 5000 more than enough, or the
        // two cases would not differ.
        Assert.InRange(price, 41, 4999);
        // With a price of 360, 40 coins are raised to 360 and 5000 stay 5000; the top-up never
        // lowers a balance.
        Assert.Equal(Math.Max(coins, price), C_API.GetCurrency());
        Assert.Same(rig.Manager.upgradeEngine, Tutorial.Spotlitbutton);

        rig.Press("UpgradeEngine");
        // No frame is run between the press and these checks, so the flag and the new spotlight
        // must be set within the press itself. Shownstep stays at the engine step although the
        // play button is now the one lit.
        Assert.Equal("true", Prefs.GetString("Engineupgradehelp"));
        Assert.False(Tutorial.Upgradeenginesymbol!.GameObject.ActiveSelf);
        Assert.Same(Tutorial.Taptoplaybutton, Tutorial.Spotlitbutton);
        Assert.True(Tutorial.Taptostarthandsymbol!.GameObject.ActiveSelf);
        Assert.Equal(Tutorialscript.EngineStep, Tutorial.Shownstep);
    }

    [Fact]
    public void The_first_run_shows_accelerate_then_boost_hides_it_when_the_booster_is_dry_and_finishing_marks_the_step()
    {
        using var rig = new GameRig(tutorial: true);
        rig.Seconds(2.1f);
        var gm = rig.Manager;
        rig.Press("PlayButton");
        Assert.False(Tutorial.Blackbg!.ActiveSelf);
        Assert.True(Tutorial.Holdtoaccelarate!.GameObject.ActiveSelf);
        // The hint must hang under the run's menu, because a child of a hidden menu would not be
        // seen.
        Assert.Same(gm.gameMenu!.Transform, Tutorial.Holdtoaccelarate.Parent);

        rig.Seconds(0.5f);
        // The launch is staged by hand, flag first and then Launch, so the test needs no real
        // drive up the ramp.
        gm.playerVehicle!.Islaunched = true;
        gm.Launch();
        Assert.False(Tutorial.Holdtoaccelarate.GameObject.ActiveSelf);
        Assert.True(Tutorial.Holdtoboost!.GameObject.ActiveSelf);
        // Emptying the gauge image stands in for using up the booster; the frames after it give
        // the tutorial time to notice.
        gm.Boosterimg!.FillAmount = 0f;
        rig.Frames(3);
        Assert.False(Tutorial.Holdtoboost.GameObject.ActiveSelf);
        // Launching and boosting do not complete the step. The flag turns "true" only when the run
        // finishes, so a run broken off leaves the step open.
        Assert.Equal("false", Prefs.GetString("Taptostarthelp"));

        gm.FinishGame();
        Assert.Equal("true", Prefs.GetString("Taptostarthelp"));
    }

    // With booster left the hint still goes once the flight is over, so it never covers the crash.
    [Theory]
    [InlineData("landed")]
    [InlineData("hit")]
    public void The_boost_hint_goes_when_the_car_is_down_or_has_hit_something(string how)
    {
        using var rig = new GameRig(tutorial: true);
        rig.Seconds(2.1f);
        var gm = rig.Manager;
        rig.Press("PlayButton");
        rig.Seconds(0.5f);
        var car = gm.playerVehicle!;
        car.Islaunched = true;
        gm.Launch();
        Assert.True(Tutorial.Holdtoboost!.GameObject.ActiveSelf);

        // One flag is set in each case, so each has to hide the hint by itself. The fill check
        // below rules out an empty booster as the cause.
        if (how == "landed") car.Isonground = true;
        else car.isCrashed = true;
        rig.Frames(1);
        Assert.True(gm.Boosterimg!.FillAmount > 0f);
        Assert.False(Tutorial.Holdtoboost.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_reload_during_the_first_run_leaves_no_handler_of_the_old_tutorial_behind()
    {
        using var rig = new GameRig(tutorial: true);
        rig.Seconds(2.1f);
        rig.Press("PlayButton");
        rig.Seconds(0.3f);
        // The reload comes in mid-run, while the first tutorial is still waiting on the run's
        // events. Those events are static and outlive the scene, so a handler left subscribed
        // would answer the next run as well.
        rig.Engine.LoadScene("Theme1");
        rig.Seconds(2.2f);
        Assert.Equal(Tutorialscript.FirstRunStep, Tutorial.Shownstep);

        int hintsShown = 0, finished = 0;
        void Count(LogLevel level, string line)
        {
            // This exact log line counts as one showing of the hint. A second tutorial still
            // listening would make the count 2.
            if (line == "Exists in this...") hintsShown++;
        }
        Log.Written += Count;
        try
        {
            C_GameManager.OnGameFinished += () => finished++;
            rig.Press("PlayButton");
            rig.Seconds(0.3f);
            rig.Manager.FinishGame();
        }
        finally { Log.Written -= Count; }
        Assert.Equal(1, hintsShown);
        Assert.Equal(1, finished);
        Assert.Equal("true", Prefs.GetString("Taptostarthelp"));
    }

    [Fact]
    public void The_theme_played_start_hides_the_menu_cancels_its_opening_and_starts_the_run_about_a_second_and_a_quarter_in()
    {
        // Earlier steps left open do not matter: this start is tested first.
        using var rig = WithFlags("Taptostarthelp=false", "Themehelp=true", "Themeplayed=false", "Upgradehelp=false");
        // The checks fall at 0.3, 1.2 and 1.35 s after the load, so the run has to start between
        // the last two.
        rig.Seconds(0.3f);
        var gm = rig.Manager;
        Assert.Equal(Tutorialscript.ThemePlayedStep, Tutorial.Shownstep);
        Assert.False(gm.mainMenu!.ActiveSelf);
        rig.Seconds(0.9f);
        Assert.False(gm.mainMenu.ActiveSelf);
        Assert.False(gm.gameStarted);
        rig.Seconds(0.15f);
        Assert.True(gm.gameStarted);
        // This wait ends at 2.35 s, past the two seconds at which the other steps appear, and
        // shows that neither the menu nor a spotlight comes up late.
        rig.Seconds(1f);
        Assert.False(gm.mainMenu.ActiveSelf);
        Assert.Null(Tutorial.Spotlitbutton);

        // The vehicle step waits for that run to finish.
        gm.FinishGame();
        Assert.Equal("true", Prefs.GetString("Themeplayed"));
        Assert.Equal("false", Prefs.GetString("Upgradehelp"));
    }

    [Fact]
    public void The_vehicle_step_free_try_starts_the_run_a_quarter_second_later_and_the_next_start_leaves_every_button_usable()
    {
        using var rig = WithFlags(AllTrueBut("Upgradehelp=false"));
        rig.Seconds(2.1f);
        var gm = rig.Manager;
        Assert.Equal(Tutorialscript.VehicleStep, Tutorial.Shownstep);
        Assert.False(Tutorial.Selectbutton!.Interactable);
        Assert.False(Tutorial.Upgradebackbutton!.Interactable);
        // This button's lock shows in its image, which stops taking pointer hits, and not in
        // Interactable as with the two above.
        Assert.False(Tutorial.Upgradepreviousbutton!.GetComponent<Image>()!.RaycastTarget);

        rig.Press("GarageButton");
        rig.Seconds(0.5f);
        rig.Press("NextVehicle");
        rig.Press("FreeTry");
        // The car is kept by reference so that the check after the start can tell whether the run
        // uses this very car and not a rebuilt or default one.
        var tried = gm.playerVehicle;
        Assert.Equal("true", Prefs.GetString("Upgradehelp"));
        Assert.False(Tutorial.Blackbg!.ActiveSelf);
        // The waits of 0.2 s and 0.1 s bracket the quarter second: no run yet at 0.2 s, a run at
        // 0.3 s.
        rig.Seconds(0.2f);
        Assert.False(gm.gameStarted);
        rig.Seconds(0.1f);
        Assert.True(gm.gameStarted);
        Assert.Same(tried, gm.playerVehicle);
        Assert.NotEqual(0, gm.selectedVehicle);

        // Nothing the step locked stays locked, in this scene or the next.
        Assert.True(Tutorial.Selectbutton.Interactable && Tutorial.Upgradebackbutton.Interactable && Tutorial.Themebutton!.Interactable);
        // The reload builds new buttons and a new tutorial; 2.5 s is long enough for it to pick
        // its step and find nothing left to do.
        rig.Engine.LoadScene("Theme1");
        rig.Seconds(2.5f);
        Assert.Equal(Tutorialscript.DoneStep, Tutorial.Shownstep);
        Assert.False(Tutorial.Blackbg!.ActiveSelf);
        foreach (var name in new[] { "PlayButton", "GarageButton", "ThemesButton", "SettingsButton", "UpgradeEngine" })
            Assert.True(rig.Ui.CanPress(name), name);
    }
    /// <summary>
    /// Holds or releases the W key in the rig's scripted input. The key stays down over later
    /// frames until it is released, and the cast throws if the rig reads from another kind of
    /// source.
    /// </summary>
    static void Throttle(GameRig rig, bool on) =>
        ((Wreckfield.Platform.Input.ScriptedInput)rig.Engine.GetSystem<Wreckfield.Platform.Input.InputSystem>()!.Source!).SetKey(Wreckfield.Platform.Input.Key.W, on);

    [Fact]
    public void The_free_try_run_starts_with_the_accelerate_hint_and_it_goes_once_the_car_drives()
    {
        using var rig = WithFlags(AllTrueBut("Upgradehelp=false"));
        rig.Seconds(2.1f);
        var gm = rig.Manager;
        rig.Press("GarageButton");
        rig.Seconds(0.5f);
        rig.Press("NextVehicle");
        rig.Press("FreeTry");
        Assert.True(rig.FramesUntil(() => gm.gameStarted, 60), "the free try's run did not start");
        // The run display comes in after the menus' way out.
        rig.Seconds(0.5f);
        var hint = Tutorial.Holdtoaccelarate!.GameObject;
        // The two checks differ on purpose. ActiveInHierarchy needs the parents to be on too, so
        // the hint can really be seen; ActiveSelf being false below means that the hint itself was
        // switched off, not just its menu.
        Assert.True(hint.ActiveInHierarchy, "no hint at the start of the free try");
        Throttle(rig, true);
        rig.Seconds(1f);
        Assert.False(hint.ActiveSelf);
    }

    // Any run: the hint comes up while the car stands on the run-up, well before the idle end, and goes as it moves.
    [Fact]
    public void A_car_left_standing_on_the_run_up_gets_the_accelerate_hint_before_the_idle_end()
    {
        using var rig = new GameRig().AtMainMenu();
        var gm = rig.Manager;
        rig.Press("PlayButton");
        var hint = Tutorial.Holdtoaccelarate!.GameObject;
        // Stops half a second short of the hint's time; the next second ends half a second past
        // it.
        rig.Seconds(Tutorialscript.StandingHintSeconds - 0.5f);
        Assert.False(hint.ActiveSelf);
        rig.Seconds(1f);
        Assert.True(hint.ActiveInHierarchy);
        // Ties the two constants together: the player must have more than three seconds between
        // the hint and the idle end.
        Assert.True(Tutorialscript.StandingHintSeconds < C_GameManager.IdleRunUpSeconds - 3f);
        Throttle(rig, true);
        rig.Seconds(1f);
        Assert.False(hint.ActiveSelf);
        Assert.True(gm.gameStarted);
    }
}
