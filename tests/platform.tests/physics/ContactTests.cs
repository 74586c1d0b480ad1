/*
 * Checks which collision and trigger hooks objects receive, how layers and kinematic bodies change
 * what collides, and what ray and sphere casts return. The scenes are built through Start, with
 * Recorder components attached to count hooks and keep the details of the latest collision start.
 * The tests then step the engine and compare the counts, positions and speeds with what the
 * geometry predicts. Several go on to move or alter a body and step again, so the counts they read
 * afterwards are running totals since the scene was built.
 */
using System.Numerics;
using Wreckfield.Platform.Physics;
using Wreckfield.Platform.Scenes;
using static Wreckfield.Platform.Tests.Physics.PhysicsScene;

namespace Wreckfield.Platform.Tests.Physics;

[Collection("engine")]
public sealed class ContactTests
{
    [Fact]
    public void A_landing_box_reports_start_stay_and_end_with_its_impact()
    {
        RigidBody box = null!;
        Recorder onBox = null!, onGround = null!;
        using var e = Start(_ =>
        {
            onGround = Ground().AddComponent<Recorder>();
            box = Box("Box", new Vector3(0f, 5.5f, 0f), mass: 2f);
            onBox = box.GameObject.AddComponent<Recorder>();
        });
        e.Run(2f);
        // One landing must give one start on each side, so a bounce that broke the contact and
        // made it again would fail here.
        Assert.Equal(1, onBox.Starts);
        Assert.Equal(1, onGround.Starts);
        Assert.True(onBox.Stays > 10);
        // Seen from the box: the ground came up at it at about the fall speed sqrt(2 g h) ≈ 9.9 m/s,
        // pushed it up, and the normal points from the ground to the box.
        Assert.InRange(onBox.StartVelocity.Y, 9f, 10.5f);
        Assert.InRange(onGround.StartVelocity.Y, -10.5f, -9f);
        Assert.True(onBox.StartNormal.Y > 0.99f && onGround.StartNormal.Y < -0.99f);
        Assert.True(onBox.StartContacts >= 1);
        // The impulse stops about 2 kg × 9.9 m/s in the step of the hit.
        Assert.InRange(onBox.StartImpulse.Y, 2f * 9f, 2f * 11f);
        // Both sides see the same impulse with opposite signs, compared to three decimal places.
        Assert.Equal(-onBox.StartImpulse.Y, onGround.StartImpulse.Y, 3);

        // Moving the box far above the ground breaks the contact without any push, and the end
        // must be reported within the next five steps.
        box.Transform.Position = new Vector3(0f, 20f, 0f);
        e.Run(0.1f);
        Assert.Equal(1, onBox.Ends);
        Assert.Equal(1, onGround.Ends);
    }

    [Fact]
    public void A_child_colliders_contact_reaches_the_bodys_object()
    {
        Recorder onBody = null!, onChild = null!;
        using var e = Start(_ =>
        {
            Ground();
            var root = new GameObject("Root");
            root.Transform.Position = new Vector3(0f, 3f, 0f);
            var rb = root.AddComponent<RigidBody>();
            onBody = root.AddComponent<Recorder>();
            var child = new GameObject("Child", root.Transform);
            child.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
            // The only collider is on the child while the body is on the root, so a hook on the
            // root shows that contacts are passed up to the body's object.
            child.AddComponent<SphereCollider>().Radius = 0.5f;
            onChild = child.AddComponent<Recorder>();
        });
        e.Run(2f);
        Assert.Equal(1, onChild.Starts);
        Assert.Equal(1, onBody.Starts);
        Assert.Equal("Child", onBody.LastStart!.ThisCollider.Name);
        Assert.Equal("Ground", onBody.LastStart.Collider.Name);
        // Ground has a collider but no rigid body, so the other side of the collision has none to
        // give.
        Assert.Null(onBody.LastStart.RigidBody);
    }

