/*
 * Lets the autoplay bot play whole games through the interface and judges them by the JSON lines
 * it writes, one for each run. Both tests build a GameRig without a scene, so that the bot can be
 * found and its output silenced before Theme1 loads, then step frames until the bot asks the
 * engine to quit. The lines and the values saved in Prefs are checked while the rig lives, because
 * disposing it takes the store away.
 */
using System.Text.Json;
using Wreckfield.Content.Autoplay;
using Wreckfield.Content.Scenes;
using Wreckfield.Platform.Store;
using Wreckfield.Tests;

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

        // The limit is 60 * 240 = 14,400 frames, four minutes of game time. FramesUntil returns
        // false beyond it, so a bot that gets stuck fails here instead of hanging the test.
        Assert.True(rig.FramesUntil(() => rig.Engine.QuitRequested, 60 * 240));
        Assert.Equal(0, rig.Engine.ExitCode);
        Assert.Equal(2, bot.Lines.Count);

        var runs = bot.Lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        var course = Themes.All[0];
        foreach (var run in runs)
        {
            Assert.Equal("Theme1", run.GetProperty("theme").GetString());
            // The wallet must grow by exactly the score, so no other income or purchase may fall
            // between the two coin readings.
            Assert.Equal(run.GetProperty("score").GetInt32(), run.GetProperty("coinsAfter").GetInt32() - run.GetProperty("coinsBefore").GetInt32());
            // A real run: off the end of the ramp, and short of a finish line an unupgraded car cannot reach.
            Assert.InRange(run.GetProperty("distance").GetSingle(), course.RunUpLength + course.RampLength, course.CourseLength);
            Assert.True(run.GetProperty("launchSpeed").GetSingle() > 60f);
        }
        // Between the runs the cheapest upgrade (a 360-coin first step) was bought on the main menu.
        Assert.Equal(runs[0].GetProperty("coinsAfter").GetInt32() - 360, runs[1].GetProperty("coinsBefore").GetInt32());
        float best = runs.Max(r => r.GetProperty("distance").GetSingle());
        // The saved best and the distance in the line need only agree to within 0.06 m, which
        // leaves room for a figure rounded to one decimal.
        Assert.InRange(Prefs.GetFloat("Highestdistance1") - best, -0.06f, 0.06f);
    }

    [Fact]
    public void On_a_fresh_save_the_autoplay_follows_the_tutorial_to_its_end()
    {
        // Six crashes in a row: a fragment flung too fast now and then is caught, logged and played on.
        ErrorLines.Expect("was cut to");
        using var rig = new GameRig(scene: null, autoplayRuns: 6, tutorial: true);
        var bot = rig.Engine.GetSystem<AutoplayBot>()!;
        bot.Output = _ => { };
        rig.Engine.LoadScene("Theme1");

        Assert.True(rig.FramesUntil(() => rig.Engine.QuitRequested, 60 * 600));
        Assert.Equal(0, rig.Engine.ExitCode);
        var runs = bot.Lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        // The steps must come in this order, one for each of the six runs. The next two checks
        // rely on it: index 4 is the theme step, driven in Theme2, and index 5 the vehicle step,
        // driven in something other than the Crasher.
        Assert.Equal(["first-run", "engine", "booster", "bonus", "theme-played", "vehicle"], runs.Select(r => r.GetProperty("tutorial").GetString()));
        Assert.Equal("Theme2", runs[4].GetProperty("theme").GetString());
        Assert.NotEqual("Crasher", runs[5].GetProperty("vehicle").GetString());
        Assert.All(GameRig.TutorialKeys, k => Assert.Equal("true", Prefs.GetString(k)));
        Assert.Equal(1, Prefs.GetInt("_EngineLevel"));
        Assert.Equal(1, Prefs.GetInt("_BoostLevel"));
        Assert.Equal(1, Prefs.GetInt("_BonusLevel"));
    }
}
