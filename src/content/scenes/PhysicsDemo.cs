using System.Numerics;
using Wreckfield.Platform;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Physics;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Content.Scenes;

/// <summary>
/// A physics check that runs headless: a stack of crates drops on the ground, and a four-wheeled test body
/// drives up a run-up, leaves a launch ramp and flies into a wall of crates held together by breakable joints.
/// The log tells the contacts and joint breaks as they happen and sums the run up after ten seconds.
/// </summary>
public static class PhysicsDemo
{
    /// <summary>The scene's name.</summary>
    public const string Name = "PhysicsDemo";

    /// <summary>The scene definition to register with an engine.</summary>
    public static SceneDefinition Definition { get; } = new(Name, Build);

    const float RampAngle = 14f;     // degrees, nose up
    const float RampLength = 10f;    // metres along the slope
    const float RampStart = 30f;     // z of the ramp's foot

    static void Build(Scene scene)
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 60f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 300f);

        // The launch ramp: a slab tilted nose-up, its foot flush with the ground.
        float rise = RampLength * MathF.Sin(RampAngle * Mathx.Deg2Rad);
        float run = RampLength * MathF.Cos(RampAngle * Mathx.Deg2Rad);
        var ramp = new GameObject("Ramp") { Tag = "Launcher" };
        ramp.Transform.Rotation = Mathx.Euler(-RampAngle, 0f, 0f);
        ramp.Transform.Position = new Vector3(0f, rise * 0.5f - 0.5f * MathF.Cos(RampAngle * Mathx.Deg2Rad), RampStart + run * 0.5f);
        ramp.AddComponent<BoxCollider>().Size = new Vector3(5f, 1f, RampLength);

        // A free stack to one side.
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 3; x++)
                Crate($"Stack {x},{y}", new Vector3(-12f + x * 1.05f, 0.5f + y * 1.02f, 20f), 20f);

        // The target: a wall of crates, each welded to its neighbours below and to the left.
        var wall = new RigidBody[6, 4];
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 6; x++)
            {
                var crate = Crate($"Wall {x},{y}", new Vector3(-2.6f + x * 1.04f, 0.5f + y * 1.01f, 62f), 30f);
                crate.GameObject.AddComponent<DemoBreakReporter>();
                wall[x, y] = crate;
                if (x > 0) Weld(crate, wall[x - 1, y]);
                if (y > 0) Weld(crate, wall[x, y - 1]);
            }

        Vehicle(new Vector3(0f, 0.6f, 0f));
        new GameObject("Physics Report").AddComponent<DemoReporter>();
    }

    static RigidBody Crate(string name, Vector3 position, float mass)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<RigidBody>();
        rb.Mass = mass;
        return rb;
    }

    static void Weld(RigidBody crate, RigidBody neighbour)
    {
        var joint = crate.GameObject.AddComponent<FixedJoint>();
        joint.ConnectedBody = neighbour;
        joint.BreakForce = 6000f;
        joint.BreakTorque = 3000f;
    }

    static void Vehicle(Vector3 position)
    {
        var car = new GameObject("Test Vehicle");
        car.Transform.Position = position;
        var body = car.AddComponent<BoxCollider>();
        body.Size = new Vector3(1.8f, 0.5f, 4f);
        body.Center = new Vector3(0f, 0.35f, 0f);
        var rb = car.AddComponent<RigidBody>();
        rb.Mass = 1500f;
        rb.CenterOfMass = new Vector3(0f, -0.1f, 0f);
        rb.ContinuousCollision = true;
        var wheels = new WheelCollider[4];
        int i = 0;
        foreach (var (x, z) in new[] { (-0.8f, 1.3f), (0.8f, 1.3f), (-0.8f, -1.3f), (0.8f, -1.3f) })
        {
            var w = new GameObject("Wheel " + i, car.Transform);
            w.Transform.LocalPosition = new Vector3(x, 0f, z);
            var wc = w.AddComponent<WheelCollider>();
            wc.Radius = 0.35f;
            wc.SuspensionDistance = 0.25f;
            wc.SuspensionSpring = new SuspensionSpring(40000f, 4500f, 0.5f);
            wc.Mass = 100f;
            wheels[i++] = wc;
        }
        var driver = car.AddComponent<DemoDriver>();
        driver.Wheels = wheels;
        driver.MotorTorque = 1400f;
        driver.CutOffZ = RampStart;
    }
}

/// <summary>Drives the test body with full motor torque until it reaches the ramp, then lets it fly; counts its hits.</summary>
internal sealed class DemoDriver : Component
{
    public WheelCollider[] Wheels = [];
    public float MotorTorque;
    public float CutOffZ;
    public float TopSpeed;
    public static int Hits;

    protected override void OnFirstActive() => Hits = 0;

    protected override void OnPhysicsStep()
    {
        var body = GetComponent<RigidBody>();
        if (body == null) return;
        bool driving = Transform.Position.Z < CutOffZ;
        foreach (var w in Wheels) w.MotorTorque = driving ? MotorTorque : 0f;
        TopSpeed = MathF.Max(TopSpeed, body.Velocity.Length());
    }

    protected override void OnCollisionStart(Collision collision)
    {
        if (collision.GameObject.Tag == "Launcher") return;
        Hits++;
        Log.Info($"PhysicsDemo: the vehicle hit \"{collision.GameObject.Name}\" at {collision.RelativeVelocity.Length():F1} m/s ({collision.ContactCount} points, impulse {collision.Impulse.Length():F0} N·s)");
    }
}

/// <summary>Counts and logs the joint breaks of the crate it sits on.</summary>
internal sealed class DemoBreakReporter : Component
{
    public static int Breaks;

    protected override void OnFirstActive() => Breaks = 0;

    protected override void OnJointBreak(float breakForce)
    {
        Breaks++;
        Log.Info($"PhysicsDemo: a joint of \"{Name}\" broke under {breakForce:F0} N");
    }
}

/// <summary>Logs the world's counters once a second and a summary after ten seconds.</summary>
internal sealed class DemoReporter : Component
{
    float _nextReport = 1f;
    bool _summarised;

    protected override void OnFrame()
    {
        float t = Time.Elapsed;
        var world = GameObject.Scene?.Physics;
        if (world == null) return;
        if (t >= _nextReport && !_summarised)
        {
            _nextReport += 1f;
            Log.Info($"PhysicsDemo t={t:F0}s: {world.Stats}");
        }
        if (t >= 10f && !_summarised)
        {
            _summarised = true;
            var driver = Engine.Current?.FindFirst<DemoDriver>();
            Log.Info($"PhysicsDemo summary: top speed {(driver?.TopSpeed ?? 0f) * 3.6f:F0} km/h, {DemoDriver.Hits} vehicle hits, {DemoBreakReporter.Breaks} joints broken, {world.Stats.Joints} holding, {world.Stats.SleepingBodies} of {world.Stats.Bodies} bodies asleep");
        }
    }
}