    [Fact]
    public void Removing_or_switching_off_a_body_inside_its_own_contact_hook_is_safe()
    {
        var boxes = new List<RigidBody>();
        using var e = Start(_ =>
        {
            Ground();
            for (int i = 0; i < 6; i++)
            {
                // The boxes stand 2 m apart and so never touch each other, and each starts a metre
                // higher than the last, so they land at different times.
                var b = Box("B" + i, new Vector3(i * 2f, 1f + i, 0f));
                var r = b.GameObject.AddComponent<Recorder>();
                // A for loop shares one i among all its lambdas, which would read 6 by the time
                // the boxes land; k keeps each box's own index.
                int k = i;
                r.OnStart = (self, col) =>
                {
                    // Boxes 0 and 3 are destroyed, 1 and 4 lose only their rigid body's Enabled
                    // flag, and 2 and 5 have the whole object switched off, all from inside the
                    // collision callback.
                    if (k % 3 == 0) self.GameObject.Destroy();
                    else if (k % 3 == 1) self.GetComponent<RigidBody>()!.Enabled = false;
                    else self.GameObject.SetActive(false);
                };
                boxes.Add(b);
            }
        });
        e.Run(3f);
        // A lookup that finds no recorder counts as 1, so the check bears on the boxes that still
        // have theirs.
        Assert.All(boxes, b => Assert.Equal(1, b.GetComponent<Recorder>()?.Starts ?? 1));
        Assert.False(boxes[0].GameObject.Exists);
        Assert.Null(boxes[1].Body);
        // The world must hold exactly as many bodies as there are boxes with a live Body; one left
        // behind by a removal would make the difference positive.
        Assert.Equal(0, e.World().Stats.Bodies - (boxes.Count(b => b.Body != null)));
    }

    [Fact]
    public void A_trigger_reports_entry_once_and_makes_no_contact()
    {
        RigidBody box = null!;
        Recorder onTrigger = null!, onBox = null!;
        using var e = Start(_ =>
        {
            var zone = new GameObject("Zone");
            zone.Transform.Position = new Vector3(0f, 0f, 0f);
            var c = zone.AddComponent<BoxCollider>();
            // The zone spans -2 to 2 in height. The box's underside starts at 3.5, so it enters
            // after falling 1.5 m and is fully out after 6.5 m.
            c.Size = new Vector3(4f, 4f, 4f);
            c.IsTrigger = true;
            onTrigger = zone.AddComponent<Recorder>();
            box = Box("Box", new Vector3(0f, 4f, 0f));
            onBox = box.GameObject.AddComponent<Recorder>();
        });
        // After 30 steps the box has fallen about 1.7 m, just far enough to be inside the zone.
        e.Run(0.6f);
        Assert.Equal(1, onTrigger.Entered);
        Assert.Equal(1, onBox.Entered);
        Assert.Equal(0, onBox.Starts + onTrigger.Starts);
        // No push: still falling freely (gravity acts from the body's second step).
        Assert.InRange(box.Velocity.Y, -9.81f * 0.58f - 0.01f, -9.81f * 0.58f + 0.01f);
        // There is no ground, so another second carries the box out through the bottom and gives
        // the single exit.
        e.Run(1f);
        Assert.Equal(1, onTrigger.Entered);
        Assert.Equal(1, onTrigger.Exited);
        Assert.Equal(1, onBox.Exited);
    }

    [Fact]
    public void A_body_asleep_inside_a_trigger_has_not_left_it()
    {
        RigidBody box = null!;
        Recorder onTrigger = null!;
        using var e = Start(_ =>
        {
            Ground();
            var zone = new GameObject("Zone");
            zone.Transform.Position = new Vector3(0f, 1f, 0f);
            var c = zone.AddComponent<BoxCollider>();
            c.Size = new Vector3(4f, 2f, 4f);
            c.IsTrigger = true;
            onTrigger = zone.AddComponent<Recorder>();
            box = Box("Box", new Vector3(0f, 0.5f, 0f));
        });
        e.Run(3f);
        // Sleep has to be confirmed first, or the exit count below would say nothing about a
        // sleeping body.
        Assert.True(box.IsSleeping);
        Assert.Equal(1, onTrigger.Entered);
        Assert.Equal(0, onTrigger.Exited);
        // The zone reaches only 2 m to each side, so at x = 10 the box is truly outside and the
        // exit must now come.
        box.Transform.Position = new Vector3(10f, 0.5f, 0f);
        e.Run(0.1f);
        Assert.Equal(1, onTrigger.Exited);
    }

