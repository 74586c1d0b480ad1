/*
 * Runs the coin balance, theme unlock flags, theme loading and upgrade pricing through the static
 * C_API, C_PrefsX and C_CarController calls, and checks results partly in the Prefs keys behind
 * them. The tests that touch Prefs first build a GameRig with no scene and hold it to the end,
 * because Prefs is static state shared by the calls under test. Several write a key straight into
 * Prefs to set up a stored value, then read it back through the game's calls. The price test is
 * arithmetic only and needs no rig.
 */
using Wreckfield.Game.Progress;
using Wreckfield.Game.Vehicle;
using Wreckfield.Platform.Store;

namespace Wreckfield.Game.Tests.Progress;

[Collection("engine")]
public sealed class ProgressTests
{
    [Fact]
    public void Balance_starts_at_1000_announces_each_change_and_saturates_at_the_32_bit_ends()
    {
        using var rig = new GameRig(scene: null);
        var changes = new List<int>();
        C_API.OnPlayerCoinsChanged += changes.Add;

        Assert.Equal(1000, C_API.GetCurrency());
        // Reading the balance gives the default of 1000 without storing it; the key appears with
        // the first change.
        Assert.False(Prefs.HasKey("Currency"));
        C_API.AddCurrency(50);
        Assert.Equal(1050, Prefs.GetInt("Currency"));
        C_API.ConsumeCurrency(300);
        C_API.ConsumeCurrency(0);
        Assert.Equal(750, C_API.GetCurrency());
        // The event carries the signed change, not the new balance, and a change of zero is still
        // announced.
        Assert.Equal([50, -300, 0], changes);

        // Ten below the top, adding 100 would wrap to a negative balance in unchecked 32-bit
        // arithmetic; it must stop at the limit instead.
        Prefs.SetInt("Currency", int.MaxValue - 10);
        C_API.AddCurrency(100);
        Assert.Equal(int.MaxValue, C_API.GetCurrency());
        Prefs.SetInt("Currency", int.MinValue + 10);
        C_API.ConsumeCurrency(100);
        Assert.Equal(int.MinValue, C_API.GetCurrency());
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void A_flag_is_true_only_when_it_holds_exactly_1(int stored, bool expected)
    {
        using var rig = new GameRig(scene: null);
        Prefs.SetInt("Theme4", stored);
        Assert.Equal(expected, C_API.CheckLevel(4));
        // The default passed is true, so false for 0, 2 and -1 shows that a stored integer
        // overrides the default.
        Assert.Equal(expected, C_PrefsX.GetBool("Theme4", true));
    }

    [Fact]
    public void Absent_and_mistyped_values_read_as_their_defaults()
    {
        using var rig = new GameRig(scene: null);
        Assert.True(C_PrefsX.GetBool("Nothing", true));
        Assert.False(C_PrefsX.GetBool("Nothing", false));
        Prefs.SetString("Currency", "lots");
        Prefs.SetString("Theme2", "1");
        Assert.Equal(1000, C_API.GetCurrency());
        Assert.False(C_API.CheckLevel(2));
    }

    [Fact]
    public void A_balance_saved_as_a_fraction_keeps_its_whole_coins_and_is_warned_about_once()
    {
        using var rig = new GameRig(scene: null);
        var warnings = new List<string>();
        void Listen(Platform.LogLevel level, string message) { if (level == Platform.LogLevel.Warning && message.Contains("coin balance")) warnings.Add(message); }
        Platform.Log.Written += Listen;
        try
        {
            Prefs.SetFloat("Currency", 2500.4f);
            Assert.Equal(2500, C_API.GetCurrency());
            // The second read still finds the fraction, as reading does not rewrite it, so the
            // single warning covers repeated reads.
            Assert.Equal(2500, C_API.GetCurrency());
            C_API.AddCurrency(10);
            Assert.Equal(2510, Prefs.GetInt("Currency")); // the next change stores it as a whole number again
            Assert.Single(warnings);
        }
        finally
        {
            Platform.Log.Written -= Listen;
        }
    }

    [Fact]
    public void Highest_theme_is_the_last_set_flag_and_unlocks_stop_below_the_scene_count()
    {
        using var rig = new GameRig(scene: null);
        Assert.Equal(1, C_API.Gethighestthemeunlocked);
        C_PrefsX.SetBool("Theme1", true);
        // Theme2 stays unset: the result is the highest set flag, not the end of an unbroken run.
        C_PrefsX.SetBool("Theme3", true);
        Assert.Equal(3, C_API.Gethighestthemeunlocked);

        Assert.Equal(11, rig.Engine.SceneCount);
        C_API.UnlockLevel(10);
        C_API.UnlockLevel(11);
        Assert.True(C_API.CheckLevel(10));
        Assert.False(Prefs.HasKey("Theme11"));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(10)]
    public void NextLevel_outside_themes_1_to_9_does_nothing(int index)
    {
        using var rig = new GameRig(scene: null);
        C_API.NextLevel(index);
        Assert.False(Prefs.HasKey("SelectedScene"));
        Assert.Null(rig.Engine.PendingLoad);
    }

    [Fact]
    public void NextLevel_9_stores_the_choice_and_loads_theme_9()
    {
        using var rig = new GameRig(scene: null);
        C_API.NextLevel(9);
        Assert.Equal(9, Prefs.GetInt("SelectedScene"));
        // The load is only pending here; the scene becomes active once frames run.
        Assert.Equal("Theme9", rig.Engine.PendingLoad?.SceneName);
        Assert.True(rig.FramesUntil(() => rig.Engine.ActiveSceneName == "Theme9"));
    }

    /// <summary>
    /// The prices fit a tenth of the maximum plus nine tenths scaled by level, with level held to
    /// 0..100 and fractions dropped: level 10 of 5000 is 500 + 450 = 950, and level 0 of 1999 is
    /// 199.9, so 199. A negative maximum costs 0.
    /// </summary>
    [Theory]
    [InlineData(0, 5000, 500)]
    [InlineData(10, 5000, 950)]
    [InlineData(50, 5000, 2750)]
    [InlineData(100, 5000, 5000)]
    [InlineData(0, 1999, 199)]
    [InlineData(-5, 5000, 500)]
    [InlineData(1000, 5000, 5000)]
    [InlineData(37, 0, 0)]
    [InlineData(0, -800, 0)]
    [InlineData(100, int.MaxValue, int.MaxValue)]
    public void Upgrade_price_climbs_from_a_tenth_to_the_full_maximum(int level, int maximum, int expected) =>
        Assert.Equal(expected, C_CarController.NextUpgradePrice(level, maximum));
}
