/*
 * Checks how sound, volume, shadows and frame cap travel between the stored preferences, the
 * settings page and the engine's global settings. Tests of stored values write to Prefs before
 * loading a scene, because the values are applied at scene start. Tests of the page press its
 * buttons by name and read both the store and the live settings. The last test carries one store
 * over to a second rig to stand for a restart.
 */
using Wreckfield.Game.Screens;
using Wreckfield.Platform.Audio;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Render;
using Wreckfield.Platform.Store;

namespace Wreckfield.Game.Tests.Screens;

/// <summary>
/// Prefs, AudioListener, DisplayOptions and Time are reached statically, so these tests must not
/// run beside others that use the engine.
/// </summary>
[Collection("engine")]
public sealed class SettingsPageTests
{
    /// <summary>
    /// The stored text says whether sound is on, despite the key's name: only "false" mutes, while
    /// a missing or unknown text leaves it on.
    /// </summary>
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
    public void A_muted_player_hears_nothing_in_the_first_scene_either()
    {
        using var rig = new GameRig(scene: null);
        Prefs.SetString("Mutestatus", "false");
        // Set to full first, so that a volume of 0 afterwards can only come from loading the
        // scene.
        AudioListener.Volume = 1f;
        rig.Engine.LoadScene("AdManager");
        Assert.Equal(0f, AudioListener.Volume);
    }

    [Fact]
    public void Switching_the_sound_off_and_on_stores_the_switch_and_the_back_button_hides_the_page()
    {
        using var rig = new GameRig().AtMainMenu();
        rig.Press("SettingsButton");
        // The button is named for the present state: SoundOn is shown while sound is on, and
        // pressing it mutes. SoundOff does the reverse.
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

    /// <summary>
    /// Volume is clamped to 0 to 1 (2.5 gives 1, -1 gives 0), with 1 for NaN or a text. Unknown
    /// shadow names give Low. A cap of 0 is kept, while 7, -5 and a missing cap give 60.
    /// </summary>
    [Theory]
    //          stored volume   stored shadows  stored cap  volume  shadows  frame rate
    [InlineData("0.4", "high", 120, 0.4f, ShadowQuality.High, 120)]
    [InlineData("NaN", "ultra", 7, 1f, ShadowQuality.Low, 60)]
    [InlineData("2.5", "", 0, 1f, ShadowQuality.Low, 0)]
    [InlineData("-1", "off", -5, 0f, ShadowQuality.Off, 60)]
    [InlineData("text", null, null, 1f, ShadowQuality.Low, 60)]
    public void Stored_choices_are_applied_at_scene_start_and_values_the_game_cannot_use_read_as_their_defaults(
        string volume, string? shadows, int? cap, float expectedVolume, ShadowQuality expectedShadows, int expectedRate)
    {
        // No scene yet: the preferences have to be in place before the load that applies them.
        using var rig = new GameRig(scene: null);
        // "NaN" parses as a float and is stored as one, so it tests a bad number. "text" does not
        // parse and is stored as a string, which tests a value of the wrong type.
        if (float.TryParse(volume, System.Globalization.CultureInfo.InvariantCulture, out float v)) Prefs.SetFloat("Mastervolume", v);
        else Prefs.SetString("Mastervolume", volume);
        if (shadows != null) Prefs.SetString("Shadowquality", shadows);
        if (cap != null) Prefs.SetInt("Framecap", cap.Value);
        Prefs.SetInt("Mutestatus", 0); // not a text: the sound stays on

        rig.Engine.LoadScene("Theme1");

        Assert.Equal(expectedVolume, AudioListener.Volume);
        Assert.Equal(expectedShadows, DisplayOptions.Shadows);
        Assert.Equal(expectedRate, Time.TargetFrameRate);
    }

    [Fact]
    public void Choices_made_on_the_page_apply_at_once_and_survive_a_restart_and_the_sound_switch_beats_the_volume()
    {
        Wreckfield.Platform.Store.PrefsStore store;
        using (var rig = new GameRig().AtMainMenu())
        {
            // Kept beyond the first rig's life; it is the only thing handed on to the second.
            store = Prefs.Store;
            rig.Press("SettingsButton");
            var page = rig.Manager.Settingspage!.GetComponent<Settingspage>()!;
            page.Volumeslider!.Value = 0.3f;
            // Compared to three decimals, since a value that passes through the slider need not
            // come back bit for bit.
            Assert.Equal(0.3f, AudioListener.Volume, 3);
            rig.Press("FullscreenButton");
            rig.Press("VsyncButton");
            rig.Press("FramecapButton");   // 60 -> 120
            rig.Press("ShadowsButton");    // low -> high
            Assert.True(DisplayOptions.Fullscreen && DisplayOptions.VSync);
            Assert.Equal(120, Time.TargetFrameRate);
            Assert.Equal(ShadowQuality.High, DisplayOptions.Shadows);
            Assert.Equal("HIGH", rig.Engine.FindObject("ShadowsButtonLabel")!.GetComponent<Wreckfield.Platform.UI.Text>()!.Value);
            rig.Press("SoundOn");
            // Muting leaves the chosen 0.3 in the store, which is why it can return at the end.
            Assert.Equal(0f, AudioListener.Volume);
        }

        using var again = new GameRig(scene: null);
        // Swapped in after the new rig is made and before the scene loads, so that scene start
        // reads the kept choices.
        Prefs.Store = store;
        again.Engine.LoadScene("Theme1");
        Assert.Equal(0f, AudioListener.Volume);
        Assert.True(DisplayOptions.Fullscreen && DisplayOptions.VSync);
        Assert.Equal(120, Time.TargetFrameRate);
        Assert.Equal(ShadowQuality.High, DisplayOptions.Shadows);
        again.Seconds(1.4f);
        again.Press("SettingsButton");
        again.Press("SoundOff");
        // Unmuting brings back the stored 0.3, not full volume.
        Assert.Equal(0.3f, AudioListener.Volume, 3);
    }
}
