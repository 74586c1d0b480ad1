/*
 * Plays one unattended run to its finish screen, notes the balance, score text, wheel pointer and
 * car position, then opens the replay over it and works its speed, play and seek controls. Leaving
 * the replay must restore what was noted without paying the run. Payment comes only with the later
 * restart press, so the order of the steps matters.
 */
using System.Numerics;
using Wreckfield.Game.Progress;
using Wreckfield.Game.Session;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Store;

namespace Wreckfield.Game.Tests.Session;

[Collection("engine")]
public sealed class ReplayViewerTests
{
    [Fact]
    public void The_replay_plays_the_run_back_and_leaves_the_finish_screen_as_it_was_with_the_run_paid_once()
    {
        using var rig = new GameRig().AtMainMenu();
        rig.Press("PlayButton");
        var gm = rig.Manager;
        // Nobody drives: the run ends by itself on the run-up and the finish screen comes up.
        Assert.True(rig.FramesUntil(() => gm.finishMenu!.ActiveInHierarchy, 60 * 20));
        rig.Seconds(0.5f);
        var viewer = gm.GetComponent<C_ReplayViewer>()!;
        var recording = gm.GetComponent<C_RunRecorder>()!.Recording!;
        Assert.True(recording.StepCount > 400);

        int coins = C_API.GetCurrency(), score = gm.score;
        string scoreShown = gm.scoreText[^1].Value;
        float pointer = gm.Pinanimator!.Transform.LocalEulerAngles.Z;
        var car = gm.playerVehicle!.Transform;
        Vector3 carAt = car.Position;

        rig.Press("ReplayButton");
        Assert.True(viewer.IsOpen);
        // Game time stands still while the replay is open, yet the 30 frames below must still move
        // its step index to somewhere between 20 and 40.
        Assert.Equal(0f, Time.TimeScale);
        rig.Frames(30);
        Assert.InRange(viewer.StepIndex, 20, 40);
        rig.Press("ReplaySpeed");
        Assert.Equal(2f, viewer.Speed);
        rig.Press("ReplayPlay");
        Assert.False(viewer.IsPlaying);
        // Seek takes a fraction of the recording: 1 lands on the last step, StepCount - 1.
        viewer.Seek(1f);
        Assert.Equal(recording.StepCount - 1, viewer.StepIndex);
        rig.Frames(10);

        rig.Press("ReplayBack");
        Assert.False(viewer.IsOpen);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(carAt, car.Position);
        Assert.Equal(pointer, gm.Pinanimator.Transform.LocalEulerAngles.Z);
        Assert.Equal(scoreShown, gm.scoreText[^1].Value);
        Assert.Equal(coins, C_API.GetCurrency());

        rig.Press("RestartButton");
        Assert.Equal(coins + score, C_API.GetCurrency());
    }
}