    [Fact]
    public void Two_layers_told_to_ignore_each_other_pass_through_and_rays_skip_masked_layers()
    {
        RigidBody ghost = null!, solid = null!;
        using var e = Start(_ =>
        {
            Layers.SetName(8, "Ghost");
            Layers.SetName(9, "Floor");
            // The rule covers this pair of layers only, so the solid box, which keeps its default
            // layer, still lands on the floor.
            Layers.IgnoreCollision(8, 9);
            var floor = Ground();
            floor.Layer = 9;
            ghost = Box("Ghost", new Vector3(0f, 2f, 0f));
            ghost.GameObject.Layer = 8;
            solid = Box("Solid", new Vector3(3f, 2f, 0f));
        });
        // In 1.5 s of free fall the ghost drops about 11 m from a height of 2, well past the -3
        // checked below.
        e.Run(1.5f);
        Assert.True(ghost.Position.Y < -3f, $"ghost at {ghost.Position.Y}");
        Assert.InRange(solid.Position.Y, 0.45f, 0.55f);

        var world = e.World();
        Assert.True(world.Raycast(new Vector3(3f, 10f, 0f), -Vector3.UnitY, 50f, PhysicsWorld.AllLayers, out var hit));
        Assert.Equal("Solid", hit.Collider.Name);
        Assert.Equal(solid, hit.RigidBody);
        // The ray starts at 10 and the resting box's top is near 1, hence a distance of about 9.
        Assert.InRange(hit.Distance, 8.98f, 9.03f);   // the box rests a centimetre or so into the ground
        Assert.True(hit.Normal.Y > 0.99f);
        uint floorOnly = Layers.GetMask("Floor");
        // The same ray with only the floor's layer in its mask passes through the box and hits the
        // ground beneath.
        Assert.True(world.Raycast(new Vector3(3f, 10f, 0f), -Vector3.UnitY, 50f, floorOnly, out hit));
        Assert.Equal("Ground", hit.Collider.Name);
        Assert.Null(hit.RigidBody);

        // This overload filters by a callback instead of a mask: only colliders without a rigid
        // body count, which again leaves the ground.
        Assert.True(world.Raycast(new Vector3(3f, 10f, 0f), -Vector3.UnitY, out hit, 50f, c => c.AttachedRigidbody == null));
        Assert.Equal("Ground", hit.Collider.Name);

        var all = new RaycastHit[4];
        int n = world.RaycastAll(new Vector3(3f, 10f, 0f), -Vector3.UnitY, 50f, PhysicsWorld.AllLayers, all);
        // The array has room for four hits; the return value tells how many were filled, and they
        // come nearest first.
        Assert.Equal(2, n);
        Assert.Equal("Solid", all[0].Collider.Name);
        Assert.Equal("Ground", all[1].Collider.Name);

        Assert.True(world.SphereCast(new Vector3(3f, 10f, 0f), 0.25f, -Vector3.UnitY, 50f, PhysicsWorld.AllLayers, out hit));
        Assert.Equal("Solid", hit.Collider.Name);
        // The distance is how far the sphere's centre travels: 9 m less its radius of 0.25 gives
        // 8.75.
        Assert.InRange(hit.Distance, 8.72f, 8.8f);

        // Moving the ghost back onto a colliding layer makes it solid again.
        ghost.Transform.Position = new Vector3(-3f, 2f, 0f);
        // The ghost has been falling all along, so its speed is cleared for a fresh drop from 2 m.
        ghost.Velocity = Vector3.Zero;
        ghost.GameObject.Layer = 0;
        e.Run(1.5f);
        Assert.InRange(ghost.Position.Y, 0.45f, 0.55f);
        // Clears the static names and ignore rules so that they don't outlast this test.
        Layers.Reset();
    }

