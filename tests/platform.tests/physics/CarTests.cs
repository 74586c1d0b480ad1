/*
 * Checks how wheel colliders carry, drive, brake and steer a four-wheeled car by comparing its
 * motion with hand-worked physics. Each test builds a scene with Start, which has filled the
 * captured car and wheel variables by the time it returns, then steps the engine with Run or Frame
 * and reads the bodies back. Tests that drive on the ground first run for a second so that the
 * springs settle before any torque is set. Later phases of a test carry on from the state the
 * earlier ones left, so their order matters.
 */
using System.Numerics;
using Wreckfield.Platform.Physics;
using Wreckfield.Platform.Scenes;
using static Wreckfield.Platform.Tests.Physics.PhysicsScene;

namespace Wreckfield.Platform.Tests.Physics;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because the layer
/// table that Start resets is static.
/// </summary>
[Collection("engine")]
public sealed class CarTests
{
    /// <summary>
    /// Gives all the wheels the same motor and brake torque but steers only the first two, which
    /// Car mounts at the front (z = +1.3). Leaving out steer sets those two straight again.
    /// </summary>
    static void Drive(WheelCollider[] wheels, float motor, float brake, float steer = 0f)
    {
        foreach (var w in wheels) { w.MotorTorque = motor; w.BrakeTorque = brake; }
        wheels[0].SteerAngle = wheels[1].SteerAngle = steer;
    }

    [Theory]
    [InlineData(200f)]
    [InlineData(500f)]
    [InlineData(1000f)]
    public void The_car_accelerates_with_its_motor_torque_and_stops_under_the_brake(float torque)
    {
        RigidBody car = null!;
        WheelCollider[] wheels = null!;
        using var e = Start(_ => { Ground(); car = Car(new Vector3(0f, 0.45f, 0f), out wheels); });
        e.Run(1f);
        Drive(wheels, torque, 0f);
        e.Run(3f);
        // Rolling without slip: a = 4 T / (r (m + 4 I / r²)), with the wheels' inertia I = m_w r² / 2.
        float expected = 4f * torque / (0.35f * (1500f + 4f * 50f)) * 3f;
        float speed = car.Velocity.Z;
        // For 500 N·m the formula gives 2000 / (0.35 × 1700) × 3 ≈ 10.1 m/s. The 1700 is the 1,500
        // kg car plus 200 kg for spinning up four wheels of 100 kg each.
        Assert.InRange(speed, expected * 0.9f, expected * 1.05f);
        Assert.InRange(MathF.Abs(car.Velocity.X), 0f, 0.01f);
        wheels[0].GetGroundHit(out var hit);
        Assert.InRange(hit.ForwardSlip, 0.01f, 0.4f);   // driving, gripping

        Drive(wheels, 0f, 3000f);
        e.Run(6f);
        Assert.True(car.Velocity.Length() < 0.01f, $"still moving at {car.Velocity}");
        Vector3 stopped = car.Position;
        // A low speed at one instant could hide a slow creep, so the position is compared across
        // two more seconds with the brake still on.
        e.Run(2f);
        Assert.True(Vector3.Distance(stopped, car.Position) < 0.002f, $"crept from {stopped} to {car.Position}");
        Assert.Equal(0f, wheels[2].Rpm);
    }

    [Fact]
    public void With_traction_control_more_torque_is_always_more_speed_up_to_the_motors_top_speed()
    {
        // Torques far past what the tyres hold: without traction control the wheels spin up and grip falls to the
        // sliding value; with it every step up still gains speed, and none passes the motor's top speed.
        const float top = 30f;
        float[] torques = [400f, 1500f, 3000f, 6000f];
        var speeds = new float[torques.Length];
        // Each torque gets its own engine, disposed at the end of the pass, so no speed or wheel
        // spin carries over to the next one.
        for (int i = 0; i < torques.Length; i++)
        {
            RigidBody car = null!;
            WheelCollider[] wheels = null!;
            using var e = Start(_ => { Ground(); car = Car(new Vector3(0f, 0.45f, 0f), out wheels); });
            foreach (var w in wheels)
            {
                w.TractionControl = true;
                w.MotorTopSpeed = top;
                // The curve's first value, 0.15, is the slip that the check below holds the wheel
                // to, with 0.001 to spare.
                w.ForwardFriction = new WheelFrictionCurve(0.15f, 1.2f, 0.6f, 0.6f, 1f);
            }
            e.Run(1f);
            Drive(wheels, torques[i], 0f);
            e.Run(2.5f);
            speeds[i] = car.Velocity.Z;
            wheels[2].GetGroundHit(out var hit);
            Assert.InRange(hit.ForwardSlip, 0f, 0.151f);
            // Turns rpm into the tread's speed: 2π / 60 gives rad/s and the radius 0.35 gives m/s,
            // so the 30 m/s limit is about 819 rpm.
            Assert.InRange(wheels[2].Rpm * 2f * MathF.PI / 60f * 0.35f, 0f, top);
        }
        for (int i = 1; i < speeds.Length; i++) Assert.True(speeds[i] > speeds[i - 1], string.Join(" < ", speeds));
        Assert.True(speeds[^1] < top);
    }

