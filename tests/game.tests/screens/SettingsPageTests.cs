using Wreckfield.Platform.Audio;
using Wreckfield.Platform.Store;

namespace Wreckfield.Game.Tests.Screens;

[Collection("engine")]
public sealed class SettingsPageTests
{
    [Theory]
    [InlineData(null, true)]
    [InlineData("true", true)]
    [InlineData("maybe", true)]
    [InlineData("false", false)]
    public void The_stored_switch_picks_the_button_and_the_volume(string? stored, bool soundOn)
    {
        using var rig = new GameRig(scene: null);
        if (stored != null) Prefs.SetString("Mutestatus", stored);
        rig.Engine.LoadScene("Theme1");
        Assert.Equal(soundOn ? 1f : 0f, AudioListener.Volume);

        rig.Seconds(1.4f);
        rig.Press("SettingsButton");
        var gm = rig.Manager;
        var page = gm.Settingspage!.GetComponent<Wreckfield.Game.Screens.Settingspage>()!;
        Assert.Equal(soundOn, page.Soundonbtn!.ActiveSelf);
        Assert.Equal(!soundOn, page.Soundoffbtn!.ActiveSelf);
    }

    [Fact]
    public void Switching_the_sound_off_and_on_stores_the_switch_and_the_back_button_hides_the_page()
    {
        using var rig = new GameRig().AtMainMenu();
        rig.Press("SettingsButton");
        rig.Press("SoundOn");
        Assert.Equal("false", Prefs.GetString("Mutestatus"));
        Assert.Equal(0f, AudioListener.Volume);
        rig.Press("SoundOff");
        Assert.Equal("true", Prefs.GetString("Mutestatus"));
        Assert.Equal(1f, AudioListener.Volume);

        rig.Press("SettingsBack");
        rig.Seconds(0.3f);
        Assert.False(rig.Manager.Settingspage!.ActiveSelf);
    }
}
