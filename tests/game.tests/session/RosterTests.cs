/*
 * Drives the garage through its buttons and checks which vehicle is shown, which button it offers
 * and what reaches the stored preferences. Each test starts in InGarage with a chosen balance,
 * then browses, buys, tries or selects. The vehicle on show, the vehicle owned and the vehicle
 * stored as the choice are separate states, and the tests check that one does not leak into
 * another. The rig, the preferences and the game manager's static members are shared state, so the
 * classes sit in one xUnit collection and do not run in parallel with each other.
 */
using Wreckfield.Game.Progress;
using Wreckfield.Game.Services;
using Wreckfield.Game.Session;
using Wreckfield.Platform.Physics;
using Wreckfield.Platform.Services;
using Wreckfield.Platform.Store;

namespace Wreckfield.Game.Tests.Session;

[Collection("engine")]
public sealed class RosterTests
{
    static GameRig InGarage(int balance = 1000)
    {
        var rig = new GameRig().AtMainMenu();
        // The tests count on a fresh rig holding 1000 coins, so only the difference is added: a
        // balance of 2999 adds 1999.
        if (balance != 1000) C_API.AddCurrency(balance - 1000);
        rig.Press("GarageButton");
        rig.Seconds(0.5f);
        return rig;
    }

    static string Shown(C_GameManager gm) => gm.playerVehicle!.GameObject.Name;

    /// <summary>
    /// Looks at the whole roster rather than the selected vehicle, so a previous vehicle left
    /// active shows up as a second name.
    /// </summary>
    static string[] ActiveVehicles(C_GameManager gm) =>
        gm.allPlayerVehicles.Where(v => v.GameObject.ActiveSelf).Select(v => v.GameObject.Name).ToArray();

    [Fact]
    public void Browsing_wraps_round_both_ends_of_the_roster_and_shows_one_vehicle_at_a_time_with_its_buy_or_drive_button()
    {
        using var rig = InGarage();
        var gm = rig.Manager;
        Assert.Equal(6, gm.allPlayerVehicles.Length);
        Assert.Equal(["Crasher"], ActiveVehicles(gm));
        Assert.True(gm.selectVehicleButton!.GameObject.ActiveSelf);

        // One step back from index 0 wraps to 5, the last of six; the next step forward wraps to
        // 0, and six more presses go full circle.
        rig.Press("PrevVehicle");
        Assert.Equal((5, "Mammoth"), (gm.selectedVehicle, Shown(gm)));
        Assert.Equal(["Mammoth"], ActiveVehicles(gm));
        Assert.False(gm.selectVehicleButton.GameObject.ActiveSelf);
        Assert.True(gm.buyVehicleButton!.GameObject.ActiveSelf);
        Assert.Equal("Buy Vehicle 26000", gm.buyVehicleButton.GameObject.GetComponentInChildren<Platform.UI.Text>()!.Value);
        // An exact match: a vehicle on show has these three locks and no others.
        Assert.Equal(RigidbodyLocks, gm.playerVehicle!.GetComponent<RigidBody>()!.Constraints);

        rig.Press("NextVehicle");
        Assert.Equal((0, "Crasher"), (gm.selectedVehicle, Shown(gm)));
        for (int i = 0; i < 6; i++) rig.Press("NextVehicle");
        Assert.Equal((0, "Crasher"), (gm.selectedVehicle, Shown(gm)));
    }

    [Fact]
    public void Drive_confirms_the_vehicle_and_leaves_the_garage_for_the_main_menu()
    {
        using var rig = InGarage(balance: 20000);
        var gm = rig.Manager;
        rig.Press("NextVehicle");
        rig.Press("BuyVehicle");
        rig.Press("SelectVehicle");
        rig.Seconds(0.6f);

        // The choice is stored as a roster index, so 1 means Bruiser, and the run started below
        // must use it.
        Assert.Equal(1, Prefs.GetInt("SelectedVehicle"));
        Assert.False(gm.vehicleSelectMenu!.ActiveSelf);
        Assert.True(gm.mainMenu!.ActiveSelf);
        rig.Press("PlayButton");
        Assert.Equal("Bruiser", Shown(gm));
    }

