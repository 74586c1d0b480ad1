/*
 * Builds three physics scenes, steps them by hand at a fixed 0.02 s and writes timings and
 * allocated bytes as text. Run silences the console log and calls Stack, Car and Crash in turn.
 * Stack gives the same 500 boxes to RawStack and OurStack, which hand a step and an asleep test to
 * Measure as delegates, so both sides go through one timing loop. Car and CrashOnce measure in
 * loops of their own, each on a new Engine that is disposed on return. Steps through the layer
 * pair world.Step with RaiseContactHooks, so the hooks are part of the figures.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Wreckfield.Platform;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Physics;
using Wreckfield.Platform.Scenes;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Wreckfield.Bench.Physics;

/// <summary>
/// Physics figures: a 500-box stack dropped on the ground (our layer against raw Jitter2 with the same
/// settings, side by side), the same multi-threaded, four wheel colliders of a driving car, bytes
/// allocated per step once steady, and bytes per step through a crash into a course's obstacles.
/// </summary>
public static class PhysicsBench
{
    /// <summary>
    /// Both sides of the stack comparison step by this, and RawStack works out its angular damping
    /// from it.
    /// </summary>
    const float Dt = 0.02f;
    /// <summary>
    /// Timed steps of a stack run: 200 steps of 0.02 s are its first 4 s, which take in the fall
    /// and the landing.
    /// </summary>
    const int Steps = 200;
    /// <summary>
    /// Odd, so that Median picks the true middle run.
    /// </summary>
    const int Rounds = 5;

    public static void Run(TextWriter output)
    {
        // The log switch is static, so it is saved here and put back even when a benchmark throws.
        bool console = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            Stack(output);
            Car(output);
            Crash(output);
        }
        finally { Log.ToConsole = console; }
    }

    /// <summary>
    /// Times are in milliseconds. AsleepAt is the zero-based step after which the world was first
    /// seen asleep, or -1 if that did not happen within the timed steps. Bytes is a total over 200
    /// steps, not a figure per step.
    /// </summary>
    readonly record struct Outcome(double Median, int AsleepAt, double AsleepMedian, long Bytes);

    /// <summary>
    /// Each round runs raw, layer and threaded layer one after another, so a slow spell of the
    /// machine tends to hit all three and not just one. The step times printed are medians over the
    /// rounds of each run's own median.
    /// </summary>
    static void Stack(TextWriter output)
    {
        // Warm the JIT on both paths before anything is timed.
        RawStack();
        OurStack(false);

        var raw = new List<Outcome>();
        var ours = new List<Outcome>();
        var threaded = new List<Outcome>();
        for (int r = 0; r < Rounds; r++)
        {
            raw.Add(RawStack());
            ours.Add(OurStack(false));
            threaded.Add(OurStack(true));
        }
        double rawMedian = Median(raw.Select(x => x.Median)), oursMedian = Median(ours.Select(x => x.Median)), mtMedian = Median(threaded.Select(x => x.Median));
        output.WriteLine($"500 boxes, 10x5x10 stack, first {Steps} steps of {Dt} s, median step (median of {Rounds} runs):");
        output.WriteLine($"  raw Jitter2            {rawMedian:F3} ms   runs {Runs(raw)}");
        output.WriteLine($"  Wreckfield layer       {oursMedian:F3} ms   runs {Runs(ours)}");
        output.WriteLine($"  layer / raw            {oursMedian / rawMedian:F3}");
        output.WriteLine($"  layer, multi-threaded  {mtMedian:F3} ms   runs {Runs(threaded)} ({Environment.ProcessorCount} cores)");
        output.WriteLine($"  asleep: raw {Median(raw.Select(x => x.AsleepMedian)):F3} ms, layer {Median(ours.Select(x => x.AsleepMedian)):F3} ms per step");
        // Taken from the last single-threaded run alone. The 200 is Measure's 100 timed and 100
        // untimed resting steps; it only happens to equal Steps, so changing Steps must not change
        // it.
        output.WriteLine($"  layer, bytes per step over 200 steps once settled: {ours[^1].Bytes / 200.0:F1}");
    }

    /// <summary>
    /// A run still awake after its timed steps shows here as "asleep at -1".
    /// </summary>
    static string Runs(List<Outcome> runs) => string.Join(", ", runs.Select(x => $"{x.Median:F2} (asleep at {x.AsleepAt})"));

    /// <summary>
    /// Lays out i as x, then z, then height: box 237 is column 7, row 3, layer 2, at (2.75, 5.4,
    /// -1.65). The spacing leaves 1 m boxes 0.1 m apart sideways and 0.2 m apart in height, and the
    /// lowest layer starts 2.5 m clear of the ground.
    /// </summary>
    static Vector3 BoxPosition(int i)
    {
        int x = i % 10, z = i / 10 % 10, y = i / 100;
        return new Vector3((x - 4.5f) * 1.1f, 3f + y * 1.2f, (z - 4.5f) * 1.1f);
    }

    /// <summary>Raw Jitter2 with our world settings, damping and friction.</summary>
    static Outcome RawStack()
    {
        using var world = new World
        {
            SubstepCount = PhysicsWorld.DefaultSubsteps,
            SolverIterations = (6, 4),
            SolveMode = SolveMode.Deterministic,
        };
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(60f, 1f, 60f));
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.MotionType = MotionType.Static;
        ground.Friction = 0.6f;
        // Turns a drag rate of 0.05 per second into the share of spin lost in one step: 0.001 /
        // 1.001, about 0.000999.
        float angular = 0.05f * Dt / (1f + 0.05f * Dt);   // our default angular drag
        for (int i = 0; i < 500; i++)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new BoxShape(1f));
            b.Position = BoxPosition(i);
            b.SetMassInertia(1f);
            b.Damping = (0f, angular);
            b.Friction = 0.6f;   // our colliders' default material
        }
        // Measure finishes before the using disposes the world that both lambdas capture.
        return Measure(() => world.Step(Dt, false), () => world.RigidBodies.ActiveCount == 0);
    }

    /// <summary>The same through our scene, components and world.</summary>
    static Outcome OurStack(bool multiThreaded)
    {
        using var e = new Engine();
        e.AddExtraScene(new SceneDefinition("Stack", _ =>
        {
            var ground = new GameObject("Ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
            for (int i = 0; i < 500; i++)
            {
                var box = new GameObject("Box" + i);
                box.Transform.Position = BoxPosition(i);
                box.AddComponent<BoxCollider>();
                // Collider and body keep their component defaults here, while RawStack spells out
                // mass, damping and friction. If those defaults change, RawStack must follow or
                // the ratio compares two different scenes.
                box.AddComponent<Wreckfield.Platform.Physics.RigidBody>();
            }
        }));
        e.LoadScene("Stack");
        var world = e.ActiveScene!.Physics;
        // Set before the first step, so the whole run uses one mode.
        world.MultiThreaded = multiThreaded;
        // Raising the contact hooks has no counterpart in RawStack, so the layer / raw ratio
        // carries that cost too.
        return Measure(() => { world.Step(Dt); world.RaiseContactHooks(); }, () => world.Stats.ActiveBodies == 0);
    }

    /// <summary>
    /// Works in three phases on one world: the timed steps, up to 600 untimed ones until asleep()
    /// holds, then 200 resting steps. If the bodies never settle, the last phase runs all the same
    /// and its figures then describe a world still awake.
    /// </summary>
    static Outcome Measure(Action step, Func<bool> asleep)
    {
        var times = new double[Steps];
        int asleepAt = -1;
        for (int s = 0; s < Steps; s++)
        {
            long t0 = Stopwatch.GetTimestamp();
            step();
            times[s] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            // Asked outside the timed span, and only until the first yes.
            if (asleepAt < 0 && asleep()) asleepAt = s;
        }
        // Then until everything sleeps, and 100 steps asleep (time and allocation).
        for (int s = 0; s < 600 && !asleep(); s++) step();
        // Allocated before the byte count starts, so the array is not charged to the steps.
        var rest = new double[100];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int s = 0; s < 100; s++)
        {
            long t0 = Stopwatch.GetTimestamp();
            step();
            rest[s] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        // These run without the stopwatch but inside the byte count, which brings it to 200 steps.
        for (int s = 0; s < 100; s++) step();
        // Counts the calling thread only; what other threads allocate does not show.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return new Outcome(Median(times), asleepAt, Median(rest), bytes);
    }

    /// <summary>
    /// Three loops share one world and their order matters: 400 steps, of which the first 200 go
    /// untimed while the car settles, 500 steps for the byte count, then the wheels alone. The
    /// first two make 900 steps of 0.02 s, the 18 s in the printed text.
    /// </summary>
    static void Car(TextWriter output)
    {
        using var e = new Engine();
        Wreckfield.Platform.Physics.RigidBody car = null!;
        var wheels = new WheelCollider[4];
        e.AddExtraScene(new SceneDefinition("Car", _ =>
        {
            var ground = new GameObject("Ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(4000f, 1f, 4000f);
            for (int i = 0; i < 200; i++)
            {
                // Some company in the tree, away from the road.
                var box = new GameObject("Box" + i);
                // Ten columns going away from the car and twenty rows along z: box 37 stands at x
                // = -74, z = 6.
                box.Transform.Position = new Vector3(-60f - i % 10 * 2f, 0.5f, i / 10 * 2f);
                box.AddComponent<BoxCollider>();
            }
            var body = new GameObject("Car");
            body.Transform.Position = new Vector3(0f, 0.45f, 0f);
            var bc = body.AddComponent<BoxCollider>();
            bc.Size = new Vector3(1.8f, 0.5f, 4f);
            bc.Center = new Vector3(0f, 0.35f, 0f);
            car = body.AddComponent<Wreckfield.Platform.Physics.RigidBody>();
            car.Mass = 1500f;
            int k = 0;
            // The pair at z = 1.3 comes first because k < 2 below decides which wheels are
            // steered; reordering the list would steer others.
            foreach (var (x, z) in new[] { (-0.8f, 1.3f), (0.8f, 1.3f), (-0.8f, -1.3f), (0.8f, -1.3f) })
            {
                var w = new GameObject("Wheel" + k, body.Transform);
                w.Transform.LocalPosition = new Vector3(x, 0f, z);
                var wc = w.AddComponent<WheelCollider>();
                wc.Radius = 0.35f;
                wc.SuspensionDistance = 0.25f;
                wc.SuspensionSpring = new SuspensionSpring(40000f, 4500f, 0.5f);
                wc.Mass = 100f;
                wc.MotorTorque = 300f;
                wc.SteerAngle = k < 2 ? 0.5f : 0f;
                wheels[k++] = wc;
            }
        }));
        e.LoadScene("Car");
        var world = e.ActiveScene!.Physics;
        var stepTimes = new List<double>();
        for (int s = 0; s < 400; s++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Step(Dt);
            world.RaiseContactHooks();
            if (s >= 200) stepTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int s = 0; s < 500; s++) { world.Step(Dt); world.RaiseContactHooks(); }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Read before the wheel loop below, so that it belongs to the end of the 18 s.
        float speed = car.Velocity.Length();
        // The wheels' share of a step, timed on its own: the world calls the same before each step.
        var wheelTimes = new List<double>();
        for (int s = 0; s < 2000; s++)
        {
            long t0 = Stopwatch.GetTimestamp();
            // No world.Step comes between these calls, so the solver and the collision search stay
            // out of the figure.
            world.DriveWheels(Dt);
            wheelTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        output.WriteLine($"Car of 1,500 kg on four wheel colliders, driving ({speed:F1} m/s after 18 s), 200 static boxes in the tree:");
        output.WriteLine($"  four wheels (rays, suspension, spin, tyres)  {Median(wheelTimes) * 1000:F1} µs per step");
        output.WriteLine($"  whole step with the car                      {Median(stepTimes) * 1000:F1} µs");
        output.WriteLine($"  bytes per step                               {bytes / 500.0:F1}");
    }

    /// <summary>Lets a kinematic brick go when something that is not a brick hits it, as the game's fragments do.</summary>
    sealed class LooseBrick : Component
    {
        /// <summary>
        /// Bricks are told apart by GameObject name alone. A loosened brick that strikes its
        /// neighbour does not free it; that takes the car, a crate or something else with another
        /// name. A body that is already dynamic is left as it is.
        /// </summary>
        protected internal override void OnCollisionStart(Collision collision)
        {
            if (collision.GameObject.Name != "Brick" && GetComponent<Wreckfield.Platform.Physics.RigidBody>() is { IsKinematic: true } body)
                body.IsKinematic = false;
        }
    }

    /// <summary>
    /// The shapes and contacts of a run's crash in a fresh world: a two-box car at 30 m/s into a wall of kinematic
    /// bricks, sleeping crates and barrels (boxes and capsules) on the ground slab. Every step's bytes (the
    /// contact hooks included) on a world of its own, the second time round, once the code is compiled.
    /// </summary>
    static void Crash(TextWriter output)
    {
        CrashOnce(300);
        var (bytes, worst, allocating, pairs) = CrashOnce(300);
        output.WriteLine($"Crash into 100 bricks, 20 crates and 10 barrels, a fresh world, 300 steps (up to {pairs} touching pairs):");
        // The divisor must match the step count passed to CrashOnce.
        output.WriteLine($"  bytes per step {bytes / 300.0:F1}, worst step {worst}, {allocating} steps allocating");
    }

    /// <summary>
    /// Returns the sum of bytes, the largest single step, the number of steps that allocated at all
    /// and the peak of Stats.Contacts. Each call builds its own engine and scene, so a second call
    /// starts from the same layout with bricks unbroken.
    /// </summary>
    static (long bytes, long worst, int allocating, int pairs) CrashOnce(int steps)
    {
        using var e = new Engine();
        e.AddExtraScene(new SceneDefinition("Crash", _ =>
        {
            var ground = new GameObject("Ground");
            var slab = ground.AddComponent<BoxCollider>();
            slab.Size = new Vector3(400f, 2f, 400f);
            // A 2 m slab centred 1 m down has its top at y = 0, the level the other heights are
            // measured from.
            slab.Center = new Vector3(0f, -1f, 0f);
            var brick = new Vector3(0.8f, 0.4f, 0.4f);
            for (int r = 0; r < 10; r++)
                for (int c = 0; c < 10; c++)
                {
                    var go = new GameObject("Brick");
                    // Odd rows shift by half a brick, as in a real wall: column 0 is at x = -3.6
                    // in row 0 and -3.2 in row 1. Row centres climb from y = 0.2 to 3.8, so the
                    // lowest row rests exactly on the slab.
                    go.Transform.Position = new Vector3((c - 4.5f + (r % 2) * 0.5f) * brick.X, 0.2f + r * brick.Y, 20f);
                    go.AddComponent<BoxCollider>().Size = brick;
                    var body = go.AddComponent<Wreckfield.Platform.Physics.RigidBody>();
                    body.Mass = 18f;
                    body.IsKinematic = true;
                    go.AddComponent<LooseBrick>();
                }
            for (int i = 0; i < 30; i++)
            {
                var go = new GameObject(i < 20 ? "Crate" : "Barrel");
                // Six to a row, with i / 6 in whole numbers: i = 20, the first barrel, lands at x
                // = -0.65, z = 30.2, in the same row as the last two crates.
                go.Transform.Position = new Vector3((i % 6 - 2.5f) * 1.3f, 0.6f, 26f + i / 6 * 1.4f);
                if (i < 20) go.AddComponent<BoxCollider>().Size = new Vector3(1.1f);
                else
                {
                    var capsule = go.AddComponent<CapsuleCollider>();
                    capsule.Radius = 0.38f;
                    capsule.Height = 1.15f;
                }
                var body = go.AddComponent<Wreckfield.Platform.Physics.RigidBody>();
                body.Mass = i < 20 ? 35f : 55f;
                // Put to sleep at once, since a crate starts 0.05 m clear of the slab (0.6 less
                // half of 1.1).
                body.Sleep();
            }
            var car = new GameObject("Car");
            car.Transform.Position = new Vector3(0f, 0.9f, 0f);
            var tub = car.AddComponent<BoxCollider>();
            tub.Size = new Vector3(1.8f, 0.6f, 4f);
            var cabin = car.AddComponent<BoxCollider>();
            cabin.Size = new Vector3(1.4f, 0.5f, 1.8f);
            cabin.Center = new Vector3(0f, 0.55f, -0.3f);
            var carBody = car.AddComponent<Wreckfield.Platform.Physics.RigidBody>();
            carBody.Mass = 1500f;
            // The nose starts at z = 2 and the wall's near face is at 19.8, so at 30 m/s the car
            // needs about 0.6 s, or 30 steps. The 300 counted steps therefore cover approach,
            // impact and aftermath.
            carBody.Velocity = new Vector3(0f, 1f, 30f);
        }));
        e.LoadScene("Crash");
        var world = e.ActiveScene!.Physics;
        // The first step builds the shapes, as the game's first does while its scene loads: not counted.
        world.Step(Dt);
        world.RaiseContactHooks();
        long total = 0, worst = 0;
        int allocating = 0, pairs = 0;
        for (int s = 0; s < steps; s++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Step(Dt);
            world.RaiseContactHooks();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += bytes;
            worst = Math.Max(worst, bytes);
            // Together with worst, this tells one large allocation from a steady trickle.
            if (bytes > 0) allocating++;
            pairs = Math.Max(pairs, world.Stats.Contacts);
        }
        return (total, worst, allocating, pairs);
    }

    /// <summary>
    /// Sorts a copy and takes the upper of the two middle values when the count is even: 1, 2, 3, 4
    /// gives 3. An empty input gives 0.
    /// </summary>
    static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(x => x).ToArray();
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }
}
