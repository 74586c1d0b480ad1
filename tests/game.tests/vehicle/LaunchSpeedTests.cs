using Wreckfield.Content.Templates;
using Wreckfield.Game.Progress;
using Wreckfield.Game.Session;
using Wreckfield.Platform.Input;
using Wreckfield.Platform.Store;

namespace Wreckfield.Game.Tests.Vehicle;

/// <summary>The engine upgrade as the player buys it: the real course, the real cars, full throttle up the run-up.</summary>
[Collection("engine")]
public sealed class LaunchSpeedTests
{
    [Fact]
    public void Every_engine_level_launches_the_first_and_the_last_vehicle_faster_and_launches_once()
    {
        int[] levels = [0, 25, 50, 100];
        var recipes = VehicleTemplates.Recipes;
        foreach (int vehicle in new[] { 0, recipes.Count - 1 })
        {
            var speeds = levels.Select(level => LaunchSpeed(vehicle, recipes[vehicle].Name, level)).ToArray();
            string table = $"{recipes[vehicle].Name}: " + string.Join(", ", levels.Zip(speeds, (l, s) => $"level {l} {s:F1} km/h"));
            for (int i = 1; i < speeds.Length; i++) Assert.True(speeds[i] > speeds[i - 1], table);
            Assert.True(speeds[^1] >= 1.6f * speeds[0], table);
        }
    }

    // One run at an engine level: the speed the run took at the launch, after checking it launched exactly once.
    static float LaunchSpeed(int vehicle, string name, int engineLevel)
    {
        using var rig = new GameRig(scene: null);
        Prefs.SetInt(ProgressKeys.EngineLevel, engineLevel);
        Prefs.SetInt(name, 1);
        Prefs.SetInt(ProgressKeys.SelectedVehicle, vehicle);
        rig.Engine.LoadScene("Theme1");
        rig.AtMainMenu();
        int launches = 0;
        C_GameManager.OnPlayerLaunched += () => launches++;
        rig.Press("PlayButton");
        var input = (ScriptedInput)rig.Engine.GetSystem<InputSystem>()!.Source!;
        input.SetKey(Key.W, true);
        var gm = rig.Manager;
        Assert.True(rig.FramesUntil(() => gm.playerVehicle is { Islaunched: true }, 60 * 20), "the car never left the ramp");
        input.SetKey(Key.W, false);
        rig.Seconds(1f);   // every collider of the car is through the trigger by now
        Assert.Equal(1, launches);
        return gm.launchSpeed;
    }
}