    [Theory]
    [InlineData(0.5f, 0f)]    // dropped flat onto a small light box under one wheel
    [InlineData(1.5f, 0f)]
    [InlineData(1.5f, 0.2f)]  // the wheel catches the box's edge: its push has a sideways part
    public void A_wheel_landing_on_a_light_loose_object_pushes_it_no_faster_than_the_landing(float drop, float offset)
    {
        RigidBody car = null!, cone = null!;
        using var e = Start(_ =>
        {
            Ground();
            // With no offset the box is centred under the front-left wheel. An offset of 0.2
            // leaves its edge only 0.05 m beyond the wheel's centre, since the box is 0.25 m from
            // centre to side.
            cone = Box("Cone", new Vector3(-0.8f + offset, 0.375f, 1.3f), mass: 4f, size: 0.5f);
            // A hanging wheel reaches 0.6 m below its mount (0.25 travel plus 0.35 radius), so a
            // drop of 0.5 starts the tyre's lowest point 1.1 m up.
            car = Car(new Vector3(0f, 0.45f + 0.75f + drop, 0f), out WheelCollider[] _);
        });
        float fastest = 0f;
        for (int i = 0; i < 150; i++)
        {
            // Steps one frame at a time because the box's peak speed may last only a step; 150
            // frames cover 3 s.
            e.Frame(Step);
            fastest = MathF.Max(fastest, cone.Velocity.Length());
        }
        // The car meets the box at sqrt(2 g h); a box flung faster than that (plus the car's own bounce) was launched.
        float landing = MathF.Sqrt(2f * 9.81f * (drop + 0.5f));
        // A drop of 0.5 gives a landing of about 4.4 m/s and a limit of 10.4; a drop of 1.5 gives
        // 6.3 and 12.3.
        Assert.True(fastest < landing + 6f, $"the box reached {fastest:F1} m/s from a {landing:F1} m/s landing");
    }

    [Fact]
    public void A_parked_car_settles_on_its_springs_without_jitter_and_sleeps()
    {
        RigidBody car = null!;
        WheelCollider[] wheels = null!;
        using var e = Start(_ => { Ground(); car = Car(new Vector3(0f, 0.8f, 0f), out wheels); });
        e.Run(1.5f);
        float load = 0f;
        foreach (var w in wheels) { Assert.True(w.GetGroundHit(out var h)); load += h.Force; }
        // The four wheel forces together must equal the car's weight, 14,715 N, within 3%.
        Assert.InRange(load, 1500f * 9.81f * 0.97f, 1500f * 9.81f * 1.03f);
        Vector3 settled = car.Position;
        e.Run(2f);
        Assert.True(Vector3.Distance(settled, car.Position) < 0.002f, $"moved from {settled} to {car.Position}");
        Assert.True(car.IsSleeping);
        // Resting on its wheels, not on its body: the body box is clear of the ground.
        Assert.True(car.Position.Y > 0.3f);
        // The wheels carry the whole car yet add nothing to the contact count, so zero means that
        // the body box touches nothing.
        Assert.Equal(0, e.World().Stats.Contacts);
    }

