/*
 * Loads each scene of the build and requires a clean start: no error logged and no reference
 * reported by ContentValidator. A second test breaks two references on purpose, to show that an
 * empty report means something.
 */
using Wreckfield.Content;
using Wreckfield.Platform;

namespace Wreckfield.Game.Tests.Content;

[Collection("engine")]
public sealed class SceneContentTests
{
    public static TheoryData<string> BuildScenes()
    {
        var data = new TheoryData<string> { "AdManager" };
        for (int n = 1; n <= 10; n++) data.Add("Theme" + n);
        return data;
    }

    [Theory]
    [MemberData(nameof(BuildScenes))]
    public void Every_scene_of_the_build_loads_without_an_error_and_with_every_reference_the_game_relies_on_set(string name)
    {
        var errors = new List<string>();
        void Listen(LogLevel level, string line) { if (level == LogLevel.Error) errors.Add(line); }
        // Attached before the rig is built, so that errors from start-up and loading count too.
        // Log.Written is static, so the listener is removed in the finally block or it would go on
        // collecting during later tests.
        Log.Written += Listen;
        try
        {
            using var rig = new GameRig(name);
            rig.Frames(2);
            var scene = rig.Engine.ActiveScene!;
            Assert.Equal(name, scene.Name);
            Assert.Empty(errors);
            Assert.Empty(ContentValidator.Validate(scene));
            // Objects that outlive a scene change belong to a scene of their own, which the check
            // above does not reach.
            Assert.Empty(ContentValidator.Validate(rig.Engine.PersistentScene));
        }
        finally { Log.Written -= Listen; }
    }

    [Fact]
    public void The_validator_names_a_reference_left_unset()
    {
        using var rig = new GameRig();
        // Plants one unset field and one hole in an array. The count of exactly two also shows
        // that the rest of the scene is reported as sound.
        rig.Manager.upgradeBoost = null;
        rig.Manager.cashText[1] = null!;
        var problems = ContentValidator.Validate(rig.Engine.ActiveScene!);
        Assert.Equal(2, problems.Count);
        Assert.Contains(problems, p => p.EndsWith("C_GameManager.upgradeBoost is not set"));
        Assert.Contains(problems, p => p.EndsWith("C_GameManager.cashText has nothing in slot 1"));
    }
}
