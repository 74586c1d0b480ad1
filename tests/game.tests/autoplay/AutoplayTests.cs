using System.Text.Json;
using Wreckfield.Content.Autoplay;
using Wreckfield.Platform.Store;

namespace Wreckfield.Game.Tests.Autoplay;

[Collection("engine")]
public sealed class AutoplayTests
{
    [Fact]
    public void Two_runs_played_through_the_interface_pay_their_score_buy_an_upgrade_between_them_and_keep_the_best_distance()
    {
        using var rig = new GameRig(scene: null, autoplayRuns: 2);
        var bot = rig.Engine.GetSystem<AutoplayBot>()!;
        bot.Output = _ => { };
        rig.Engine.LoadScene("Theme1");

        Assert.True(rig.FramesUntil(() => rig.Engine.QuitRequested, 60 * 240));
        Assert.Equal(0, rig.Engine.ExitCode);
        Assert.Equal(2, bot.Lines.Count);

        var runs = bot.Lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        foreach (var run in runs)
        {
            Assert.Equal("Theme1", run.GetProperty("theme").GetString());
            Assert.Equal(run.GetProperty("score").GetInt32(), run.GetProperty("coinsAfter").GetInt32() - run.GetProperty("coinsBefore").GetInt32());
            Assert.InRange(run.GetProperty("distance").GetSingle(), 100f, 400f);
            Assert.True(run.GetProperty("launchSpeed").GetSingle() > 60f);
        }
        // Between the runs the cheapest upgrade (a 360-coin first step) was bought in the garage.
        Assert.Equal(runs[0].GetProperty("coinsAfter").GetInt32() - 360, runs[1].GetProperty("coinsBefore").GetInt32());
        float best = runs.Max(r => r.GetProperty("distance").GetSingle());
        Assert.InRange(Prefs.GetFloat("Highestdistance1") - best, -0.06f, 0.06f);
    }
}
