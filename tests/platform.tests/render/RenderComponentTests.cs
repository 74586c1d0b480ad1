/*
 * Runs cameras, mesh filters and particle emitters, mostly inside a headless engine, and checks
 * what they report. Run loads a scene filled by the test's callback, and Emitter adds a particle
 * emitter with known settings to it. Particle time moves only when a test calls Frame or the
 * updater, so counts and ages can be worked out beforehand from the number of steps.
 */
using System.Numerics;
using Wreckfield.Platform.Host;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Render;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Platform.Tests.Render;

/// <summary>
/// Camera.Main, Viewport and RenderStats are static, and xunit does not run the classes of one
/// collection side by side.
/// </summary>
[Collection("engine")]
public sealed class RenderComponentTests
{
    /// <summary>
    /// The callback has run by the time this returns, so tests can use the objects it captured at
    /// once. The caller owns the engine and disposes it.
    /// </summary>
    static Engine Run(Action<Scene> build)
    {
        var e = EngineHost.Headless().Engine;
        e.AddExtraScene(new SceneDefinition("S", build));
        e.LoadScene("S");
        return e;
    }

    [Fact]
    public void Mesh_filter_copies_the_shared_mesh_once_on_first_access()
    {
        var shared = MeshFactory.Box(Vector3.One, Color.White);
        var f = GameObject.CreateTemplate("a").AddComponent<MeshFilter>();
        f.SharedMesh = shared;
        var own = f.Mesh;
        Assert.NotSame(shared, own);
        Assert.Same(own, f.Mesh);
        // The copy also takes the place of the shared mesh, so later reads of either property give
        // the same object.
        Assert.Same(own, f.SharedMesh);
    }

