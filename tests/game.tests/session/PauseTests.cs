/*
 * Drives whole runs through the game rig to check how a run can end or be interrupted. Each test
 * starts at the main menu, presses PlayButton and then advances frames or seconds, so the state it
 * reads depends on the time spent so far. Keys go in through the scripted input and stay down
 * until they are set up again. The pause test follows one path per panel button, while the other
 * two wait out the idle limit on the run-up.
 */
using Wreckfield.Game.Progress;
using Wreckfield.Game.Session;
using Wreckfield.Platform.Input;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Game.Tests.Session;

/// <summary>The ways out of a run: the pause panel and the run that ends by itself.</summary>
[Collection("engine")]
public sealed class PauseTests
{
    static ScriptedInput Input(GameRig rig) => (ScriptedInput)rig.Engine.GetSystem<InputSystem>()!.Source!;

    /// <summary>
    /// Holds the key for one frame and then runs one more with it up, so the press and the release
    /// each get a frame of their own.
    /// </summary>
    static void Tap(GameRig rig, Key key)
    {
        Input(rig).SetKey(key, true);
        rig.Frames(1);
        Input(rig).SetKey(key, false);
        rig.Frames(1);
    }

    [Theory]
    [InlineData("PauseResume")]
    [InlineData("PauseRestart")]
    [InlineData("PauseMainMenu")]
    public void Escape_pauses_the_run_and_the_panel_resumes_it_or_leaves_it_unpaid(string choice)
    {
        using var rig = new GameRig().AtMainMenu();
        rig.Press("PlayButton");
        Input(rig).SetKey(Key.W, true);
        rig.Seconds(1.5f);
        var gm = rig.Manager;
        // Kept to recognise the reload later: the wait below ends once the active scene is a
        // different one and a manager exists again.
        var scene = rig.Engine.ActiveScene;
        int coins = C_API.GetCurrency();

        Tap(rig, Key.Escape);
        Assert.True(gm.isPaused);
        var car = gm.playerVehicle!;
        var frozenAt = car.Transform.Position;
        rig.Seconds(1f);
        Assert.Equal(frozenAt, car.Transform.Position);   // game time stands still under the panel
        Assert.True(rig.Ui.CanPress(choice));

        rig.Press(choice);
        if (choice == "PauseResume")
        {
            Assert.False(gm.isPaused);
            Assert.Equal(1f, Time.TimeScale);
            rig.Seconds(0.5f);
            // W has been down since before the pause, so the car must pull away again without new
            // input, by over 1 m in half a second.
            Assert.True(car.Transform.Position.Z > frozenAt.Z + 1f);
            Assert.True(gm.gameStarted);
            return;
        }
        // Either way the theme loads again with nothing paid; Restart goes straight into a new run.
        Assert.True(rig.FramesUntil(() => rig.Engine.ActiveScene != scene && C_GameManager.Instance != null, 60 * 10), "the theme did not reload");
        rig.Seconds(2.5f);
        Assert.Equal(coins, C_API.GetCurrency());
        Assert.Equal(1f, Time.TimeScale);
        // Read through the rig again because gm was taken before the reload. Each comparison
        // checks both ways: PauseRestart needs a started run and no PlayButton, PauseMainMenu the
        // reverse.
        Assert.Equal(choice == "PauseRestart", rig.Manager.gameStarted);
        Assert.Equal(choice == "PauseMainMenu", rig.Ui.CanPress("PlayButton"));
    }

    [Fact]
    public void A_run_left_standing_on_the_run_up_ends_by_itself_after_ten_seconds()
    {
        using var rig = new GameRig().AtMainMenu();
        rig.Press("PlayButton");
        var gm = rig.Manager;
        rig.Seconds(C_GameManager.IdleRunUpSeconds - 1f);
        Assert.True(gm.gameStarted);
        // One second short of the limit plus 1.5 s lands half a second past it, so the two checks
        // bracket the limit.
        rig.Seconds(1.5f);
        Assert.False(gm.gameStarted);
        Assert.True(rig.FramesUntil(() => rig.Ui.CanPress("RestartButton"), 60 * 3), "no finish screen");
    }

    [Fact]
    public void After_the_idle_end_the_throttle_no_longer_drives_the_car_to_the_ramp()
    {
        using var rig = new GameRig().AtMainMenu();
        rig.Press("PlayButton");
        var gm = rig.Manager;
        rig.Seconds(C_GameManager.IdleRunUpSeconds + 0.5f);
        Assert.False(gm.gameStarted);
        var car = gm.playerVehicle!;
        var parkedAt = car.Transform.Position;

        // Long enough at full throttle to reach the ramp from the start line.
        Input(rig).SetKey(Key.W, true);
        rig.Seconds(20f);
        Input(rig).SetKey(Key.W, false);
        Assert.False(car.Islaunched);
        Assert.False(gm.gameStarted);
        // Distance counts movement in any direction, and the 1 m allowance leaves room for small
        // shifts of the parked car.
        Assert.True(System.Numerics.Vector3.Distance(parkedAt, car.Transform.Position) < 1f, "the finished car drove on");
        Assert.True(rig.Ui.CanPress("RestartButton"), "the finish screen went away");
    }
}
