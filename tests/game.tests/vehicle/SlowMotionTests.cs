using System.Text.Json;
using Wreckfield.Content.Autoplay;
using Wreckfield.Game.Vehicle;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Store;

namespace Wreckfield.Game.Tests.Vehicle;

[Collection("engine")]
public sealed class SlowMotionTests(ITestOutputHelper output)
{
    // One autoplay run of Theme1 from a fresh save and the default seed: what it paid, how far it went, the
    // slowest time scale seen and the most slow-motion moments of a run.
    static (int score, float distance, float slowest, int moments) Run(bool slowMotion)
    {
        using var rig = new GameRig(scene: null, autoplayRuns: 1);
        var bot = rig.Engine.GetSystem<AutoplayBot>()!;
        bot.Output = _ => { };
        ImpactSlowMotion.SetSetting(slowMotion);
        rig.Engine.LoadScene("Theme1");
        float slowest = 1f;
        int moments = 0;
        Assert.True(rig.FramesUntil(() =>
        {
            slowest = Math.Min(slowest, Time.TimeScale);
            if (C_GameManagerCar() is { } s) moments = Math.Max(moments, s.Count);
            return rig.Engine.QuitRequested;
        }, 60 * 240));
        Assert.Equal(1f, Time.TimeScale);
        var run = JsonDocument.Parse(Assert.Single(bot.Lines)).RootElement;
        return (run.GetProperty("score").GetInt32(), run.GetProperty("distance").GetSingle(), slowest, moments);
    }

    static ImpactSlowMotion? C_GameManagerCar() =>
        Wreckfield.Game.Session.C_GameManager.Instance?.playerVehicle?.GetComponent<ImpactSlowMotion>();

    [Fact]
    public void Slow_motion_at_the_hard_impacts_pays_the_same_run_as_without_it()
    {
        var with = Run(slowMotion: true);
        var without = Run(slowMotion: false);

        output.WriteLine($"with slow motion: {with}; without: {without}");
        Assert.InRange(with.slowest, 0.24f, 0.3f);
        Assert.InRange(with.moments, 1, 2);
        Assert.Equal(1f, without.slowest);
        // The physics steps are the same fixed steps either way; only what runs per frame sees other frame lengths.
        Assert.InRange(with.distance, without.distance * 0.95f, without.distance * 1.05f);
        Assert.InRange(with.score, without.score * 0.9f, without.score * 1.1f);
    }
}
