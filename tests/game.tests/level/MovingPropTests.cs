/*
 * Tests things that move or switch by themselves: background cars, course traffic, the garage
 * lighting and timed pop-ups. Most tests add a small fixture scene holding only the component in
 * question, keep a reference to it from the scene's build step, load the scene and step frames by
 * the clock. Traffic also needs the static launch event, which the tests invoke themselves once
 * the scene is running. The lighting test and the last one use the game's real scenes instead.
 */
using System.Numerics;
using Wreckfield.Game.Level;
using Wreckfield.Game.Vehicle;
using Wreckfield.Platform;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Physics;
using Wreckfield.Platform.Render;
using Wreckfield.Platform.Scenes;
using Wreckfield.Tests;

namespace Wreckfield.Game.Tests.Level;

[Collection("engine")]
public sealed class MovingPropTests
{
    const float Step = 5f / 60f; // a prop at the default speed, one frame

    /// <summary>
    /// Every row starts exactly on its limit, and both the jump and one step of driving fall in the
    /// first frame. For Right, the limit of 40 gives -10 - 40 = -50, then 0.083 more, about
    /// -49.917. For Left, the limit of -40 gives 10 + 40 = 50, then 0.083 less.
    /// </summary>
    [Theory]
    //          direction  limit  reset  start x, z   x, z after the first frame
    [InlineData(1, 40f, 0f, 40f, 7f, -50f + Step, 7f)]     // Right: jumps to -10 - limit
    [InlineData(0, -40f, 0f, -40f, 7f, 50f - Step, 7f)]    // Left: jumps to 10 - limit
    [InlineData(2, 100f, -20f, 3f, 100f, 3f, -20f + Step)] // Forward: jumps to the reset z, x from the start
    [InlineData(3, -30f, 60f, 3f, -30f, 3f, 60f - Step)]   // Reverse
    public void A_background_car_past_its_limit_jumps_to_its_restart_point_and_drives_on(
        int direction, float limit, float reset, float x, float z, float expectedX, float expectedZ)
    {
        using var rig = new GameRig(scene: null);
        Movecar? car = null;
        rig.Engine.AddExtraScene(new SceneDefinition("MovecarFixture", _ =>
        {
            var go = new GameObject("Background Car");
            go.Transform.Position = new Vector3(x, 1.5f, z);
            car = go.AddComponent<Movecar>();
            car.Currentdirection = (Movecar.Direction)direction;
            car.Limitvalue = limit;
            car.Resetpos = reset;
        }));
        rig.Engine.LoadScene("MovecarFixture");

        rig.Frames(1);
        var p = car!.Transform.Position;
        // Three decimals are fine enough to show a single step of 0.083, so a car that jumped
        // without driving on would fail.
        Assert.Equal(expectedX, p.X, 3);
        Assert.Equal(1.5f, p.Y, 3);
        Assert.Equal(expectedZ, p.Z, 3);

        // It keeps going the same way without jumping again.
        rig.Frames(30);
        var q = car.Transform.Position;
        // Thirty steps make 2.5 m. A second jump would put tens of metres between the two points.
        Assert.Equal(30 * Step, Vector3.Distance(p, q), 2);
    }

    [Fact]
    public void A_background_car_whose_restart_point_lies_past_its_limit_drives_on_instead_of_twitching_in_place()
    {
        using var rig = new GameRig(scene: null);
        Movecar? car = null;
        var errors = new List<string>();
        void Listen(LogLevel level, string line) { if (level == LogLevel.Error) errors.Add(line); }
        rig.Engine.AddExtraScene(new SceneDefinition("MovecarFixture", _ =>
        {
            // Limit and reset both at their defaults: every wrap would land past the limit again.
            car = new GameObject("Background Car").AddComponent<Movecar>();
            car.Currentdirection = Movecar.Direction.Forward;
        }));
        // Declares the error line, since an undeclared one fails the test. The listener is
        // separate and counts the lines: sixty frames must log it once, not once a frame.
        ErrorLines.Expect("does not wrap");
        Log.Written += Listen;
        try
        {
            rig.Engine.LoadScene("MovecarFixture");
            rig.Frames(60);
        }
        finally { Log.Written -= Listen; }
        // Sixty frames at 5 m/s from the origin make 5 m, so the car drove the whole time without
        // being sent back.
        Assert.Equal(5f, car!.Transform.Position.Z, 1);
        Assert.Single(errors);
    }

