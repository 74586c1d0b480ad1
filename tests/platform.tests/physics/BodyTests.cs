/*
 * Checks rigid bodies by building small scenes and stepping them with fixed frame times. `Start`,
 * `Ground`, `Box`, `Step` and the `World` and `Run` helpers come from the physics test support. A
 * test creates its bodies inside the callback given to `Start`, keeps them in captured variables,
 * advances the engine with `Run` or `Frame(Step)`, and compares positions and velocities with
 * hand-worked values. The small components `StartsAsleep` and `Pusher` act from inside the
 * engine's own callbacks, where timing matters. Two tests also listen to the static `Log` and
 * restore it afterwards.
 */
using System.Numerics;
using Wreckfield.Platform.Physics;
using Wreckfield.Platform.Scenes;
using static Wreckfield.Platform.Tests.Physics.PhysicsScene;
using Wreckfield.Tests;

namespace Wreckfield.Platform.Tests.Physics;

[Collection("engine")]
public sealed class BodyTests
{
    [Fact]
    public void Jitter2_has_every_collection_the_world_makes_room_in_before_a_crash()
    {
        // The names are Jitter2's own, not public: a version that renames one would quietly bring the allocations back.
        using var world = new Jitter2.World();
        Assert.True(JitterReserve.AllFound(world), "a collection JitterReserve sizes was not found in this Jitter2 (see the warning logged)");
    }

    [Fact]
    public void A_box_at_rest_on_the_ground_stays_still_and_falls_asleep()
    {
        // Assigned inside the scene callback, which has run by the time `Start` returns; `null!`
        // only quiets the compiler until then.
        RigidBody box = null!;
        using var e = Start(_ => { Ground(); box = Box("Box", new Vector3(0f, 0.5f, 0f), mass: 10f); });
        e.Run(3f);
        Assert.True(Vector3.Distance(box.Transform.Position, new Vector3(0f, 0.5f, 0f)) < 0.01f, $"moved to {box.Transform.Position}");
        // The dot product with identity is the cosine of half the turn, so this allows a tilt of
        // about half a degree.
        Assert.True(Quaternion.Dot(box.Transform.Rotation, Quaternion.Identity) > 0.99999f);
        Assert.True(box.IsSleeping);
        Assert.Equal(0, e.World().Stats.ActiveBodies);
    }

    sealed class StartsAsleep : Component
    {
        /// <summary>
        /// Looks the body up on its own object, so the `RigidBody` has to be added before this
        /// component.
        /// </summary>
        protected internal override void OnCreated() => GetComponent<RigidBody>()!.Sleep();
    }

