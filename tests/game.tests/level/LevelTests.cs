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
    [InlineData("body", true)]
    [InlineData("part on the car", true)]
    [InlineData("part gone ahead", false)]
    [InlineData("stranger", false)]
    public void The_finish_line_counts_the_cars_body_or_a_part_close_to_it_and_nothing_else(string who, bool completes)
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
            finish.Transform.Position = new Vector3(0f, 3f, 6f);
            var box = finish.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(8f, 4f, 1f);
            finish.AddComponent<C_Finisher>();

            // The line's trigger hangs above the car's body (y 1 to 5) except where the body is what crosses it, so
            // a part crosses alone: close beside the moving car, or far ahead of a car left standing.
            var car = new GameObject("Car");
            var carBody = car.AddComponent<RigidBody>();
            carBody.UseGravity = false;
            car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1f, 4f);
            if (who != "stranger") car.AddComponent<C_CarController>().COM = car;
            bool bodyMoves = who is "body" or "part on the car";
            if (bodyMoves) carBody.Velocity = new Vector3(0f, 0f, 12f);
            car.Transform.Position = new Vector3(0f, who == "body" ? 3f : 0f, bodyMoves ? 0f : -30f);
            if (who == "body") return;
            var bonnet = new GameObject("Bonnet", car.Transform);
            bonnet.Transform.Position = car.Transform.Position + new Vector3(0f, 2f, bodyMoves ? 1.5f : 26f);
            var body = bonnet.AddComponent<RigidBody>();
            body.UseGravity = false;
            body.Velocity = new Vector3(0f, 0f, 12f);
            bonnet.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 0.1f, 1f);
        }));
        rig.Engine.LoadScene("FinishFixture");
        rig.Seconds(1.2f);
        Assert.Equal(completes, manager!.gameCompleted);
    }

    [Theory]
    [InlineData(25f, true)]   // 90 km/h: scatters the wall and drives on
    [InlineData(3f, false)]   // walking pace: stopped at the wall
    public void A_brick_wall_breaks_under_a_fast_car_and_stops_a_slow_one(float speed, bool through)
    {
        using var rig = new GameRig(scene: null);
        RigidBody? car = null;
        GameObject? wall = null;
        rig.Engine.AddExtraScene(new SceneDefinition("WallFixture", _ =>
        {
            var ground = new GameObject("Ground");
            ground.Transform.Position = new Vector3(0f, -1f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 2f, 200f);
            wall = ObstacleTemplates.Wall("Wall", new Vector3(0f, 0f, 10f), 9, 4);
            // A 1,500 kg car body gliding just clear of the ground, so only the wall slows it.
            var go = new GameObject("Car");
            go.Transform.Position = new Vector3(0f, 0.65f, 0f);
            go.AddComponent<BoxCollider>().Size = new Vector3(1.9f, 1.1f, 4f);
            car = go.AddComponent<RigidBody>();
            car.Mass = 1500f;
            car.UseGravity = false;
            car.Constraints = RigidBodyConstraints.FreezeRotation;
        }));
        rig.Engine.LoadScene("WallFixture");
        rig.Frames(1);
        car!.Velocity = new Vector3(0f, 0f, speed);
        rig.Seconds(through ? 1.5f : 4f);

        var bricks = wall!.GetComponentsInChildren<C_Fragments>();
        int freed = bricks.Count(b => !b.rigid!.IsKinematic);
        if (through)
        {
            // Through the wall at a good part of its speed, bricks knocked loose, not the whole wall swept along.
            Assert.True(car.Position.Z > 14f, $"the car stopped at {car.Position.Z:F1} m");
            Assert.InRange(car.Velocity.Z, 0.5f * speed, speed);
            Assert.InRange(freed, 4, bricks.Length - 4);
        }
        else
        {
            // Its nose stands at the wall's face, give or take a brick's depth pushed back.
            Assert.InRange(car.Position.Z, 7f, 9.5f);
            Assert.InRange(car.Velocity.Z, -0.5f, 0.5f);
        }
    }
}