    [Fact]
    public void Main_camera_prefers_the_tag_and_falls_back_to_the_first_enabled()
    {
        using var e = Run(_ =>
        {
            // The untagged camera is made first, so the tagged one cannot win by order alone.
            new GameObject("first").AddComponent<Camera>();
            new GameObject("main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        });
        Assert.Equal("main", Camera.Main!.Name);
        Camera.Main.Enabled = false;
        Assert.Equal("first", Camera.Main!.Name);
    }

    [Fact]
    public void Screen_points_show_plus_x_on_the_right_and_rays_go_back_through_them()
    {
        Camera cam = null!;
        using var e = Run(_ => cam = new GameObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>());
        Viewport.Resize(1280, 720);
        // From z = -10, the point (0, 1, 0) lies straight ahead at a distance of 10, which puts it
        // at the middle of 1280 by 720 with a depth of 10.
        cam.Transform.Position = new Vector3(0, 1, -10);

        var centre = cam.WorldToScreenPoint(new Vector3(0, 1, 0));
        var right = cam.WorldToScreenPoint(new Vector3(2, 1, 0));
        var up = cam.WorldToScreenPoint(new Vector3(0, 3, 0));
        Assert.Equal(640f, centre.X, 0.01f);
        Assert.Equal(360f, centre.Y, 0.01f);
        Assert.Equal(10f, centre.Z, 0.001f);
        Assert.True(right.X > centre.X);
        Assert.True(up.Y < centre.Y);    // pixels count down from the top

        var ray = cam.ScreenPointToRay(new Vector2(right.X, right.Y));
        // Solves Origin.Z + t * Direction.Z = 0, the place where the ray crosses the plane z = 0
        // that holds the point.
        float t = (0f - ray.Origin.Z) / ray.Direction.Z;
        Assert.True(Vector3.Distance(ray.GetPoint(t), new Vector3(2, 1, 0)) < 1e-3f);
    }

    static ParticleEmitter Emitter(Scene _)
    {
        var go = new GameObject("fx");
        var p = go.AddComponent<ParticleEmitter>();
        // 100 a second living one second each settle at about 100, far below the cap of 1000, so
        // the cap matters only to tests that raise the rate or burst past it.
        p.RateOverTime = 100f;
        p.Lifetime = new FloatRange(1f, 1f);
        p.MaxParticles = 1000;
        return p;
    }

    [Fact]
    public void A_steady_stream_keeps_rate_times_lifetime_alive_and_stopping_lets_them_die()
    {
        ParticleEmitter p = null!;
        using var e = Run(s => p = Emitter(s));
        // Two seconds, twice the lifetime, so births and deaths have come into balance. The range
        // below leaves room for a particle or so at the step edges.
        for (int i = 0; i < 120; i++) e.Frame(1f / 60f);
        Assert.InRange(p.ParticleCount, 95, 101);
        Assert.Equal(p.ParticleCount, RenderStats.Particles);
        p.Stop();
        Assert.False(p.IsPlaying);
        // Just over one second: the youngest particle needs 60 steps, and two more cover rounding.
        for (int i = 0; i < 62; i++) e.Frame(1f / 60f);
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.IsAlive);
    }

    [Theory]
    [InlineData(50, 50)]
    [InlineData(5000, 1000)]
    public void Bursts_are_capped_by_max_particles_and_clear_empties(int burst, int expected)
    {
        ParticleEmitter p = null!;
        // With PlayOnAwake off the steady rate adds nothing, and the count comes from the burst
        // alone.
        using var e = Run(s => { p = Emitter(s); p.PlayOnAwake = false; });
        p.Burst(burst);
        Assert.Equal(expected, p.ParticleCount);
        p.Clear();
        Assert.Equal(0, p.ParticleCount);
    }

    [Fact]
    public void Particles_fall_with_gravity_and_follow_a_local_emitter()
    {
        ParticleEmitter world = null!, local = null!;
        using var e = Run(s =>
        {
            // No speed and no radius: the particle starts at the emitter and only gravity can move
            // it.
            world = Emitter(s); world.PlayOnAwake = false; world.StartSpeed = 0f; world.GravityModifier = 1f; world.ShapeRadius = 0f;
            local = Emitter(s); local.PlayOnAwake = false; local.StartSpeed = 0f; local.ShapeRadius = 0f;
            local.SimulationSpace = SimulationSpace.Local;
        });
        world.Burst(1);
        local.Burst(1);
        for (int i = 0; i < 30; i++) e.Frame(1f / 60f);
        // With g at 9.81 this is 9.81 * 0.25 / 2, about 1.23; stepping in sixtieths shifts it by
        // some 0.04, hence a range.
        Assert.InRange(world.Particles[0].Position.Y, -1.4f, -1.1f);   // about g t^2 / 2 after half a second
        local.Transform.Position = new Vector3(5, 0, 0);
        Assert.Equal(Vector3.Zero, local.Particles[0].Position);       // stored relative to the emitter
    }

    [Fact]
    public void Size_and_colour_follow_each_particles_age_when_read()
    {
        ParticleEmitter p = null!;
        using var e = Run(s =>
        {
            p = Emitter(s); p.PlayOnAwake = false; p.Lifetime = new FloatRange(2f, 2f); p.StartSize = new FloatRange(0.5f, 0.5f);
            p.SizeStart = 1f; p.SizeEnd = 3f; p.StartColor = new Color(1f, 0.5f, 1f, 1f);
            p.ColorOverLife = new ColorGradient(Color.White, Color.Clear);
        });
        void Check(float ages)
        {
            var ps = p.Particles;
            Assert.Equal(2, ps.Length);
            // The ages are summed so that the check does not depend on which particle comes first.
            Assert.Equal(ages, ps[0].Age + ps[1].Age, 1e-3f);
            foreach (var q in ps)
            {
                float t = q.Age / q.Lifetime;
                // The start value is scaled by the curve. At t = 0.25 the size is 0.5 * 1.5 = 0.75
                // and the green 0.5 * 0.75 = 0.375.
                Assert.Equal(0.5f * (1f + 2f * t), q.Size, 1e-4f);
                Assert.Equal(0.5f * (1f - t), q.Color.G, 1e-4f);
                Assert.Equal(1f - t, q.Color.A, 1e-4f);
            }
        }
        p.Burst(1);
        for (int i = 0; i < 30; i++) e.Frame(1f / 60f);
        p.Burst(1);
        for (int i = 0; i < 30; i++) e.Frame(1f / 60f);
        // The first particle is 60 steps old and the second 30: 1 + 0.5 seconds.
        Check(1.5f);      // not read during those steps
        for (int i = 0; i < 15; i++) { e.Frame(1f / 60f); _ = p.Particles; }
        // Fifteen more steps add 0.25 to each age. Reading must not write the scaled size or
        // colour back, or they would be scaled again at each read.
        Check(2f);        // read after every step
    }

    [Fact]
    public void Simulating_a_full_emitter_allocates_nothing()
    {
        ParticleEmitter p = null!;
        // 2000 a second for one second asks for more than the cap of 1000, so the emitter stays
        // full.
        using var e = Run(s => { p = Emitter(s); p.RateOverTime = 2000f; p.ColorOverLife = new ColorGradient((0f, Color.White), (0.5f, Color.Red), (1f, Color.Clear)); });
        for (int i = 0; i < 90; i++) e.Frame(1f / 60f);
        // Called directly rather than through Frame, so that only the particle step and the read
        // are measured. It is made before the first reading, which keeps its own allocation out.
        var updater = new ParticleSystemUpdater();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++) { updater.OnLateFrame(e); _ = p.Particles; }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against passing because there was nothing to simulate.
        Assert.True(p.ParticleCount > 500);
    }

    [Fact]
    public void Gradients_blend_between_their_keys()
    {
        var g = new ColorGradient((0f, Color.Black), (0.5f, Color.White), (1f, Color.Black));
        Assert.Equal(0.5f, g.Evaluate(0.25f).R, 1e-5f);
        Assert.Equal(1f, g.Evaluate(0.5f).G, 1e-5f);
        // Past the last key the last colour holds, here black.
        Assert.Equal(0f, g.Evaluate(2f).B, 1e-5f);
        Assert.Throws<ArgumentException>(() => new ColorGradient((0f, Color.Black)));
    }
}