    [Fact]
    public void A_body_put_to_sleep_while_its_object_is_made_starts_asleep_in_the_air()
    {
        RigidBody box = null!;
        using var e = Start(_ =>
        {
            var go = new GameObject("Hanging");
            go.Transform.Position = new Vector3(0f, 5f, 0f);
            go.AddComponent<BoxCollider>();
            box = go.AddComponent<RigidBody>();
            go.AddComponent<StartsAsleep>();
        });
        e.Run(1f);
        Assert.True(box.IsSleeping);
        // There is no ground here, and an awake body would have dropped almost 5 m in this second,
        // so an unchanged height means it never started to fall.
        Assert.Equal(5f, box.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_dropped_box_falls_under_gravity_and_its_transform_follows()
    {
        RigidBody box = null!;
        using var e = Start(_ => box = Box("Box", new Vector3(0f, 100f, 0f)));
        e.Run(1f);
        // Free fall without drag: y = 100 − g t² / 2; Jitter2 applies gravity from a body's second step on,
        // so after 50 steps it has fallen for 49 of them.
        Assert.InRange(box.Transform.Position.Y, 100f - 4.905f - 0.25f, 100f - 4.905f + 0.25f);
        // 49 steps of 0.02 s make 0.98 s of gravity, so the speed is about 9.61 m/s downwards.
        Assert.InRange(box.Velocity.Y, -9.81f * 0.98f - 0.01f, -9.81f * 0.98f + 0.01f);
    }

    [Fact]
    public void A_transform_set_by_code_moves_the_body_before_the_next_step()
    {
        RigidBody box = null!;
        using var e = Start(_ => { Ground(); box = Box("Box", new Vector3(0f, 0.5f, 0f)); });
        e.Run(0.5f);
        box.Transform.Position = new Vector3(10f, 5f, 0f);
        e.Frame(Step);
        // Reads the body's own position, not the transform just written, so it shows that the
        // change reached the physics side.
        Assert.InRange(box.Position.X, 9.99f, 10.01f);
        // The lower bound leaves room for the fall within this one step.
        Assert.InRange(box.Position.Y, 4.9f, 5f);
    }

    [Fact]
    public void Forces_act_in_the_step_they_are_added_in()
    {
        RigidBody box = null!;
        using var e = Start(_ =>
        {
            box = Box("Box", Vector3.Zero, mass: 2f);
            // Gravity and angular drag are switched off so that the pusher's force is the only
            // thing acting on the box.
            box.UseGravity = false;
            box.AngularDrag = 0f;
        });
        box.GameObject.AddComponent<Pusher>().Force = new Vector3(10f, 0f, 0f);
        e.Frame(Step);
        // One step of 10 N on 2 kg: Δv = F dt / m = 0.1 m/s, felt in that same step.
        Assert.InRange(box.Velocity.X, 0.0999f, 0.1001f);
        // The new speed already moves the box in this step: 0.1 m/s × 0.02 s = 0.002 m. Had
        // position been updated before velocity, it would still be 0.
        Assert.InRange(box.Position.X, 0.0019f, 0.0021f);
    }

    sealed class Pusher : Component
    {
        public Vector3 Force;
        /// <summary>
        /// Adds the force again in every physics step, before that step is solved, so the push
        /// lasts as long as the component does.
        /// </summary>
        protected internal override void OnPhysicsStep() => GetComponent<RigidBody>()!.AddForce(Force);
    }

    [Fact]
    public void Drag_slows_per_second_and_frozen_axes_hold()
    {
        RigidBody free = null!, frozen = null!;
        using var e = Start(_ =>
        {
            free = Box("Free", Vector3.Zero);
            free.UseGravity = false;
            free.Drag = 1f;
            frozen = Box("Frozen", new Vector3(5f, 0f, 0f));
            frozen.UseGravity = false;
            frozen.Constraints = RigidBodyConstraints.FreezePositionX | RigidBodyConstraints.FreezeRotation;
        });
        // `free` moves without gravity and with drag 1. `frozen` gets speed along a locked axis,
        // along a free one, and as spin, so one run shows which of them are held back.
        free.Velocity = new Vector3(10f, 0f, 0f);
        frozen.Velocity = new Vector3(3f, 2f, 0f);
        frozen.AngularVelocity = new Vector3(0f, 5f, 0f);
        e.Run(1f);
        // 50 steps of v *= 1 / (1 + 1 × 0.02).
        Assert.InRange(free.Velocity.X, 10f * MathF.Pow(1f / 1.02f, 50) - 0.01f, 10f * MathF.Pow(1f / 1.02f, 50) + 0.01f);
        Assert.Equal(5f, frozen.Position.X, 4);
        // Y is not frozen: 2 m/s for one second gives 2 m, so locking X must not stop the other
        // axes.
        Assert.InRange(frozen.Position.Y, 1.95f, 2.05f);
        Assert.True(Quaternion.Dot(frozen.Rotation, Quaternion.Identity) > 0.99999f);
    }

    [Fact]
    public void Values_that_are_not_numbers_are_refused_and_logged()
    {
        RigidBody box = null!;
        using var e = Start(_ => { Ground(); box = Box("Box", new Vector3(0f, 0.5f, 0f)); });
        e.Run(0.2f);
        ErrorLines.Expect("RigidBody on \"Box\"");
        var errors = new List<string>();
        void Listen(LogLevel level, string message) { if (level == LogLevel.Error) errors.Add(message); }
        Log.Written += Listen;
        // `Log` is static, so its console setting is saved here and put back in the `finally`,
        // together with removing the listener, even if the code in between throws.
        bool quiet = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            // Eight bad writes, each through a different member. Some vectors have a single bad
            // component, and in `AddForceAtPosition` only the point is bad, so one non-finite part
            // must be enough to refuse the call.
            box.Velocity = new Vector3(float.NaN, 0f, 0f);
            box.AngularVelocity = new Vector3(0f, float.PositiveInfinity, 0f);
            box.AddForce(new Vector3(float.NaN, 1f, 0f));
            box.AddTorque(new Vector3(0f, float.NegativeInfinity, 0f), ForceMode.Impulse);
            box.AddForceAtPosition(Vector3.UnitY, new Vector3(float.NaN, 0f, 0f));
            box.Position = new Vector3(0f, float.NaN, 0f);
            box.MovePosition(new Vector3(float.PositiveInfinity, 0f, 0f));
            box.Mass = float.NaN;
            // Steps the world after the bad writes, so a value that slipped through would spread
            // into the pose checked below.
            e.Run(0.5f);
        }
        finally { Log.Written -= Listen; Log.ToConsole = quiet; }
        // One line for each refused call, with nothing further logged while stepping.
        Assert.Equal(8, errors.Count);
        Assert.True(Mathx.IsFinite(box.Position) && Mathx.IsFinite(box.Velocity));
        Assert.InRange(box.Position.Y, 0.45f, 0.55f);
        // The refused NaN leaves the earlier mass in place.
        Assert.Equal(1f, box.Mass);
    }

    [Fact]
    public void A_runaway_body_is_slowed_to_the_speed_bound_once_logged()
    {
        RigidBody box = null!;
        using var e = Start(_ => { box = Box("Bullet", Vector3.Zero); box.UseGravity = false; });
        ErrorLines.Expect("was cut to");
        int errors = 0;
        void Listen(LogLevel level, string message) { if (level == LogLevel.Error) errors++; }
        Log.Written += Listen;
        bool quiet = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            // Two speeds above the bound, in different directions, with steps after each. The body
            // is cut both times, but only one line may be logged, so a runaway body cannot flood
            // the log.
            box.Velocity = new Vector3(5000f, 0f, 0f);
            e.Run(0.1f);
            box.Velocity = new Vector3(0f, 9000f, 0f);
            e.Run(0.1f);
        }
        finally { Log.Written -= Listen; Log.ToConsole = quiet; }
        // Measured after the second burst, so the bound still holds once logging has gone quiet.
        Assert.InRange(box.Velocity.Length(), RigidBody.MaxSpeed - 0.01f, RigidBody.MaxSpeed + 0.01f);
        Assert.Equal(1, errors);
    }

