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
        input.TapKey(Key.Left);
        rig.Frames(2);
        Assert.Same(tutorial.Spotlitbutton, focus.Focused);

        input.TapKey(Key.Enter);
        rig.Frames(2);
        Assert.Equal("true", Prefs.GetString("Engineupgradehelp"));
        Assert.Same(tutorial.Taptoplaybutton, tutorial.Spotlitbutton);
        rig.Frames(2);
        Assert.Same(tutorial.Taptoplaybutton, focus.Focused);
    }
}
