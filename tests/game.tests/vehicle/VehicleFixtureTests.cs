/*
 * Builds tiny scenes in code to test single rules of the car: which trigger launches it, what load
 * tears a part off, and how crash sounds start and end. Each test registers a scene whose builder
 * creates the car and its props, loads it, runs it for a set time and reads the results. The
 * builders hand the car out through a captured variable, which is null until the scene has loaded.
 * GlidingCar supplies the car for all of them.
 */
using System.Numerics;
using Wreckfield.Game.Level;
using Wreckfield.Game.Vehicle;
using Wreckfield.Platform.Audio;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Physics;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Game.Tests.Vehicle;

/// <summary>Small physics fixtures for what the demo course cannot isolate: which trigger launches, when a part tears off.</summary>
[Collection("engine")]
public sealed class VehicleFixtureTests
{
    /// <summary>A body-only car: a box with the vehicle component, gliding along +z without gravity.</summary>
    static C_CarController GlidingCar(float speed)
    {
        var go = new GameObject("Car");
        var body = go.AddComponent<RigidBody>();
        body.Mass = 1500f;
        body.UseGravity = false;
        go.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1f, 4f);
        var car = go.AddComponent<C_CarController>();
        car.COM = new GameObject("COM", go.Transform);
        body.Velocity = new Vector3(0f, 0f, speed);
        return car;
    }

    /// <summary>
    /// Puts the launcher on the holder, but the trigger box on the holder or on a child. With
    /// markerOnParent the object the car touches has no launcher of its own, and that must not
    /// launch. The box is 6 wide, so a car 1.8 wide gliding along the middle cannot miss it.
    /// </summary>
    static void Trigger(string name, float z, bool markerOnParent)
    {
        var holder = new GameObject(name);
        var t = markerOnParent ? new GameObject("Trigger", holder.Transform) : holder;
        t.Transform.Position = new Vector3(0f, 0f, z);
        var box = t.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(6f, 4f, 1f);
        holder.AddComponent<C_Launcher>();
    }

    [Theory]
    [InlineData("own", 1)]
    [InlineData("parent", 0)]
    [InlineData("two own", 1)]
    public void Only_a_trigger_whose_own_object_carries_the_launcher_launches_and_only_once_a_run(string layout, int launches)
    {
        using var rig = new GameRig(scene: null);
        C_CarController? car = null;
        rig.Engine.AddExtraScene(new SceneDefinition("LaunchFixture", _ =>
        {
            car = GlidingCar(20f);
            Trigger("Launch A", 8f, markerOnParent: layout == "parent");
            if (layout == "two own") Trigger("Launch B", 16f, markerOnParent: false);
        }));
        int notices = 0;
        C_CarController.isvehiclelaunchedevent += () => notices++;
        rig.Engine.LoadScene("LaunchFixture");
        // At 20 units a second the car covers about 30 in this time, which takes it through the
        // triggers at 8 and 16 and past the 20 checked below.
        rig.Seconds(1.5f);
        // The launch event is static. The reset comes before the checks, so a failed one does not
        // leave this test's state to the next.
        C_CarController.ResetStatics();

        Assert.Equal(launches, notices);
        Assert.Equal(launches > 0, car!.Islaunched);
        Assert.True(car.Transform.Position.Z > 20f); // it went through them all
    }

    /// <summary>
    /// The joint's strength is 2000, so one pull is three times above it and the other well below.
    /// </summary>
    [Theory]
    [InlineData(6000f, true)]
    [InlineData(600f, false)]
    public void A_part_tears_off_only_under_a_load_above_its_strength(float pull, bool breaks)
    {
        using var rig = new GameRig(scene: null);
        C_CarController? car = null;
        RigidBody? part = null;
        rig.Engine.AddExtraScene(new SceneDefinition("JointFixture", _ =>
        {
            car = GlidingCar(0f);
            // A kinematic car does not give way, so the pull loads the joint instead of dragging
            // the car along.
            car.GetComponent<RigidBody>()!.IsKinematic = true;
            var door = new GameObject("Door", car.Transform);
            door.Transform.LocalPosition = new Vector3(1.2f, 0f, 0f);
            part = door.AddComponent<RigidBody>();
            part.Mass = 30f;
            part.UseGravity = false;
            door.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.8f, 1.2f);
            var joint = door.AddComponent<ConfigurableJoint>();
            joint.ConnectedBody = car.GetComponent<RigidBody>();
            // Set before the car starts, because the check below expects the car to have saved
            // this motion as the joint's design.
            joint.AngularXMotion = Wreckfield.Platform.Physics.JointMotion.Limited;
            joint.HighAngularXLimit = 80f;
            car.detachableJoints = [new C_CarController.DetachableJoint { joint = joint, strength = 2000 }];
            door.AddComponent<Puller>().Force = new Vector3(pull, 0f, 0f);
        }));
        rig.Engine.LoadScene("JointFixture");
        rig.Seconds(0.5f);

        var dj = car!.detachableJoints[0];
        Assert.Equal(Wreckfield.Platform.Physics.JointMotion.Limited, dj.jointMotionAngularX); // the design was saved
        Assert.Equal(breaks ? 1 : 0, car.PartsBroken);
        // The door starts at x = 1.2. Once free, 6000 on a mass of 30 speeds it up by 200 units
        // per second squared, so it is soon past 2; a door that holds stays near its place.
        Assert.Equal(breaks, part!.Transform.Position.X > 2f);
    }

    /// <summary>
    /// An audio output that plays nothing and counts only the starts of the clip named "crash", so
    /// other sounds of the car do not disturb the number.
    /// </summary>
    sealed class CountingOutput : IAudioOutput
    {
        public int Starts;
        public void Start(int voice, AudioClip clip, bool loop, float startSeconds) { if (clip.Name == "crash") Starts++; }
        public void Update(int voice, float gain, float pitch, float pan, bool paused) { }
        public void Stop(int voice) { }
        public void EndFrame() { }
    }

    [Fact]
    public void Every_hit_a_quarter_second_apart_sounds_as_a_one_shot_that_goes_when_its_clip_ends()
    {
        using var rig = new GameRig(scene: null);
        var output = new CountingOutput();
        rig.Engine.GetSystem<AudioSystem>()!.Output = output;
        C_CarController? car = null;
        const int Cones = 8;
        rig.Engine.AddExtraScene(new SceneDefinition("CrashSoundFixture", _ =>
        {
            car = GlidingCar(20f);
            // 0.6 s clips, a hit every 0.25 s: up to three play at once, under the cap of four.
            car.crashClip = [AudioClip.Create("crash", 22050, new float[13230])];
            for (int i = 0; i < Cones; i++)
            {
                // Zig-zag, so a cone knocked ahead misses the next one and the car meets each in turn.
                var cone = new GameObject("Cone");
                // The cones stand at z = 6, 11 and so on up to 41, and 5 units at speed 20 make
                // the quarter second. An x of 0.6 is inside the car's half width of 0.9, so both
                // sides are hit.
                cone.Transform.Position = new Vector3(i % 2 == 0 ? -0.6f : 0.6f, 0f, 6f + i * 5f);
                cone.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
                var body = cone.AddComponent<RigidBody>();
                // Against the car's 1500 this mass hardly slows it, which keeps the hits evenly
                // spaced.
                body.Mass = 1f;
                body.UseGravity = false;
            }
        }));
        rig.Engine.LoadScene("CrashSoundFixture");
        rig.Frames(2);
        // The sources the car already has are the baseline; those above it are one-shots.
        int sources = car!.GetComponentsInChildren<AudioSource>(true).Length, most = sources;
        for (int i = 0; i < 180; i++)
        {
            rig.Frames(1);
            // Counted after each frame, because one-shot sources come and go and a count at the
            // end would miss the peak.
            most = Math.Max(most, car.GetComponentsInChildren<AudioSource>(true).Length);
        }
        rig.Frames(60); // the last clip ends

        Assert.Equal(Cones, output.Starts);
        Assert.InRange(most - sources, 1, C_CarController.MaxCrashSounds);
        // Back at the baseline, so the sources made for the hits are removed and do not pile up
        // over a run.
        Assert.Equal(sources, car.GetComponentsInChildren<AudioSource>(true).Length);
    }

    /// <summary>
    /// Pulls on its own object's body with a constant force. The force is added anew on each
    /// physics step, which makes it a steady load and not a single push. The object needs a
    /// RigidBody, or the step throws.
    /// </summary>
    sealed class Puller : Component
    {
        public Vector3 Force;
        protected override void OnPhysicsStep() => GetComponent<RigidBody>()!.AddForce(Force);
    }
}