    [Fact]
    public void Stepping_is_deterministic_bit_for_bit()
    {
        // Static, so it captures nothing from the test, and each run builds its own engine and
        // bodies from scratch.
        static float[] Simulate()
        {
            var boxes = new List<RigidBody>();
            using var e = Start(_ =>
            {
                Ground();
                // Boxes start 1.1 m apart in height but are shifted sideways by less than their
                // 0.9 m size, so they land on each other's edges and tumble. The many contacts
                // give any difference in solving order a chance to show.
                for (int i = 0; i < 40; i++)
                    boxes.Add(Box("B" + i, new Vector3((i % 4) * 0.7f, 1f + i * 1.1f, (i / 4 % 3) * 0.6f), size: 0.9f));
            });
            // The highest box starts near 44 m and needs about 3 s to fall, so it too can reach
            // the pile within this time.
            e.Run(4f);
            var poses = new List<float>();
            foreach (var b in boxes)
            {
                Vector3 p = b.Transform.Position;
                Quaternion q = b.Transform.Rotation;
                poses.AddRange([p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W]);
            }
            return poses.ToArray();
        }
        float[] first = Simulate(), second = Simulate();
        Assert.Equal(first.Length, second.Length);
        // Comparing bits is stricter than comparing floats: 0 and -0 are equal as numbers but
        // differ here.
        for (int i = 0; i < first.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(first[i]), BitConverter.SingleToInt32Bits(second[i]));
    }

    [Fact]
    public void A_kinematic_body_moved_by_MovePosition_pushes_a_dynamic_one()
    {
        RigidBody pusher = null!, box = null!;
        using var e = Start(_ =>
        {
            Ground();
            pusher = Box("Pusher", new Vector3(-2f, 0.5f, 0f));
            // A kinematic body goes where it is told, so contact with the box does not slow it.
            pusher.IsKinematic = true;
            box = Box("Box", new Vector3(0f, 0.5f, 0f));
        });
        for (int i = 0; i < 100; i++)
        {
            // 0.04 m per step of 0.02 s is 2 m/s. The last target is -2 + 99 × 0.04 = 1.96, which
            // the range below brackets.
            pusher.MovePosition(new Vector3(-2f + i * 0.04f, 0.5f, 0f));
            e.Frame(Step);
        }
        Assert.InRange(pusher.Position.X, 1.9f, 2.0f);
        // Two 1 m boxes side by side have centres 1 m apart; 0.9 leaves a little room for overlap
        // while still proving that the box was pushed ahead.
        Assert.True(box.Position.X > pusher.Position.X + 0.9f, $"box at {box.Position.X}, pusher at {pusher.Position.X}");
        // `MovePosition` moves the body without leaving a velocity to be read from it afterwards.
        Assert.Equal(Vector3.Zero, pusher.Velocity);
    }
}