    static readonly RigidBodyConstraints RigidbodyLocks =
        RigidBodyConstraints.FreezePositionX | RigidBodyConstraints.FreezeRotationY | RigidBodyConstraints.FreezeRotationZ;

    /// <summary>
    /// Bruiser costs 3000. A balance of 3000 buys it and leaves 0; 2999 is refused and stays 2999,
    /// with the buy button still up.
    /// </summary>
    [Theory]
    [InlineData(3000, true, 0)]
    [InlineData(2999, false, 2999)]
    public void A_vehicle_is_bought_with_exactly_its_price_and_not_with_a_coin_less(int balance, bool bought, int balanceAfter)
    {
        using var rig = InGarage(balance);
        var gm = rig.Manager;
        rig.Press("NextVehicle");
        Assert.Equal("Bruiser", Shown(gm));

        rig.Press("BuyVehicle");

        Assert.Equal(balanceAfter, C_API.GetCurrency());
        Assert.Equal(bought, C_PrefsX.GetBool("Bruiser", false));
        Assert.Equal(bought, gm.selectVehicleButton!.GameObject.ActiveSelf);
        Assert.Equal(!bought, gm.buyVehicleButton!.GameObject.ActiveSelf);
        if (!bought) return;

        rig.Press("SelectVehicle");
        Assert.Equal(1, Prefs.GetInt("SelectedVehicle"));
        Assert.Equal("Bruiser", Shown(gm));
    }

    [Fact]
    public void A_free_try_drives_the_locked_vehicle_in_this_run_only_and_is_never_stored_as_the_choice()
    {
        using var rig = InGarage();
        var gm = rig.Manager;
        rig.Press("NextVehicle");
        rig.Press("TryVehicle");
        Assert.Equal(AdKind.Rewarded, HouseAds.Showing?.Kind);
        // Raises the reward by hand in place of watching the advert; the try is granted a couple
        // of frames later, while the advert is still open.
        AdManager.Instance!.OnRewardedEarned(null, new AdReward("try", 1));
        rig.Frames(2);
        Assert.Equal(1, C_GameManager.Tryfreecarindex);
        Assert.True(gm.selectVehicleButton!.GameObject.ActiveSelf);
        Assert.True(rig.FramesUntil(() => rig.Ui.CanPress(HouseAdCard.CloseButtonName)));
        rig.Press(HouseAdCard.CloseButtonName); // the garage is under the advert until it is closed
        rig.Frames(2);

        rig.Press("SelectVehicle");
        // Selecting a vehicle on trial writes no preference at all, though it stays on show back
        // at the main menu.
        Assert.False(Prefs.HasKey("SelectedVehicle"));
        rig.Press("GarageBack");
        rig.Seconds(0.5f);
        Assert.Equal("Bruiser", Shown(gm));

        rig.Press("PlayButton");
        // Starting the run uses up the try: the index returns to -1, but the vehicle already on
        // show stays and can be driven.
        Assert.Equal(-1, C_GameManager.Tryfreecarindex);
        Assert.True(gm.playerVehicle!.isControllable);
        Assert.Equal("Bruiser", Shown(gm));

        // The next scene (here the same theme again) shows the last vehicle the player owns.
        gm.Restart(false);
        // The load takes some frames, and until it is done the static instance can still be the
        // old manager. Waiting for a different one that already has a vehicle keeps the next check
        // off the old scene.
        Assert.True(rig.FramesUntil(() => C_GameManager.Instance is { } next && next != gm && next.playerVehicle != null));
        Assert.Equal("Crasher", Shown(rig.Manager));
        Assert.False(C_PrefsX.GetBool("Bruiser", false));
    }
}
