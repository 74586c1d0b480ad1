/*
 * Checks that joints hold bodies together, break under load, limit rotation and stop joined bodies
 * from colliding. Each test adds the joint to a box while the scene is being built, steps the
 * engine, and reads back positions, forces and speeds. Gravity is the load in the breaking test
 * and is switched off for the moving bodies in the others, so that only the joint and the applied
 * torque act on them.
 */
using System.Numerics;
using Wreckfield.Platform.Physics;
using Wreckfield.Platform.Scenes;
using static Wreckfield.Platform.Tests.Physics.PhysicsScene;

namespace Wreckfield.Platform.Tests.Physics;

[Collection("engine")]
public sealed class JointTests
{
    // A 10 kg box hangs from the world on a joint: it carries the box's weight, 98.1 N.
    [Theory]
    [InlineData(0.8f, true)]
    [InlineData(1.25f, false)]
    public void A_joint_breaks_above_its_break_force_and_holds_below(float strengthOverWeight, bool breaks)
    {
        RigidBody box = null!;
        FixedJoint joint = null!;
        Recorder onBox = null!;
        using var e = Start(_ =>
        {
            box = Box("Hanging", new Vector3(0f, 10f, 0f), mass: 10f);
            joint = box.GameObject.AddComponent<FixedJoint>();
            // No connected body is set, so the joint ties the box to the world, at the middle of
            // its top face.
            joint.Anchor = new Vector3(0f, 0.5f, 0f);
            // A factor of 0.8 gives a limit of 78.5 N, which the weight exceeds; 1.25 gives 122.6
            // N, which it does not reach.
            joint.BreakForce = 98.1f * strengthOverWeight;
            onBox = box.GameObject.AddComponent<Recorder>();
        });
        e.Run(2f);
        Assert.Equal(breaks ? 1 : 0, onBox.Breaks);
        // A broken joint is removed from its object, so its existence tells the two cases apart.
        Assert.Equal(!breaks, joint.Exists);
        if (breaks)
        {
            Assert.InRange(onBox.BreakForce, 98.1f * 0.8f, 98.1f * 1.2f);
            // Once free, the box falls nearly 20 m in 2 s, so even a late break leaves time to
            // pass below 5.
            Assert.True(box.Position.Y < 5f);
        }
        else
        {
            Assert.InRange(joint.CurrentForce, 98.1f * 0.99f, 98.1f * 1.01f);
            Assert.InRange(box.Position.Y, 9.99f, 10.01f);
        }
    }

    [Fact]
    public void A_configurable_joint_limits_its_hinge_and_frees_it_when_told()
    {
        RigidBody door = null!;
        ConfigurableJoint hinge = null!;
        using var e = Start(_ =>
        {
            var frame = Box("Frame", new Vector3(0f, 2f, 0f), mass: 100f);
            frame.IsKinematic = true;
            door = Box("Door", new Vector3(0.6f, 2f, 0f), mass: 20f);
            door.UseGravity = false;
            hinge = door.GameObject.AddComponent<ConfigurableJoint>();
            hinge.ConnectedBody = frame;
            // The door's centre is 0.6 m from the frame's, so this anchor puts the hinge at the
            // frame's centre, (0, 2, 0).
            hinge.Anchor = new Vector3(-0.6f, 0f, 0f);
            hinge.XMotion = hinge.YMotion = hinge.ZMotion = JointMotion.Locked;
            hinge.AngularXMotion = hinge.AngularZMotion = JointMotion.Locked;
            hinge.AngularYMotion = JointMotion.Limited;
            hinge.AngularYLimit = 30f;
        });
        e.Run(0.2f);
        door.AddTorque(new Vector3(0f, 200f, 0f), ForceMode.Impulse);
        e.Run(1f);
        // The door may swing either way, so the yaw is taken as a difference from zero without its
        // sign.
        float yaw = MathF.Abs(Mathx.DeltaAngle(0f, door.Transform.EulerAngles.Y));
        // The door may go slightly past its 30° limit or swing back from it, hence the wide band.
        Assert.InRange(yaw, 20f, 36f);
        Assert.InRange(Vector3.Distance(door.Transform.TransformPoint(new Vector3(-0.6f, 0f, 0f)), new Vector3(0f, 2f, 0f)), 0f, 0.02f);
        // The hinge may bend about y only.
        Assert.InRange(MathF.Abs(door.Transform.Up.Y), 0.999f, 1f);

        hinge.AngularYMotion = JointMotion.Free;
        door.AddTorque(new Vector3(0f, 200f, 0f), ForceMode.Impulse);
        e.Run(1f);
        Assert.True(door.AngularVelocity.Length() > 1f, "the freed door should swing on");
    }

    [Fact]
    public void Bodies_held_by_a_joint_do_not_collide_with_each_other()
    {
        RigidBody a = null!, b = null!;
        using var e = Start(_ =>
        {
            a = Box("A", new Vector3(0f, 5f, 0f));
            b = Box("B", new Vector3(0.5f, 5f, 0f));   // overlapping by half a metre
            a.UseGravity = b.UseGravity = false;
            b.GameObject.AddComponent<FixedJoint>().ConnectedBody = a;
        });
        e.Run(1f);
        // If the two 1 m boxes collided, they would be pushed a full metre apart; staying at 0.5
        // shows that the joint alone decides their distance.
        Assert.InRange(Vector3.Distance(a.Position, b.Position), 0.49f, 0.51f);
        Assert.True(a.Velocity.Length() < 0.01f && b.Velocity.Length() < 0.01f);
    }
}
