using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Wreckfield.Platform.Physics;

/// <summary>
/// A throw-away physics world, private to the warm-up thread, that goes through what a crash does: boxes,
/// spheres, capsules, hulls and a wrapped shape falling on a triangle ground and into each other, a fast body
/// with continuous collision, the joint constraints of breakable parts, and the ray and sphere casts of the
/// wheels and the camera. Worlds share no state, so this runs beside the game's own world.
/// </summary>
internal static class PhysicsWarmup
{
    public static void Exercise()
    {
        var world = PhysicsWorld.NewJitterWorld();

        // Ground: a grid of triangles, as the course's static mesh colliders are.
        const int cells = 6;
        var points = new List<JVector>();
        var indices = new List<int>();
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++) points.Add(new JVector((x - cells / 2) * 4f, 0f, (z - cells / 2) * 4f));
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * (cells + 1) + x, b = a + 1, c = a + cells + 1, d = c + 1;
                indices.AddRange([a, c, b, b, c, d]);
            }
        var mesh = new TriangleMesh(points.ToArray(), indices.ToArray(), true);
        var ground = world.CreateRigidBody();
        var triangles = new List<RigidBodyShape>();
        for (int i = 0; i < mesh.Indices.Length; i++) triangles.Add(new TriangleShape(mesh, i));
        ground.AddShapes(triangles, MassInertiaUpdateMode.Preserve);
        ground.MotionType = MotionType.Static;

        var hull = new JVector[]
        {
            new(-0.5f, -0.3f, -0.8f), new(0.5f, -0.3f, -0.8f), new(-0.5f, -0.3f, 0.8f), new(0.5f, -0.3f, 0.8f),
            new(-0.4f, 0.3f, -0.5f), new(0.4f, 0.3f, -0.5f), new(-0.4f, 0.3f, 0.6f), new(0.4f, 0.3f, 0.6f),
        };
        JBody Add(JVector at, params RigidBodyShape[] shapes)
        {
            var body = world.CreateRigidBody();
            body.AddShapes(shapes);
            body.Position = at;
            return body;
        }
        for (int i = 0; i < 4; i++)
        {
            Add(new JVector(-3f + i * 2f, 0.6f, 2f), new BoxShape(1f));
            Add(new JVector(-3f + i * 2f, 1.8f, 2f), new SphereShape(0.4f));
            Add(new JVector(-3f + i * 2f, 3f, 2f), new CapsuleShape(0.3f, 0.8f));
            Add(new JVector(-3f + i * 2f, 4.2f, 2f), new PointCloudShape(hull));
        }
        // The car: a wrapped body box and a hull, fast, with continuous collision, and a part on joints.
        var car = Add(new JVector(0f, 1f, -8f),
            new TransformedShape(new BoxShape(1.8f, 0.6f, 4f), new JVector(0f, 0.2f, 0f)),
            new PointCloudShape(hull));
        car.EnableCcd = true;
        car.Velocity = new JVector(0f, 2f, 25f);
        var part = Add(new JVector(0f, 1.6f, -6.5f), new BoxShape(1.4f, 0.1f, 1f));
        world.CreateConstraint<BallSocket>(car, part).Initialize(new JVector(0f, 1.6f, -7f));
        world.CreateConstraint<FixedAngle>(car, part).Initialize();
        var door = Add(new JVector(0.95f, 1f, -8f), new BoxShape(0.1f, 0.6f, 1.2f));
        world.CreateConstraint<BallSocket>(car, door).Initialize(new JVector(0.95f, 1f, -8.6f));
        world.CreateConstraint<HingeAngle>(car, door).Initialize(JVector.UnitY, AngularLimit.FromDegree(-60f, 0f));
        var bumper = Add(new JVector(0f, 0.7f, -5.9f), new BoxShape(1.8f, 0.3f, 0.2f));
        world.CreateConstraint<TwistAngle>(car, bumper).Initialize(JVector.UnitZ, JVector.UnitZ);
        world.CreateConstraint<ConeLimit>(car, bumper).Initialize(JVector.UnitZ, AngularLimit.FromDegree(0f, 10f));
        world.CreateConstraint<PointOnPlane>(car, bumper).Initialize(JVector.UnitZ, bumper.Position, bumper.Position, new LinearLimit(-0.1f, 0.1f));

        var tree = world.DynamicTree;
        for (int step = 0; step < 90; step++)
        {
            world.Step(0.02f, false);
            for (int w = 0; w < 4; w++)
            {
                var from = car.Position + new JVector(w < 2 ? -0.8f : 0.8f, 0f, w % 2 == 0 ? -1.3f : 1.3f);
                tree.RayCast(from, -JVector.UnitY, 1.5f, null, null, out _, out _, out _);
            }
            tree.RayCast(car.Position, JVector.UnitZ, null, null, out _, out _, out _);
            tree.SweepCastSphere(0.3f, car.Position + new JVector(0f, 3f, -6f), JVector.Normalize(new JVector(0f, -0.4f, 1f)), 8f, null, null, out _, out _, out _, out _, out _);
            if (step == 45) car.Velocity = new JVector(3f, 6f, -20f); // into the pile again, the other way
        }
        world.Dispose();
    }
}
