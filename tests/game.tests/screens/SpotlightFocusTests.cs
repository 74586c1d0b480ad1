/*
 * Drives the tutorial with scripted keys and compares the focused widget with the button under the
 * spotlight. The stored help flags choose the step: "true" marks one as done, and they are written
 * before the scene loads. After each wait or key the tests run frames, so that the tutorial and
 * the focus can catch up before they are compared.
 */
using Wreckfield.Game.Tutorial;
using Wreckfield.Platform.Input;
using Wreckfield.Platform.Store;
using Wreckfield.Platform.UI;

namespace Wreckfield.Game.Tests.Screens;

/// <summary>The keyboard focus under the first-run tutorial's spotlight.</summary>
[Collection("engine")]
public sealed class SpotlightFocusTests
{
    [Fact]
    public void The_focus_goes_to_the_spotlit_button_and_follows_the_spotlight_when_it_moves()
    {
        using var rig = new GameRig(scene: null, tutorial: true);
        // With the first step done, the tutorial opens on the engine upgrade.
        Prefs.SetString("Taptostarthelp", "true");
        rig.Engine.LoadScene("Theme1");
        rig.Seconds(2.1f);
        var tutorial = Tutorialscript.Instance!;
        Assert.Same(rig.Manager.upgradeEngine, tutorial.Spotlitbutton);

        var focus = rig.Engine.GetSystem<UIFocus>()!;
        var input = (ScriptedInput)rig.Engine.GetSystem<InputSystem>()!.Source;
        rig.Frames(2);
        Assert.Same(tutorial.Spotlitbutton, focus.Focused);
        input.TapKey(Key.Left); // only the spotlit button can be reached: nothing moves
        rig.Frames(2);
        // The first arrow key may only make the focus visible, so a second is needed to prove that
        // it cannot leave the button.
        input.TapKey(Key.Left);
        rig.Frames(2);
        Assert.Same(tutorial.Spotlitbutton, focus.Focused);

        input.TapKey(Key.Enter);
        rig.Frames(2);
        // Enter presses the upgrade, which stores the step as done and moves the spotlight on to
        // the play button.
        Assert.Equal("true", Prefs.GetString("Engineupgradehelp"));
        Assert.Same(tutorial.Taptoplaybutton, tutorial.Spotlitbutton);
        rig.Frames(2);
        Assert.Same(tutorial.Taptoplaybutton, focus.Focused);
    }

    [Fact]
    public void On_the_theme_step_the_theme_screen_focuses_the_card_the_tutorial_points_at()
    {
        using var rig = new GameRig(scene: null, tutorial: true);
        foreach (var key in GameRig.TutorialKeys) Prefs.SetString(key, "true");
        // Must follow the loop, which has just set the flags to "true"; this reopens the theme
        // step alone.
        Prefs.SetString("Themehelp", "false");
        rig.Engine.LoadScene("Theme1");
        rig.Seconds(2.1f);
        var tutorial = Tutorialscript.Instance!;
        Assert.Same(tutorial.Themebutton, tutorial.Spotlitbutton);

        var focus = rig.Engine.GetSystem<UIFocus>()!;
        var input = (ScriptedInput)rig.Engine.GetSystem<InputSystem>()!.Source;
        rig.Frames(2);
        input.TapKey(Key.Enter);
        rig.Seconds(1f);
        Assert.True(rig.Manager.sceneSelectMenu!.ActiveSelf);
        // The theme screen normally opens on Theme1Button; in this step it opens on the second
        // card instead.
        Assert.Equal("Theme2Button", focus.Focused?.GameObject.Name);

        input.TapKey(Key.Enter);
        rig.Frames(2);
        Assert.Equal("true", Prefs.GetString("Themehelp"));
    }
}
