using System.Numerics;
using Wreckfield.Content.Templates;
using Wreckfield.Game.Level;
using Wreckfield.Game.Session;
using Wreckfield.Game.Vehicle;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Physics;
using Wreckfield.Platform.Scenes;
using Wreckfield.Tests;

namespace Wreckfield.Game.Tests.Level;

[Collection("engine")]
public sealed class LevelTests
{
    [Theory]
    [InlineData(true, false)]   // a loose brick dropped on a frozen one
    [InlineData(false, true)]   // a crate dropped on it
    public void A_frozen_fragment_is_released_by_anything_but_another_fragment(bool dropAFragment, bool released)
    {
        using var rig = new GameRig(scene: null);
        C_Fragments? frozen = null;
        rig.Engine.AddExtraScene(new SceneDefinition("FragmentFixture", _ =>
        {
            var brick = GameObject.Instantiate(ObstacleTemplates.Brick(0), new Vector3(0f, 0.25f, 0f), Quaternion.Identity);
            frozen = brick.GetComponent<C_Fragments>();
            var falling = GameObject.Instantiate(dropAFragment ? ObstacleTemplates.Brick(1) : ObstacleTemplates.Crate(), new Vector3(0f, 2.5f, 0f), Quaternion.Identity);
            var body = falling.GetComponent<RigidBody>()!;
            body.IsKinematic = false;
            body.Velocity = new Vector3(0f, -6f, 0f);
            if (falling.GetComponent<C_Obstable>() is { } o) o.isSleeping = false;
        }));
        rig.Engine.LoadScene("FragmentFixture");
        rig.Seconds(1f);
        Assert.Equal(!released, frozen!.rigid!.IsKinematic);
    }

    [Theory]
    [InlineData("part", true)]
    [InlineData("stranger", false)]
    public void The_finish_line_counts_the_car_or_a_part_still_on_it_and_nothing_else(string who, bool completes)
    {
        using var rig = new GameRig(scene: null);
        ErrorLines.Expect("is not named \"Theme\" and a number");
        C_GameManager? manager = null;
        rig.Engine.AddExtraScene(new SceneDefinition("FinishFixture", _ =>
        {
            // A manager that only holds the flag: switched off, it runs no start-up of its own.
            var gm = new GameObject("Game Manager");
            manager = gm.AddComponent<C_GameManager>();
            manager.Enabled = false;

            var finish = new GameObject("Finish");
            finish.Transform.Position = new Vector3(0f, 0f, 6f);
            var box = finish.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(8f, 4f, 1f);
            finish.AddComponent<C_Finisher>();

            var car = new GameObject("Car");
            if (who == "part") car.AddComponent<C_CarController>().COM = car;
            var bonnet = new GameObject("Bonnet", car.Transform);
            var body = bonnet.AddComponent<RigidBody>();
            body.UseGravity = false;
            body.Velocity = new Vector3(0f, 0f, 12f);
            bonnet.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 0.1f, 1f);
        }));
        rig.Engine.LoadScene("FinishFixture");
        rig.Seconds(1.2f);
        Assert.Equal(completes, manager!.gameCompleted);
    }
}
