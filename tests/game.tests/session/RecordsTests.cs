using System.Numerics;
using Wreckfield.Content.Scenes;
using Wreckfield.Game.Session;
using Wreckfield.Game.Vehicle;
using Wreckfield.Platform.Physics;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.Store;

namespace Wreckfield.Game.Tests.Session;

[Collection("engine")]
public sealed class RecordsTests
{
    [Theory]
    // records before the run (null: none yet)     caption after a run of 230 m, 20 points (score 250)   best score, best crash after
    [InlineData(null, null, null, "", 250, 20)]                   // a theme's first run sets the records without a fanfare
    [InlineData(300f, 400, 10, "CRASH", 400, 20)]
    [InlineData(200f, 100, 50, "DISTANCE · SCORE", 250, 50)]
    [InlineData(230.5f, 250, 20, "", 250, 20)]                    // equalling a record does not beat it
    public void A_finished_run_keeps_the_records_it_beats_and_says_which_under_new_best(
        float? bestDistance, int? bestScore, int? bestCrash, string caption, int scoreAfter, int crashAfter)
    {
        using var rig = new GameRig().AtMainMenu();
        if (bestDistance is { } d) Prefs.SetFloat("Highestdistance1", d);
        if (bestScore is { } s) Prefs.SetInt("Bestscore1", s);
        if (bestCrash is { } c) Prefs.SetInt("Bestcrash1", c);
        rig.Press("PlayButton");
        var gm = rig.Manager;
        rig.CrashAt(230f, crashScore: 20);
        rig.Seconds(2.4f);

        Assert.True(gm.finishMenu!.ActiveSelf);
        Assert.Equal(250, gm.score);
        Assert.Equal((scoreAfter, crashAfter), (Prefs.GetInt("Bestscore1"), Prefs.GetInt("Bestcrash1")));
        Assert.Equal(caption != "", gm.Newbestobj!.ActiveSelf);
        Assert.Equal(caption, gm.Newbesttext!.Value);
    }

    [Fact]
    public void The_course_shows_the_best_distance_as_a_mark_to_beat_once_the_theme_has_one()
    {
        using var rig = new GameRig();
        Assert.True(rig.FramesUntil(() => rig.Engine.ActiveSceneName == "Theme1"));
        Assert.Null(rig.Engine.FindObject("BestMark"));

        Prefs.SetFloat("Highestdistance1", 150f);
        rig.Engine.LoadScene("Theme1");
        Assert.True(rig.FramesUntil(() => rig.Engine.FindObject("BestMark") != null));
        var mark = rig.Engine.FindObject("BestMark")!;

        var spawn = CourseBuilder.SpawnOf(Themes.All[0]);
        Assert.Equal(spawn.Z + 150f, mark.Transform.Position.Z, 2);
        // Looks only: the mark must not stand in a run's way.
        Assert.Empty(mark.GetComponentsInChildren<Collider>(includeInactive: true));
    }
}