    [Fact]
    public void Wheels_added_or_taken_off_while_the_world_runs_hold_the_car_up_from_the_next_step()
    {
        RigidBody car = null!;
        WheelCollider[] wheels = null!;
        using var e = Start(_ =>
        {
            Ground();
            car = Car(new Vector3(0f, 0.8f, 0f), out wheels);
            foreach (var w in wheels) w.GameObject.SetActive(false);
        });
        e.Run(1f);
        // The box's underside is 0.1 m above the car's origin, so the origin lies near -0.1 here,
        // which puts the wheel mounts just under the ground's top.
        float lying = car.Position.Y;     // on its body box
        foreach (var w in wheels) w.GameObject.SetActive(true);
        // The car may have fallen asleep while lying still, and the new wheels can lift it only if
        // it is being simulated.
        car.WakeUp();
        e.Run(1.5f);
        float standing = car.Position.Y;
        Assert.True(standing > lying + 0.1f, $"lay at {lying:F2}, stands at {standing:F2}");
        foreach (var w in wheels) Assert.True(w.GetGroundHit(out _));
        // Taken off again, the body drops back onto its box.
        foreach (var w in wheels) w.GameObject.SetActive(false);
        car.WakeUp();
        e.Run(1f);
        Assert.Equal(lying, car.Position.Y, 0.02f);
    }

    [Fact]
    public void A_braked_car_stands_on_a_slope()
    {
        RigidBody car = null!;
        WheelCollider[] wheels = null!;
        using var e = Start(_ =>
        {
            var slope = Ground();
            slope.Transform.Rotation = Mathx.Euler(-8f, 0f, 0f);   // nose-up slope along +z
            car = Car(new Vector3(0f, 0.9f, 0f), out wheels);
            car.Transform.Rotation = Mathx.Euler(-8f, 0f, 0f);
            // The brakes are set during the build, so the car is never stepped without them.
            Drive(wheels, 0f, 2000f);
        });
        e.Run(2f);
        Vector3 held = car.Position;
        e.Run(3f);
        // On 8° the slope pulls with about 14,715 × sin 8° ≈ 2,050 N, which the braked tyres must
        // hold without sliding.
        Assert.True(Vector3.Distance(held, car.Position) < 0.01f, $"slid from {held} to {car.Position}");
    }

    [Fact]
    public void In_the_air_the_wheels_hang_with_no_slip_and_spin_freely()
    {
        RigidBody car = null!;
        WheelCollider[] wheels = null!;
        using var e = Start(_ => { car = Car(new Vector3(0f, 50f, 0f), out wheels); Drive(wheels, 300f, 0f); });
        e.Run(0.5f);
        foreach (var w in wheels)
        {
            Assert.False(w.IsGrounded);
            Assert.False(w.GetGroundHit(out var hit));
            Assert.Equal(0f, hit.ForwardSlip);
            Assert.Equal(0f, hit.SidewaysSlip);
            // A 100 kg wheel has an inertia of 100 × 0.35² / 2 ≈ 6.1 kg·m², so 300 N·m for half a
            // second gives roughly 230 rpm with no ground to resist it.
            Assert.True(w.Rpm > 100f);
            w.GetWorldPose(out var pos, out _);
            // Hanging at full travel below the mount.
            Assert.InRange(Vector3.Dot(w.Transform.Position - pos, w.Transform.Up), 0.249f, 0.251f);
        }
        // Half a second is 25 steps, and gravity acts from the second, so 24 × 0.02 = 0.48 s of
        // fall shows in the speed.
        Assert.InRange(car.Velocity.Y, -9.81f * 0.48f - 0.05f, -9.81f * 0.48f + 0.05f);
    }

    [Fact]
    public void Steering_turns_the_car_and_a_sideways_slide_skids()
    {
        RigidBody car = null!;
        WheelCollider[] wheels = null!;
        using var e = Start(_ => { Ground(); car = Car(new Vector3(0f, 0.45f, 0f), out wheels); });
        e.Run(1f);
        car.Velocity = new Vector3(0f, 0f, 10f);
        Drive(wheels, 150f, 0f, steer: 15f);
        e.Run(2f);
        Assert.True(car.Transform.Forward.X > 0.3f, $"forward {car.Transform.Forward}");   // turned right
        Assert.True(car.AngularVelocity.Y > 0.2f);

        // Facing the car along +z again while it moves along +x makes the whole motion sideways to
        // the wheels; leftover turning would blur that.
        car.Transform.Rotation = Quaternion.Identity;
        car.AngularVelocity = Vector3.Zero;
        car.Velocity = new Vector3(8f, 0f, 0f);   // straight across its wheels
        Drive(wheels, 0f, 0f);
        e.Frame(Step);
        e.Frame(Step);
        Assert.True(wheels[0].GetGroundHit(out var hit));
        Assert.True(hit.SidewaysSlip > 0.9f, $"sideways slip {hit.SidewaysSlip}");
        e.Run(1f);
        Assert.True(car.Velocity.X < 4f);   // the sliding tyres took at least half the speed in a second
    }
}
