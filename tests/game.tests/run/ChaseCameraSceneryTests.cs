using System.Numerics;
using Wreckfield.Content.Templates;
using Wreckfield.Game.Level;
using Wreckfield.Game.Vehicle;
using Wreckfield.Platform;
using Wreckfield.Platform.Physics;
using Wreckfield.Platform.Render;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Game.Tests.Run;

/// <summary>The chase camera and what stands between it and the car: a run begun, the car held where it stands.</summary>
[Collection("engine")]
public sealed class ChaseCameraSceneryTests
{
    sealed class Chase : IDisposable
    {
        public readonly GameRig Rig = new GameRig().AtMainMenu();
        public C_Camera Camera => Rig.Manager.playerCamera!;
        public Transform Car => Rig.Manager.playerVehicle!.Transform;

        // Where the sight line starts, and where the rig settles with nothing in the way.
        public Vector3 From => Car.Position + Vector3.UnitY * C_Camera.SightHeight;
        public Vector3 Wanted => Car.Position + Vector3.Transform(new Vector3(0f, Camera.height, -Camera.distance), Mathx.Euler(Camera.rotation));
        public Vector3 Halfway => (From + Wanted) * 0.5f;
        public float Full => Vector3.Distance(From, Wanted);
        public float Away => Vector3.Distance(Camera.Transform.Position, From);

        public Transform Scenery => Rig.Engine.ActiveScene!.RootTransforms.Single(r => r.GameObject.Name == "Scenery");

        public void Start()
        {
            Rig.Press("PlayButton");
            Rig.HoldCar();
            Rig.Seconds(2f);
        }

        public void Dispose() => Rig.Dispose();
    }

    static GameObject Wall(Vector3 at, Vector3 size)
    {
        var wall = new GameObject("Test Wall");
        wall.Transform.Position = at;
        wall.AddComponent<BoxCollider>().Size = size;
        return wall;
    }

    static GameObject Rock(Transform scenery, Vector3 at, Vector3 size)
    {
        var rock = new GameObject("Test Rock", scenery);
        rock.Transform.Position = at;
        rock.AddComponent<MeshFilter>().SharedMesh = MeshFactory.Box(size, Color.White);
        rock.AddComponent<MeshRenderer>();
        return rock;
    }

    // What stands halfway along the view, put there before the run; whether the camera comes in front of it.
    public static TheoryData<string, bool> InTheWay => new()
    {
        { "static wall", true },
        { "scenery rock", true },
        { "scenery cliff along the course", true },
        { "scenery hill the camera would be inside", true },
        { "loose crate", false },
        { "wall brick", false },
    };

    [Theory]
    [MemberData(nameof(InTheWay))]
    public void The_camera_comes_in_front_of_solid_scenery_and_not_of_what_the_car_can_move(string what, bool comesIn)
    {
        using var chase = new Chase();
        Vector3 at = chase.Halfway;
        switch (what)
        {
            case "static wall": Wall(at, new Vector3(4f, 4f, 0.5f)); break;
            case "scenery rock": Rock(chase.Scenery, at, new Vector3(4f, 4f, 0.5f)); break;
            case "scenery cliff along the course": Rock(chase.Scenery, at, new Vector3(300f, 4f, 0.5f)); break;
            // Its face where the wall's is, the rest of it back past the camera.
            case "scenery hill the camera would be inside": Rock(chase.Scenery, at - Vector3.UnitZ * 59.75f, new Vector3(120f, 4f, 120f)); break;
            // A crate falls through the view; a brick of a wall hangs in it, frozen until something hits it.
            case "loose crate": GameObject.Instantiate(ObstacleTemplates.Crate(), at, Quaternion.Identity); break;
            case "wall brick": GameObject.Instantiate(ObstacleTemplates.Brick(0), at, Quaternion.Identity); break;
        }
        chase.Start();
        float full = chase.Full;
        Assert.True(full > 8f, $"the chase camera wants to be {full} m from the car");
        if (comesIn)
        {
            Assert.InRange(chase.Away, CameraSightLine.MinDistance - 0.01f, full * 0.5f - 0.25f - CameraSightLine.Margin + 0.01f);
            Assert.True(chase.Camera.SightLine.Holding);
        }
        else
        {
            Assert.Equal(full, chase.Away, 2);
            Assert.False(chase.Camera.SightLine.Holding);
        }
    }