    // Flat ground and, on it, traffic cars: real bodies that the component moves.
    static AIcarontrack TrafficCar(string name, float x, float z, AIcarontrack.Direction direction, float limit)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(x, 0f, z);
        var body = go.AddComponent<RigidBody>();
        body.Mass = 1100f;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.8f, 1.3f, 4.3f);
        // Puts the underside at 0.66 - 0.65 = 0.01 above the object's origin, so the car starts
        // just clear of the ground and not inside it.
        box.Center = new Vector3(0f, 0.66f, 0f);
        var drive = go.AddComponent<AIcarontrack>();
        drive.Currentdirection = direction;
        drive.Limitvalue = limit;
        // The component moves the body it is given here, which must be the one on its own object.
        drive.rigidbodyobj = body;
        return drive;
    }

    /// <summary>
    /// A box 2 m thick centred at -1, so its top lies at y 0, where the traffic cars are placed.
    /// </summary>
    static void Ground()
    {
        var ground = new GameObject("Ground").AddComponent<BoxCollider>();
        ground.Size = new Vector3(200f, 2f, 200f);
        ground.Center = new Vector3(0f, -1f, 0f);
    }

    [Fact]
    public void Traffic_waits_for_the_launch_then_drives_to_its_limit_and_stops_there()
    {
        using var rig = new GameRig(scene: null);
        AIcarontrack? car = null;
        rig.Engine.AddExtraScene(new SceneDefinition("TrafficFixture", _ =>
        {
            Ground();
            car = TrafficCar("Traffic", 0f, 0f, AIcarontrack.Direction.Forward, 8f);
        }));
        rig.Engine.LoadScene("TrafficFixture");
        rig.Seconds(1f);
        Assert.Equal(0f, car!.Transform.Position.Z, 1);

        // Stands in for the player's launch. It comes after a second of frames, which has already
        // shown that the car waits.
        C_CarController.isvehiclelaunchedevent!.Invoke();
        rig.Seconds(1f);
        // A precision of 0 compares whole metres. Without its limit the car would reach about 15 m
        // after three seconds; the 0.2 m allowed beyond 8 covers a step or two of overshoot.
        Assert.Equal(5f, car.Transform.Position.Z, 0);
        rig.Seconds(2f);
        Assert.InRange(car.Transform.Position.Z, 8f, 8.2f);
    }

    [Fact]
    public void Traffic_hit_by_a_body_or_by_anything_on_the_obstacle_layer_stays_stopped_until_the_next_launch()
    {
        using var rig = new GameRig(scene: null);
        AIcarontrack? up = null, down = null, intoBlock = null;
        rig.Engine.AddExtraScene(new SceneDefinition("TrafficFixture", _ =>
        {
            Ground();
            // Two cars driving at each other, and one driving into a fixed block on the obstacle layer.
            up = TrafficCar("Up", 0f, -10f, AIcarontrack.Direction.Forward, 50f);
            // The noses start 20 - 4.3 = 15.7 m apart and close at 10 m/s, so they meet after
            // about 1.6 s, within the 3 s run. The limits of 50 and -50 are out of reach in that
            // time, so only the hit can stop them.
            down = TrafficCar("Down", 0f, 10f, AIcarontrack.Direction.Reverse, -50f);
            intoBlock = TrafficCar("Into Block", 20f, 0f, AIcarontrack.Direction.Forward, 50f);
            var block = new GameObject("Block");
            block.Transform.Position = new Vector3(20f, 1f, 6f);
            block.AddComponent<BoxCollider>().Size = new Vector3(3f, 2f, 1f);
            // The block has no rigid body, so its layer is what must stop the car. The gap from
            // nose to block is 5.5 - 2.15 = 3.35 m, about 0.7 s of driving.
            block.Layer = AIcarontrack.StopLayerA;
        }));
        rig.Engine.LoadScene("TrafficFixture");
        rig.Frames(10);
        C_CarController.isvehiclelaunchedevent!.Invoke();
        rig.Seconds(3f);

        foreach (var car in new[] { up!, down!, intoBlock! }) Assert.False(car.isStartnow, car.Name);
        float upZ = up!.Transform.Position.Z, blockedZ = intoBlock!.Transform.Position.Z;
        rig.Seconds(1f);
        // A car still driving would gain about 5 m in this second; half a metre leaves room for
        // settling after the hit.
        Assert.True(up.Transform.Position.Z < upZ + 0.5f);
        Assert.True(intoBlock.Transform.Position.Z < blockedZ + 0.5f);

        C_CarController.isvehiclelaunchedevent!.Invoke();
        // Checked without stepping a frame, so the flag must be set by the event call itself.
        Assert.True(up.isStartnow);
    }

    [Fact]
    public void Opening_the_garage_switches_to_the_showroom_rig_and_a_white_ambient_and_closing_it_brings_the_theme_back()
    {
        using var rig = new GameRig().AtMainMenu();
        var lights = rig.Engine.FindFirst<Lightcontroller>()!;
        Color theme = RenderSettings.AmbientColor;
        Assert.Equal(theme, lights.Themecolor);
        // If the theme's ambient were white already, the check for white in the garage would prove
        // nothing.
        Assert.NotEqual(Color.White, theme);

        rig.Press("GarageButton");
        rig.Seconds(0.5f);
        Assert.True(lights.Upgradelights!.ActiveSelf);
        Assert.False(lights.Nomrallights!.ActiveSelf);
        Assert.Equal(Color.White, RenderSettings.AmbientColor);
        // The theme's lights are off at this point, so a sun must come from what is still lit.
        Assert.NotNull(Light.Sun);

        rig.Press("GarageBack");
        rig.Seconds(0.5f);
        Assert.False(lights.Upgradelights.ActiveSelf);
        Assert.True(lights.Nomrallights.ActiveSelf);
        Assert.Equal(theme, RenderSettings.AmbientColor);
    }

    [Fact]
    public void A_pop_up_hides_a_set_time_after_its_latest_showing_however_often_it_is_shown()
    {
        using var rig = new GameRig(scene: null);
        GameObject? popup = null;
        rig.Engine.AddExtraScene(new SceneDefinition("PopupFixture", _ =>
        {
            popup = new GameObject("Popup");
            popup.AddComponent<Disableit>().Timevalue = 1f;
        }));
        rig.Engine.LoadScene("PopupFixture");
        // The loop below ends at about 1.1 s, past the 1 s that the first showing was due to last,
        // so a timer left over from it would hide the pop-up too early.
        rig.Seconds(0.6f);
        // Shown again and again, every frame for half a second.
        for (int i = 0; i < 30; i++)
        {
            // Switching off and on within one frame makes each pass a new showing, which must
            // start the time afresh.
            popup!.SetActive(false);
            popup.SetActive(true);
            rig.Frames(1);
        }
        // The last showing began one frame before the loop ended, so this reaches about 0.92 s of
        // its 1 s and the pop-up is still up. The next 0.2 s takes it past the end.
        rig.Seconds(0.9f);
        Assert.True(popup!.ActiveSelf);
        rig.Seconds(0.2f);
        Assert.False(popup.ActiveSelf);
    }

    [Fact]
    public void Every_theme_has_cars_on_its_roads_and_traffic_on_the_course_that_a_crash_pays_for()
    {
        // One rig goes through all ten themes, so the theme's name in the messages tells which one
        // fell short.
        using var rig = new GameRig(scene: null);
        for (int n = 1; n <= 10; n++)
        {
            rig.Engine.LoadScene("Theme" + n);
            rig.Frames(2);
            Assert.True(rig.Engine.FindAll<Movecar>().Count >= 4, "Theme" + n);
            var traffic = rig.Engine.FindAll<AIcarontrack>();
            Assert.True(traffic.Count >= 2, "Theme" + n);
            foreach (var car in traffic)
            {
                Assert.False(car.rigidbodyobj!.IsKinematic);
                Assert.NotNull(car.GetComponent<BoxCollider>());
                Assert.True(car.GetComponent<C_Obstable>()!.points > 0);
                // Traffic sits on a layer that stops other traffic, and pays points through its
                // C_Obstable. It must also be standing still here, because no launch has been
                // invoked.
                Assert.Equal(AIcarontrack.StopLayerA, car.GameObject.Layer);
                Assert.False(car.isStartnow);
            }
        }
    }
}
