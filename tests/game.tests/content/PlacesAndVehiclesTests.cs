/*
 * Holds the themes and vehicles to the content rules, then proves them by playing. The first tests
 * feed ContentRules the real descriptions and deliberately broken copies of them, and look for the
 * fault in the messages returned. The later ones build a GameRig: one inspects the vehicles in the
 * garage list, and the others let the autoplay bot drive a named vehicle in a named theme and read
 * the JSON line it leaves. In those runs the developer panel flag and the bot are set up after the
 * rig and before the scene loads.
 */
using System.Text.Json;
using Wreckfield.Content;
using Wreckfield.Content.Autoplay;
using Wreckfield.Content.Scenes;
using Wreckfield.Content.Templates;
using Wreckfield.Game.Progress;
using Wreckfield.Game.Screens;
using Wreckfield.Game.Tutorial;
using Wreckfield.Platform;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.Store;
using static Wreckfield.Content.Scenes.ObstacleKind;
using static Wreckfield.Content.Scenes.SetPieceShape;

namespace Wreckfield.Game.Tests.Content;

[Collection("engine")]
public sealed class PlacesAndVehiclesTests
{
    [Fact]
    public void Every_theme_and_vehicle_description_is_sound_and_the_roster_keeps_its_saved_names_in_order()
    {
        Assert.Equal(10, Themes.All.Count);
        Assert.Equal(Enumerable.Range(1, 10), Themes.All.Select(t => t.Number));
        Assert.Empty(Themes.All.SelectMany(ContentRules.Check));
        Assert.Empty(ContentRules.CheckRoster(VehicleTemplates.Recipes));
        Assert.Equal(["Crasher", "Bruiser", "Hotrod"], VehicleTemplates.Recipes.Take(3).Select(r => r.Name));
        Assert.Equal(6, VehicleTemplates.Recipes.Count);
        // Ten places: no two themes share their scenery set.
        Assert.Equal(10, Themes.All.Select(t => t.Scenery).Distinct().Count());
    }

    /// <summary>
    /// The sound description that each broken one is copied from. The with expressions make altered
    /// copies and leave the shared theme list as it was. Being theme 1, it also fixes the prefix
    /// expected on every message.
    /// </summary>
    static readonly ThemeDescription Good = Themes.All[0];

    /// <summary>
    /// Each row pairs part of the expected message with a theme broken in one respect. The NaN rows
    /// matter because every ordered comparison with NaN is false, so a rule written as "refuse if
    /// below the minimum" would let it through.
    /// </summary>
    public static TheoryData<string, ThemeDescription> BadThemes() => new()
    {
        { "would stand on the run-up or the ramp", Good with { Obstacles = Good.Obstacles with { LandingStartZ = 8f } } },
        { "would stand on the run-up or the ramp", Good with { Obstacles = Good.Obstacles with { Tower = new(Stack, Crate, 3), TowerZ = -20f } } },
        { "is shorter than its run-up, ramp and landing", Good with { CourseLength = 60f } },
        { "is shorter than its run-up, ramp and landing", Good with { RampLength = 400f, RampHeight = 4f } },
        { "the run-up must be at least", Good with { RunUpLength = float.NaN } },
        { "the ramp's kick must be 0 to", Good with { RampKick = float.NaN } },
        { "the ramp's lip throws the car up at more than", Good with { RampLength = 8f, RampHeight = 5f, RampKick = 0.2f } },
        { "bends up too tightly", Good with { RampLength = 12f, RampKick = 0.6f } },
        { "gravity must be above 0", Good with { Gravity = 0f } },
        { "walls are laid from blocks", Good with { Obstacles = Good.Obstacles with { Cycle = [new(Wall, Crate, 8)] } } },
        { "only box-shaped things stack", Good with { Obstacles = Good.Obstacles with { Cycle = [new(Stack, Barrel, 3)] } } },
        { "blocks only make walls", Good with { Obstacles = Good.Obstacles with { Cycle = [new(Row, Brick, 3)] } } },
        { "has no set pieces", Good with { Obstacles = Good.Obstacles with { Cycle = [] } } },
    };

    [Theory]
    [MemberData(nameof(BadThemes))]
    public void A_theme_description_that_would_build_a_broken_course_is_refused(string fault, ThemeDescription theme)
    {
        var problems = ContentRules.Check(theme);
        // One bad value may break several rules, so the fault has only to be among the problems,
        // but every problem must name the theme it belongs to.
        Assert.Contains(problems, p => p.Contains(fault, StringComparison.Ordinal));
        Assert.All(problems, p => Assert.StartsWith("theme 1 (Dust Bowl): ", p));
    }

    [Theory]
    [InlineData(0f, 1000f, "mass")]
    [InlineData(float.NaN, 1000f, "mass")]
    [InlineData(1500f, 0f, "torque")]
    [InlineData(1500f, float.PositiveInfinity, "torque")]
    [InlineData(1500f, -5f, "torque")]
    public void A_vehicle_that_could_not_move_is_refused(float mass, float torque, string fault)
    {
        // Slot 1 is the Bruiser, which the expected message names. Both values are replaced in
        // each row, and the row's fault says which of the two is the bad one; the other is a
        // plausible figure.
        var recipe = VehicleTemplates.Recipes[1] with { Mass = mass, MotorTorque = torque };
        Assert.Contains(ContentRules.Check(recipe), p => p.StartsWith("vehicle Bruiser: its " + fault, StringComparison.Ordinal));
    }