    // The car slides sideways past a rock that stands beside the view, so the rock crosses the view and leaves it
    // on the other side (as on a curve past a cliff); then a wall's edge grazes the view, in one frame and out the next.
    [Fact]
    public void The_camera_comes_in_and_goes_out_smoothly_and_does_not_shake_on_an_edge()
    {
        using var chase = new Chase();
        // The view runs back along the course, so across it is along x.
        Vector3 across = Vector3.UnitX;
        const float width = 4f, speed = 4f;
        var rock = Rock(chase.Scenery, chase.Halfway + across * 4f, new Vector3(width, 4f, 0.5f));
        chase.Start();
        float full = chase.Full;
        Assert.Equal(full, chase.Away, 2);
        var car = chase.Car;
        float last = chase.Away, biggestStep = 0f;
        bool cameIn = false;
        for (int frame = 0; frame < 150; frame++)
        {
            car.Position += across * (speed / 60f);
            chase.Rig.Frames(1);
            float away = chase.Away;
            biggestStep = MathF.Max(biggestStep, MathF.Abs(away - last));
            last = away;
            // (The rig trails the car by a little: a margin for it.)
            float off = Vector3.Dot(rock.Transform.Position - chase.Halfway, across);
            if (MathF.Abs(off) < width * 0.5f - 0.5f)
            {
                // Across the view: never behind it.
                Assert.True(away < full * 0.5f - 0.25f, $"frame {frame}: the camera is {away} m out, behind the wall");
                cameIn = true;
            }
        }
        Assert.True(cameIn);
        // Coming in began before the wall reached the view, and going out took its time: no frame jumps far.
        Assert.True(biggestStep < 0.8f, $"the camera jumped {biggestStep} m in one frame");
        chase.Rig.Seconds(1f);
        Assert.Equal(full, chase.Away, 2);
        Assert.False(chase.Camera.SightLine.Holding);

        // The edge of a still wall on the view, a few centimetres in and out every frame.
        var wall = Wall(chase.Halfway + across * (width * 0.5f), new Vector3(width, 4f, 0.5f));
        chase.Rig.Seconds(0.5f);
        Assert.True(chase.Camera.SightLine.Holding);
        float settled = chase.Away, widest = 0f;
        for (int frame = 0; frame < 90; frame++)
        {
            wall.Transform.Position = chase.Halfway + across * (width * 0.5f + (frame % 2 == 0 ? 0.03f : -0.03f));
            chase.Rig.Frames(1);
            widest = MathF.Max(widest, MathF.Abs(chase.Away - settled));
        }
        Assert.True(widest < 0.05f, $"the camera moved {widest} m on the grazed edge");

        // Gone: out again, gradually.
        wall.Destroy();
        chase.Rig.Seconds(0.5f);
        Assert.InRange(chase.Away, settled + 0.05f, full - 0.2f);
        chase.Rig.Seconds(1.5f);
        Assert.Equal(full, chase.Away, 2);
    }

    // The run over, the camera circles the wreck 30 m out; a cliff stands 20 m to one side of the car.
    [Fact]
    public void The_camera_circling_the_wreck_stays_on_the_near_side_of_a_cliff()
    {
        using var chase = new Chase();
        var car = chase.Car.Position;
        const float face = 20f;
        Rock(chase.Scenery, car + new Vector3(face + 5f, 10f, 0f), new Vector3(10f, 40f, 120f));
        chase.Start();
        chase.Rig.CrashAt(50f);
        Assert.True(chase.Rig.FramesUntil(() => chase.Rig.Manager.finishMenu is { ActiveInHierarchy: true }, 600), "the run did not end");
        bool held = false;
        float last = chase.Away, biggestStep = 0f;
        for (int frame = 0; frame < 40 * 60; frame++)
        {
            chase.Rig.Frames(1);
            float x = chase.Camera.Transform.Position.X - car.X;
            Assert.True(x < face - 0.3f, $"frame {frame}: the camera is {x} m across, behind the cliff's face at {face} m");
            held |= chase.Camera.SightLine.Holding;
            biggestStep = MathF.Max(biggestStep, MathF.Abs(chase.Away - last));
            last = chase.Away;
        }
        Assert.True(held, "the camera never met the cliff");
        Assert.True(biggestStep < 1f, $"the camera jumped {biggestStep} m in one frame");
    }
}
