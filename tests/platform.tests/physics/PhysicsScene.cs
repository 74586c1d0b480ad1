/*
 * Provides the engine start-up, stepping and ready-made objects that the physics tests share. A
 * test calls Start with a build action that creates its objects through Ground, Box and Car, then
 * advances time with Run or single frames of Step seconds. Recorder is attached to objects whose
 * collision, trigger or joint hooks a test wants to count.
 */
using System.Numerics;
using Wreckfield.Platform.Host;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Physics;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Platform.Tests.Physics;

/// <summary>Builds small physics scenes and steps them: one frame of 0.02 s is exactly one physics step.</summary>
internal static class PhysicsScene
{
    public const float Step = 0.02f;

    /// <summary>A headless host's engine with the scene built and loaded; disposing the engine ends the host.</summary>
    public static Engine Start(Action<Scene> build)
    {
        // The layer table is static, so names and ignore rules set by an earlier test would
        // otherwise still apply here.
        Layers.Reset();
        var e = EngineHost.Headless().Engine;
        e.AddExtraScene(new SceneDefinition("T", build));
        e.LoadScene("T");
        return e;
    }

    public static void Run(this Engine e, float seconds)
    {
        // Rounds rather than truncates, because a quotient such as 0.1 / 0.02 may come out just
        // under 5 in floats and lose a step. Times under half a step run nothing.
        int steps = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < steps; i++) e.Frame(Step);
    }

    /// <summary>
    /// Needs a loaded scene, which Start provides.
    /// </summary>
    public static PhysicsWorld World(this Engine e) => e.ActiveScene!.Physics;

    /// <summary>A static slab whose top face is at height y.</summary>
    public static GameObject Ground(float y = 0f, float size = 400f)
    {
        var g = new GameObject("Ground");
        // The slab is 1 m thick and placed by its centre, so it sits half a metre below y.
        g.Transform.Position = new Vector3(0f, y - 0.5f, 0f);
        g.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return g;
    }

    /// <summary>
    /// Makes a dynamic cube placed by its centre, so on ground at 0 it rests at half its size.
    /// </summary>
    public static RigidBody Box(string name, Vector3 position, float mass = 1f, float size = 1f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = new Vector3(size);
        var rb = go.AddComponent<RigidBody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>A 1,500 kg car: a box body with its centre of mass lowered and four wheels at its corners.</summary>
    public static RigidBody Car(Vector3 position, out WheelCollider[] wheels)
    {
        var car = new GameObject("Car");
        car.Transform.Position = position;
        var body = car.AddComponent<BoxCollider>();
        body.Size = new Vector3(1.8f, 0.5f, 4f);
        // Lifts the body box so that its underside is 0.1 m above the car's origin, where the
        // wheels are mounted (0.35 - 0.25).
        body.Center = new Vector3(0f, 0.35f, 0f);
        var rb = car.AddComponent<RigidBody>();
        rb.Mass = 1500f;
        rb.CenterOfMass = new Vector3(0f, -0.1f, 0f);
        wheels = new WheelCollider[4];
        int i = 0;
        // The order is front left, front right, rear left, rear right; tests rely on it when they
        // steer wheels 0 and 1 or read wheel 2.
        foreach (var (x, z) in new[] { (-0.8f, 1.3f), (0.8f, 1.3f), (-0.8f, -1.3f), (0.8f, -1.3f) })
        {
            var w = new GameObject("Wheel" + i, car.Transform);
            // Parenting to the car lets the wheel act on the car's rigid body, as it has none of
            // its own.
            w.Transform.LocalPosition = new Vector3(x, 0f, z);
            var wc = w.AddComponent<WheelCollider>();
            wc.Radius = 0.35f;
            wc.SuspensionDistance = 0.25f;
            wc.SuspensionSpring = new SuspensionSpring(40000f, 4500f, 0.5f);
            wc.Mass = 100f;
            wheels[i++] = wc;
        }
        return rb;
    }

    /// <summary>Counts the contact and trigger hooks an object receives.</summary>
    public sealed class Recorder : Component
    {
        public int Starts, Stays, Ends, Entered, Exited, Breaks;
        public float BreakForce;
        public Collision? LastStart;
        public Vector3 StartImpulse, StartNormal, StartVelocity;
        public int StartContacts;
        public Action<Recorder, Collision>? OnStart;
        protected internal override void OnCollisionStart(Collision collision)
        {
            Starts++;
            LastStart = collision;
            StartImpulse = collision.Impulse;
            StartVelocity = collision.RelativeVelocity;
            StartContacts = collision.ContactCount;
            // The normal is that of the first contact only, and keeps its former value if the
            // collision carries none.
            if (collision.ContactCount > 0) StartNormal = collision.GetContact(0).Normal;
            // Runs last, so the start is already recorded if the callback destroys or switches off
            // this object.
            OnStart?.Invoke(this, collision);
        }
        protected internal override void OnCollisionStay(Collision collision) => Stays++;
        protected internal override void OnCollisionEnd(Collision collision) => Ends++;
        protected internal override void OnTriggerEntered(Collider other) => Entered++;
        protected internal override void OnTriggerExited(Collider other) => Exited++;
        protected internal override void OnJointBreak(float breakForce) { Breaks++; BreakForce = breakForce; }
    }
}