    [Fact]
    public void A_roster_that_renames_reorders_or_underprices_is_refused()
    {
        var r = VehicleTemplates.Recipes;
        // One list breaks three rules at once: the Bruiser sits in slot 0 and is not free, and the
        // Hauler at 50 costs less than the Hotrod just before it.
        var problems = ContentRules.CheckRoster([r[1], r[0] with { Price = 100 }, r[2], r[3] with { Price = 50 }]);
        Assert.Contains(problems, p => p.Contains("slot 0 must stay the Crasher"));
        Assert.Contains(problems, p => p.Contains("the first vehicle must be free"));
        Assert.Contains(problems, p => p.Contains("the Hauler must cost more than the Hotrod"));
    }

    [Fact]
    public void Every_vehicle_template_has_its_body_wheels_and_breakable_parts_and_a_silhouette_of_its_own()
    {
        using var rig = new GameRig();
        var list = C_PlayerVehicles.Instance!.vehicles;
        // Compares names in sequence, so the garage must list the vehicles in the same order as
        // the recipes.
        Assert.Equal(VehicleTemplates.Recipes.Select(x => x.Name), list.Select(v => v.carController!.GameObject.Name));
        foreach (var v in list) Assert.Empty(ContentRules.Check(v.carController!));
        // Six machines, not one car in six paints: the bodies differ in size, the tyres and weights spread wide.
        var bodies = list.Select(v => v.carController!.deformableMeshFilters[0].SharedMesh!.Bounds.Size).ToArray();
        // Only height and length count, rounded to 0.1, so bodies of 1.38 and 1.42 in height are
        // the same there. Two vehicles that differ in width alone would fail.
        Assert.Equal(6, bodies.Select(b => (MathF.Round(b.Y, 1), MathF.Round(b.Z, 1))).Distinct().Count());
        var radii = list.Select(v => v.carController!.wheels[0].wheelCollider!.Radius).ToArray();
        Assert.True(radii.Max() >= 2f * radii.Min());
    }

    // Each theme once, and every vehicle among them: the bot takes the vehicle in the garage (bought with the
    // developer panel's coins in the first six themes, on a watched free try in the last four), drives, and the
    // run pays what it scored.
    public static TheoryData<int, string, bool> Runs()
    {
        var data = new TheoryData<int, string, bool>();
        // The remainder wraps the roster round: with six vehicles, themes 1 to 6 take slots 0 to 5
        // and themes 7 to 10 take slots 0 to 3 again. The last value turns the developer panel on
        // for the first six.
        for (int n = 1; n <= 10; n++) data.Add(n, VehicleTemplates.Recipes[(n - 1) % VehicleTemplates.Recipes.Count].Name, n <= 6);
        return data;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_run_in_every_theme_and_with_every_vehicle_goes_a_real_distance_and_pays_its_score(int theme, string vehicle, bool dev)
    {
        using var rig = new GameRig(scene: null);
        // Building the rig resets the game's statics, so this is set afterwards, and before the
        // scene loads so that the panel can show from the start.
        DeveloperPanel.ShowAtStart = dev;
        // The rig's own autoplayRuns option cannot name a vehicle, so the bot is installed by
        // hand, for one run.
        AutoplayBot.Install(rig.Host, 1, vehicle);
        var bot = rig.Engine.GetSystem<AutoplayBot>()!;
        bot.Output = _ => { };
        rig.Engine.LoadScene("Theme" + theme);

        Assert.True(rig.FramesUntil(() => rig.Engine.QuitRequested, 60 * 240));
        Assert.Equal(0, rig.Engine.ExitCode);
        // Assert.Single fails unless there is exactly one line, and hands that line back for
        // parsing.
        var run = JsonDocument.Parse(Assert.Single(bot.Lines)).RootElement;
        Assert.Equal("Theme" + theme, run.GetProperty("theme").GetString());
        Assert.Equal(vehicle, run.GetProperty("vehicle").GetString());
        Assert.True(run.GetProperty("distance").GetSingle() > 60f, $"the run ended {run.GetProperty("distance").GetSingle()} m out");
        int score = run.GetProperty("score").GetInt32();
        Assert.True(score > 0);
        Assert.Equal(score, run.GetProperty("coinsAfter").GetInt32() - run.GetProperty("coinsBefore").GetInt32());
        // A free try leaves the vehicle locked.
        if (!dev && vehicle != VehicleTemplates.CrasherName) Assert.False(C_PrefsX.GetBool(vehicle, false));
    }

    // A new save still has its tutorial, which keeps the garage shut; told to drive one vehicle with the
    // developer panel shown, the bot skips the tutorial there, so even the first run is in that vehicle.
    [Fact]
    public void On_a_new_save_the_bot_skips_the_tutorial_from_the_developer_panel_and_drives_the_vehicle_named()
    {
        using var rig = new GameRig(scene: null, tutorial: true);
        DeveloperPanel.ShowAtStart = true;
        AutoplayBot.Install(rig.Host, 1, "Dasher");
        var bot = rig.Engine.GetSystem<AutoplayBot>()!;
        bot.Output = _ => { };
        rig.Engine.LoadScene("Theme3");

        Assert.True(rig.FramesUntil(() => rig.Engine.QuitRequested, 60 * 240));
        var run = JsonDocument.Parse(Assert.Single(bot.Lines)).RootElement;
        // The tutorial field must already hold the done step in the first run's line, which shows
        // that the skip came before the run and not after it.
        Assert.Equal(("Theme3", "Dasher", Tutorialscript.DoneStep),
            (run.GetProperty("theme").GetString(), run.GetProperty("vehicle").GetString(), run.GetProperty("tutorial").GetString()));
        // Skipping must save all the flags, as finishing would, or the tutorial would come back on
        // the next start.
        Assert.All(GameRig.TutorialKeys, key => Assert.Equal("true", Prefs.GetString(key, "")));
    }
}
