using Wreckfield.Content.Templates;
using Wreckfield.Game.Progress;
using Wreckfield.Game.Session;
using Wreckfield.Platform.Store;

namespace Wreckfield.Game.Tests.Vehicle;

/// <summary>A fully upgraded car under the whole booster: the real course and car, throttle then booster held.</summary>
[Collection("engine")]
public sealed class BoostedFlightTests
{
    [Theory]
    [InlineData("Hotrod", 6)]    // its left door swung under the booster and its wheel read it as ground
    [InlineData("Crasher", 1)]
    public void A_fully_upgraded_car_flies_straight_at_steady_drag_lands_and_wrecks_things(string vehicle, int theme)
    {
        // The autoplay bot drives, as a player would: throttle up the run-up, the booster held in flight.
        using var rig = new GameRig(scene: null, autoplayRuns: 1);
        int index = VehicleTemplates.Recipes.Select(r => r.Name).ToList().IndexOf(vehicle);
        Prefs.SetInt(ProgressKeys.EngineLevel, 100);
        Prefs.SetInt(ProgressKeys.BoostLevel, 100);
        Prefs.SetInt(ProgressKeys.BonusLevel, 100);
        Prefs.SetInt(vehicle, 1);
        Prefs.SetInt(ProgressKeys.SelectedVehicle, index);
        for (int t = 1; t <= theme; t++) Prefs.SetInt(ProgressKeys.ThemePrefix + t, 1);
        rig.Engine.LoadScene("Theme" + theme);
        Assert.True(rig.FramesUntil(() => C_GameManager.Instance?.playerVehicle is { Islaunched: true }, 60 * 30), "the car never left the ramp");
        var gm = rig.Manager;
        var car = gm.playerVehicle!;
        var body = car.Rigid!;
        float flightDrag = body.AngularDrag, worstX = 0f, worstDrag = flightDrag;
        Assert.True(rig.FramesUntil(() =>
        {
            if (car.Isonground) return true;
            worstX = MathF.Max(worstX, MathF.Abs(car.Transform.Position.X));
            if (body.AngularDrag != flightDrag) worstDrag = body.AngularDrag;
            return false;
        }, 60 * 30), "the car never came down");
        float heightAtTouchDown = car.Transform.Position.Y;

        Assert.True(worstX < 0.5f, $"{vehicle} drifted {worstX:F1} m off the line in the flight");
        Assert.Equal(flightDrag, worstDrag);
        Assert.True(heightAtTouchDown < 3f, $"{vehicle} was taken to have landed {heightAtTouchDown:F1} m up");
        Assert.True(rig.FramesUntil(() => car.crashScore > 0, 60 * 20), $"{vehicle} hit nothing on Theme{theme}");
    }
}
