using System.Numerics;
using Wreckfield.Content.Art;
using Wreckfield.Platform;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Render;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Content.Scenes;

/// <summary>
/// A look-and-cost check of the renderer: a sunlit course with fog and shadows, a run-up road and launch ramp,
/// a field of 500 crates (instanced), trees and rocks, a spark fountain of about 2,000 live particles, a
/// camera slowly circling it all, and the widget gallery on top.
/// </summary>
public static class RenderDemo
{
    /// <summary>The scene's name.</summary>
    public const string Name = "RenderDemo";

    /// <summary>Number of crates in the obstacle field.</summary>
    public const int CrateCount = 500;

    /// <summary>The scene definition to register with an engine.</summary>
    public static SceneDefinition Definition { get; } = new(Name, Build);

    /// <summary>Whether the scene shows the widget gallery over it (the host's Gallery switch).</summary>
    public static bool WithGallery { get; set; } = true;

    static void Build(Scene scene)
    {
        Atmosphere.Apply(Palette.AmbientSky, Palette.AmbientGround, Palette.SkyHorizon, 0.0062f, 70f);

        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.FarClip = 700f;
        camera.SkyTopColor = Palette.SkyTop;
        camera.SkyHorizonColor = Palette.SkyHorizon;
        camera.SkyBottomColor = Palette.SkyBottom;
        var orbit = cam.AddComponent<Orbit>();
        orbit.Centre = new Vector3(0f, 2f, 62f);
        orbit.Place();

        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(38f, -40f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = Palette.Sun;
        light.Intensity = 1.1f;
        light.Shadows = true;

        Add("Ground", Props.Ground(700f, 70, 9f, 7), new Material("ground"), Vector3.Zero, castShadows: false);

        // Run-up road, dashes and the launch ramp.
        var asphalt = new Material("asphalt", Palette.Asphalt) { Smoothness = 0.15f };
        Add("Road", MeshFactory.Box(new Vector3(8f, 0.1f, 150f), Color.White), asphalt, new Vector3(0f, 0.05f, -20f), castShadows: false);
        var dash = MeshFactory.Box(new Vector3(0.25f, 0.02f, 2.2f), Color.White);
        var marking = new Material("marking", Palette.Marking);
        for (int i = 0; i < 24; i++) Add("Dash", dash, marking, new Vector3(0f, 0.11f, -90f + i * 5.5f), castShadows: false);
        var rampPaint = new Material("ramp", Color.White) { Smoothness = 0.3f };
        Add("Ramp", MeshFactory.Wedge(8f, 3.6f, 13f, Palette.Marking, Palette.RampOrange), rampPaint, new Vector3(0f, 0f, 45f));

        // 500 crates: one mesh, five painted materials, so five instanced batches.
        var crate = MeshFactory.Box(Vector3.One, Color.Rgb(214, 214, 214), Color.White);
        var paints = new Material[Palette.Crates.Length];
        for (int i = 0; i < paints.Length; i++) paints[i] = new Material($"crate {i}", Palette.Crates[i]) { Smoothness = 0.2f };
        var rng = new Random(12);
        var field = new GameObject("Obstacles");
        int placed = 0;
        for (int row = 0; placed < CrateCount; row++)
        {
            for (int col = -6; col <= 6 && placed < CrateCount; col++)
            {
                // Towers of one to four crates on a loose grid, stepped back from the ramp.
                int stack = 1 + rng.Next(4);
                float size = 1.1f + (float)rng.NextDouble() * 0.9f;
                Vector3 foot = new(col * 3.1f + (float)(rng.NextDouble() - 0.5) * 0.8f, 0f, 70f + row * 3.2f + (float)(rng.NextDouble() - 0.5) * 0.8f);
                float y = 0f;
                for (int s = 0; s < stack && placed < CrateCount; s++, placed++)
                {
                    float h = size * (0.8f + 0.3f * (float)rng.NextDouble());
                    var go = Add("Crate", crate, paints[rng.Next(paints.Length)], foot + new Vector3(0f, y + h * 0.5f, 0f), field.Transform);
                    go.Transform.LocalScale = new Vector3(size, h, size);
                    go.Transform.LocalRotation = Mathx.Euler(0f, (float)rng.NextDouble() * 25f - 12f, 0f);
                    y += h;
                    size *= 0.85f;
                }
            }
        }

        // Scenery: pines and round trees in loose clumps off the course, rocks in between.
        var pine = Props.PineTree(8f);
        var round = Props.RoundTree(6f);
        var leafy = new Material("trees");
        var stone = new Material("rock");
        var rocks = new[] { Props.Rock(1), Props.Rock(2), Props.Rock(3) };
        for (int i = 0; i < 90; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float x = side * (16f + (float)rng.NextDouble() * 70f);
            float z = -60f + (float)rng.NextDouble() * 260f;
            float scale = 0.7f + (float)rng.NextDouble() * 0.7f;
            var tree = Add("Tree", i % 3 == 0 ? round : pine, leafy, new Vector3(x, GroundHeight(x, z), z));
            tree.Transform.LocalScale = new Vector3(scale);
            tree.Transform.LocalRotation = Mathx.Euler(0f, (float)rng.NextDouble() * 360f, 0f);
        }
        for (int i = 0; i < 40; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float x = side * (11f + (float)rng.NextDouble() * 50f);
            float z = -40f + (float)rng.NextDouble() * 220f;
            var rock = Add("Rock", rocks[i % rocks.Length], stone, new Vector3(x, GroundHeight(x, z), z));
            rock.Transform.LocalScale = new Vector3(0.6f + (float)rng.NextDouble() * 1.6f);
            rock.Transform.LocalRotation = Mathx.Euler(0f, (float)rng.NextDouble() * 360f, 0f);
        }

        // The spark fountain: about 420 a second living about 4.7 s keeps near 2,000 alive.
        var fountain = new GameObject("Fountain");
        fountain.Transform.Position = new Vector3(-13f, 0.6f, 58f);
        fountain.Transform.EulerAngles = new Vector3(-90f, 0f, 0f);
        var sparks = fountain.AddComponent<ParticleEmitter>();
        sparks.MaxParticles = 2600;
        sparks.RateOverTime = 420f;
        sparks.Lifetime = new FloatRange(4.2f, 5.2f);
        sparks.StartSpeed = new FloatRange(10f, 14f);
        sparks.StartSize = new FloatRange(0.28f, 0.45f);
        sparks.SizeEnd = 0.35f;
        sparks.ConeAngle = 11f;
        sparks.ShapeRadius = 0.25f;
        sparks.GravityModifier = 0.55f;
        sparks.Drag = 0.08f;
        sparks.Blend = ParticleBlend.Additive;
        sparks.RenderMode = ParticleRenderMode.Stretched;
        sparks.StretchPerSpeed = 0.06f;
        sparks.ColorOverLife = new ColorGradient(
            (0f, Color.Rgb(255, 246, 196)), (0.25f, Color.Rgb(255, 178, 70)), (0.7f, Color.Rgb(236, 96, 36, 180)), (1f, Color.Rgb(160, 40, 20, 0)));
        var basin = new Material("basin", Color.Rgb(120, 116, 112));
        Add("Basin", MeshFactory.Cylinder(1.6f, 0.6f, Color.White, 14), basin, new Vector3(-13f, 0.3f, 58f));
        var glow = new Material("glow", Color.Rgb(255, 200, 120)) { EmissionColor = Color.Rgb(255, 150, 60), Unlit = true };
        Add("Glow", MeshFactory.Cylinder(1.2f, 0.05f, Color.White, 14), glow, new Vector3(-13f, 0.62f, 58f), castShadows: false);

        // A dust plume drifting off the ramp lip: soft blended particles.
        var dustGo = new GameObject("Dust");
        dustGo.Transform.Position = new Vector3(0f, 3.8f, 51.5f);
        var dust = dustGo.AddComponent<ParticleEmitter>();
        dust.Shape = EmitterShape.Box;
        dust.BoxSize = new Vector3(7f, 0.2f, 0.5f);
        dust.RateOverTime = 12f;
        dust.Lifetime = new FloatRange(2.5f, 3.5f);
        dust.StartSpeed = new FloatRange(0.4f, 1f);
        dust.StartSize = new FloatRange(1.2f, 2f);
        dust.SizeEnd = 2.4f;
        dust.StartSpin = new FloatRange(10f, 40f);
        dust.GravityModifier = -0.03f;
        dust.ColorOverLife = new ColorGradient((0f, Color.Rgb(236, 214, 176, 0)), (0.2f, Color.Rgb(236, 214, 176, 110)), (1f, Color.Rgb(236, 214, 176, 0)));

        // Every widget kind over the scene, so the interface is judged against a real 3D frame
        // (left out with the host's Gallery switch off, to time the 3D frame under a HUD-sized interface).
        if (WithGallery) WidgetGallery.Build();
    }

    static float GroundHeight(float x, float z)
    {
        float away = Mathx.InverseLerp(19f, 69f, MathF.Abs(x));
        return away * (1.2f * MathF.Sin(x * 0.03f) * MathF.Sin(z * 0.025f) + 0.8f);
    }

    static GameObject Add(string name, Mesh mesh, Material material, Vector3 position, Transform? parent = null, bool castShadows = true)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        r.CastShadows = castShadows;
        return go;
    }

    static GameObject Add(string name, Mesh mesh, Material material, Vector3 position, bool castShadows) =>
        Add(name, mesh, material, position, null, castShadows);

    /// <summary>Circles the camera slowly around the course, looking at its centre.</summary>
    sealed class Orbit : Component
    {
        public Vector3 Centre;
        public float Radius = 58f;
        public float Height = 19f;
        public float DegreesPerSecond = 5f;
        public float Angle = 205f;

        public void Place()
        {
            float a = Angle * Mathx.Deg2Rad;
            Transform.Position = Centre + new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
            Transform.LookAt(Centre);
        }

        protected override void OnFrame()
        {
            Angle += DegreesPerSecond * Time.DeltaTime;
            Place();
        }
    }
}