    [Fact]
    public void Touching_kinematic_bodies_make_no_contacts_but_a_dynamic_body_still_lands_on_them()
    {
        Recorder onLeft = null!, onRight = null!, onGround = null!;
        RigidBody faller = null!;
        using var e = Start(_ =>
        {
            onGround = Ground().AddComponent<Recorder>();
            // Two bricks side by side on the ground, face to face.
            var left = Box("Left", new Vector3(0f, 0.5f, 0f));
            left.IsKinematic = true;
            onLeft = left.GameObject.AddComponent<Recorder>();
            var right = Box("Right", new Vector3(1f, 0.5f, 0f));
            right.IsKinematic = true;
            onRight = right.GameObject.AddComponent<Recorder>();
            // The faller is 0.8 m wide and centred over the left brick, so it spans x from -0.4 to
            // 0.4 and stays clear of the right one, which starts at 0.5.
            faller = Box("Faller", new Vector3(0f, 3f, 0f), size: 0.8f);
        });
        // The faller has 1.6 m to fall and covers only about 1.2 m in this time, so a contact
        // counted now could come only from the bricks and the ground.
        e.Run(0.5f);
        Assert.Equal(0, e.World().Stats.Contacts);
        Assert.Equal(0, onRight.Starts + onGround.Starts);
        e.Run(1.5f);
        // The dynamic box came down on the left brick and rests on it.
        Assert.Equal(1, onLeft.Starts);
        Assert.Equal(0, onRight.Starts + onGround.Starts);
        // The brick's top is at 1 and the faller's half height is 0.4, so it rests near 1.4.
        Assert.InRange(faller.Position.Y, 1.35f, 1.45f);
    }

    [Fact]
    public void A_kinematic_body_set_free_collides_with_the_kinematic_one_beside_it()
    {
        RigidBody top = null!;
        Recorder onBottom = null!;
        using var e = Start(_ =>
        {
            Ground();
            var bottom = Box("Bottom", new Vector3(0f, 0.5f, 0f));
            bottom.IsKinematic = true;
            onBottom = bottom.GameObject.AddComponent<Recorder>();
            // The top brick starts exactly on the bottom one's upper face, so the pair is already
            // touching when it is set free.
            top = Box("Top", new Vector3(0f, 1.5f, 0f));
            top.IsKinematic = true;
        });
        e.Run(0.5f);
        Assert.Equal(0, onBottom.Starts);
        top.IsKinematic = false;
        e.Run(1f);
        // Once dynamic it rests on the brick below instead of falling through it.
        Assert.Equal(1, onBottom.Starts);
        Assert.InRange(top.Position.Y, 1.45f, 1.55f);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_body_released_on_impact_is_pushed_aside_in_the_step_it_is_struck(bool release, bool strikerIgnored)
    {
        // A 1,500 kg block at 30 m/s into a frozen 18 kg brick, with no gravity to muddle the speeds.
        RigidBody striker = null!, brick = null!;
        using var e = Start(_ =>
        {
            striker = Box("Striker", new Vector3(0f, 0f, -3f), mass: 1500f, size: 1.5f);
            striker.UseGravity = false;
            brick = Box("Brick", new Vector3(0f, 0f, 0f), mass: 18f, size: 0.5f);
            brick.IsKinematic = true;
            // The second argument is a bit mask of layers whose strikes do not free the brick; 0
            // leaves out none.
            if (release) brick.ReleaseOnImpact(0.05f, strikerIgnored ? 1u << striker.GameObject.Layer : 0u);
        });
        striker.Velocity = new Vector3(0f, 0f, 30f);
        // The faces are 2 m apart, which 30 m/s covers in 0.067 s, so the hit falls in the fourth
        // of these ten steps.
        e.Run(0.2f);
        if (release && !strikerIgnored)
        {
            // Freed before the solver met it: the brick flies off ahead and the block keeps nearly all its speed.
            Assert.False(brick.IsKinematic);
            // Even if the two moved on as one, momentum would leave 1500 × 30 / 1518 ≈ 29.6 m/s,
            // so 28 is a loose lower bound.
            Assert.InRange(striker.Velocity.Z, 28f, 30.01f);
            Assert.True(brick.Velocity.Z > striker.Velocity.Z);
        }
        else
        {
            // A frozen brick is an immovable wall.
            Assert.True(brick.IsKinematic);
            Assert.InRange(striker.Velocity.Z, -1f, 3f);
        }
    }
}
