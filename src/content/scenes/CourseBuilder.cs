using System.Numerics;
using Wreckfield.Content.Art;
using Wreckfield.Content.Templates;
using Wreckfield.Game.Level;
using Wreckfield.Platform;
using Wreckfield.Platform.Physics;
using Wreckfield.Platform.Render;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Content.Scenes;

/// <summary>
/// The course every theme drives, in its theme's colours: a straight run-up from the spawn point to the launch
/// ramp and its trigger, a landing zone of cones, then a long field of crate stacks, barrel rows and brick walls,
/// distance boards every 50 m, and the finish line far out, reachable only with upgrades. The course runs along +z.
/// </summary>
/// <remarks>
/// Tuning: a 70 m run-up leaves the 14 m ramp at about 95 km/h at engine level 0; the car lands some 45 m past the
/// lip and ploughs on through the field, so a run without upgrades stops 150–300 m from the start. The finish
/// line stands 500 m out (further on later themes): it takes booster and engine levels to get there.
/// </remarks>
public static class CourseBuilder
{
    /// <summary>Where the vehicles stand, at the start of the run-up (off the origin, which the ramp's foot holds).</summary>
    public static readonly Vector3 SpawnPosition = new(0f, 0.05f, -70f);

    /// <summary>The ramp: its foot at z = 0, its lip <see cref="RampLength"/> further on and <see cref="RampHeight"/> up.</summary>
    public const float RampLength = LaunchRamp.Length, RampHeight = LaunchRamp.Height, RampWidth = LaunchRamp.Width;

    /// <summary>The shortest distance from the spawn point to the finish line.</summary>
    public const float FinishDistance = 500f;

    /// <summary>Width of the flat, sandy strip the course runs on.</summary>
    const float TrackHalfWidth = 14f;

    /// <summary>Distance from the spawn point to the finish line of a theme: 500 m, or the theme's own course length beyond that.</summary>
    public static float FinishDistanceOf(ThemeDescription theme) => MathF.Max(FinishDistance, theme.CourseLength);

    /// <summary>Builds the course of a theme into the scene being built and returns its spawn point.</summary>
    public static GameObject Build(ThemeDescription theme)
    {
        ObstacleTemplates.FragmentLayerIndex();
        float finishZ = SpawnPosition.Z + FinishDistanceOf(theme);
        var course = new GameObject("Course");

        Ground(theme, course.Transform, finishZ);
        RunUp(theme, course.Transform);
        Ramp(theme, course.Transform);
        Obstacles(theme, finishZ);
        FinishLine(theme, course.Transform, finishZ);
        DistanceBoards(theme, course.Transform, finishZ);
        Scenery(theme, finishZ);

        var spawn = new GameObject("SpawnPoint");
        spawn.Transform.LocalPosition = SpawnPosition;
        return spawn;
    }

    // ---- ground and run-up ------------------------------------------------------------------------

    static void Ground(ThemeDescription theme, Transform parent, float finishZ)
    {
        // One static slab to drive on. It reaches kilometres out: a fully upgraded booster throws the car very far
        // and high, and the run only ends once the wreck has come to rest on something.
        const float half = WorldHalfSize;
        var ground = new GameObject("Ground", parent);
        var slab = ground.AddComponent<BoxCollider>();
        slab.Size = new Vector3(2f * half, 2f, 2f * half);
        slab.Center = new Vector3(0f, -1f, 0f);
        slab.Material = new PhysicsMaterial(0.8f, 0f);
        float far = finishZ + 300f, near = SpawnPosition.Z - 120f;
        Visual("Ground Look", GroundMesh(theme, 600f, far - near), new Material("ground") { Smoothness = 0.05f },
            new Vector3(0f, 0f, (far + near) * 0.5f), ground.Transform, castShadows: false);
        // Beyond the detailed ground, plain land in the theme's colour as far as the slab goes.
        Visual("Far Ground", MeshFactory.Plane(2f * half, 2f * half, Color.Lerp(theme.Ground, Color.Black, 0.1f)), new Material("far ground"),
            new Vector3(0f, -0.05f, 0f), ground.Transform, castShadows: false);
    }

    /// <summary>Half the edge of the square of ground the world stands on, metres.</summary>
    const float WorldHalfSize = 20000f;

    // The ground's grid: two tones of the theme's ground drifting across it, a lighter strip where the course runs,
    // and a gentle swell away from it.
    static Mesh GroundMesh(ThemeDescription theme, float width, float depth)
    {
        var m = MeshFactory.Plane(width, depth, Color.White, 60, 120);
        var v = m.Vertices;
        var c = m.Colors;
        var rng = new Random(theme.Number * 31 + 7);
        Color dark = Color.Lerp(theme.Ground, Color.Black, 0.18f), light = Color.Lerp(theme.Ground, Color.White, 0.12f);
        Color strip = Color.Lerp(theme.Ground, theme.SkyHorizon, 0.35f);
        for (int i = 0; i < v.Length; i++)
        {
            float n = 0.5f + 0.25f * MathF.Sin(v[i].X * 0.045f + 1.3f) * MathF.Cos(v[i].Z * 0.038f) + 0.25f * (float)rng.NextDouble();
            Color tone = Color.Lerp(dark, light, n);
            float onTrack = Mathx.InverseLerp(TrackHalfWidth + 6f, TrackHalfWidth, MathF.Abs(v[i].X));
            c[i] = Color.Lerp(tone, strip, onTrack * 0.8f) with { A = 1f };
            float away = Mathx.InverseLerp(TrackHalfWidth + 10f, TrackHalfWidth + 70f, MathF.Abs(v[i].X));
            v[i].Y = away * (1.6f * MathF.Sin(v[i].X * 0.03f) * MathF.Sin(v[i].Z * 0.025f) + 1.2f);
        }
        m.Vertices = v;
        m.Colors = c;
        m.RecalculateNormals();
        return m;
    }

    static void RunUp(ThemeDescription theme, Transform parent)
    {
        float start = SpawnPosition.Z - 12f, length = -start;
        var road = new GameObject("RunUp", parent);
        var asphalt = new Material("asphalt", Palette.Asphalt) { Smoothness = 0.15f };
        Visual("Road", MeshFactory.Box(new Vector3(9f, 0.04f, length), Color.White), asphalt, new Vector3(0f, 0.02f, start + length * 0.5f), road.Transform, castShadows: false);
        var marking = new Material("marking", Palette.Marking);
        var dash = MeshFactory.Box(new Vector3(0.25f, 0.02f, 2.2f), Color.White);
        for (float z = SpawnPosition.Z + 6f; z < -4f; z += 5.5f) Visual("Dash", dash, marking, new Vector3(0f, 0.045f, z), road.Transform, castShadows: false);
        var edge = MeshFactory.Box(new Vector3(0.2f, 0.02f, length), Color.White);
        Visual("Edge L", edge, marking, new Vector3(-4.3f, 0.045f, start + length * 0.5f), road.Transform, castShadows: false);
        Visual("Edge R", edge, marking, new Vector3(4.3f, 0.045f, start + length * 0.5f), road.Transform, castShadows: false);
        // A chequered start line just ahead of the car.
        var chequer = new Material("start line");
        for (int i = 0; i < 18; i++)
            for (int row = 0; row < 2; row++)
                Visual("Start Square", MeshFactory.Box(new Vector3(0.5f, 0.02f, 0.5f), (i + row) % 2 == 0 ? Color.White : (Palette.Asphalt * 0.4f) with { A = 1f }),
                    chequer, new Vector3(-4.25f + i * 0.5f, 0.05f, SpawnPosition.Z + 3f + row * 0.5f), road.Transform, castShadows: false);
        // Barriers along the run-up, striped in the theme's accent.
        var barrier = MeshFactory.Box(new Vector3(0.4f, 0.8f, 4f), theme.Accent, Palette.Marking);
        var paint = new Material("barrier") { Smoothness = 0.3f };
        for (float z = SpawnPosition.Z - 8f; z < -2f; z += 6f)
        {
            Visual("Barrier", barrier, paint, new Vector3(-5.6f, 0.4f, z), road.Transform);
            Visual("Barrier", barrier, paint, new Vector3(5.6f, 0.4f, z), road.Transform);
        }
    }

    // ---- the ramp ---------------------------------------------------------------------------------

    static void Ramp(ThemeDescription theme, Transform parent)
    {
        var rampPaint = new Material("ramp") { Smoothness = 0.3f };
        LaunchRamp.Build(parent, theme.Accent, rampPaint);

        // Flags on the lip's corners.
        var pole = MeshFactory.Cylinder(0.05f, 2.4f, Palette.Marking);
        var cloth = MeshFactory.Box(new Vector3(0.04f, 0.6f, 0.9f), theme.Accent);
        foreach (float x in new[] { -RampWidth * 0.5f - 0.3f, RampWidth * 0.5f + 0.3f })
        {
            Visual("Ramp Flag Pole", pole, rampPaint, new Vector3(x, RampHeight + 1.2f - 0.1f, RampLength - 0.2f), parent);
            Visual("Ramp Flag", cloth, rampPaint, new Vector3(x, RampHeight + 2.0f, RampLength + 0.25f), parent);
        }
    }

    // ---- obstacles --------------------------------------------------------------------------------

    /// <summary>
    /// Cones across the landing zone, a crate tower in the flight path, then crate stacks, barrel rows and brick
    /// walls in a band down the course, thinning out towards the finish line.
    /// </summary>
    static void Obstacles(ThemeDescription theme, float finishZ)
    {
        var field = new GameObject("Obstacles");
        var t = field.Transform;
        var rng = new Random(theme.Number * 17 + 3);
        float Jitter(float r) => (float)(rng.NextDouble() - 0.5) * 2f * r;

        // A tall tower off to one side of the flight path: the car clips it in the air and comes down tumbling.
        ObstacleTemplates.CrateStack("Crate Tower", new Vector3(2.1f, 0f, 50f), 4, t);
        // Cones over the landing zone.
        for (int i = 0; i < 16; i++)
        {
            float x = -3.3f + (i % 4) * 2.2f + (i / 4 % 2) * 1.1f;
            GameObject.Instantiate(ObstacleTemplates.Cone, new Vector3(x, 0f, 54f + (i / 4) * 3.4f), Quaternion.Identity, t);
        }

        // Down the course: a stack, a barrel row or a wall every stretch, staggered left and right of the line.
        float z = 72f;
        int n = 0;
        while (z < finishZ - 30f)
        {
            float side = n % 2 == 0 ? -1.4f : 1.4f;
            switch (n % 4)
            {
                case 0:
                    ObstacleTemplates.CrateStack("Crate Stack " + n, new Vector3(side, 0f, z), 3, t, Jitter(12f));
                    break;
                case 1:
                    for (int i = 0; i < 6; i++)
                        GameObject.Instantiate(ObstacleTemplates.Barrel, new Vector3(-2.5f + i + Jitter(0.1f), 0f, z + (i % 2) * 0.9f),
                            Mathx.Euler(0f, (float)rng.NextDouble() * 360f, 0f), t);
                    break;
                case 2:
                    // Walls are narrower far out, so the rare long flight still meets something to knock down.
                    ObstacleTemplates.Wall("Brick Wall " + n, new Vector3(0f, 0f, z), z < 250f ? 9 : 7, z < 250f ? 4 : 3, t);
                    break;
                default:
                    ObstacleTemplates.CrateStack("Crate Stack " + n, new Vector3(side, 0f, z), 2, t, Jitter(15f));
                    for (int i = 0; i < 4; i++)
                        GameObject.Instantiate(ObstacleTemplates.Cone, new Vector3(-side * 1.2f + Jitter(1.5f), 0f, z + 3f + i * 1.6f), Quaternion.Identity, t);
                    break;
            }
            // Dense where an unupgraded car comes down, sparser where only boosted flights reach.
            z += z < 200f ? 18f : z < 320f ? 26f : 34f;
            n++;
        }
    }

    // ---- finish and markers -----------------------------------------------------------------------

    static void FinishLine(ThemeDescription theme, Transform parent, float finishZ)
    {
        var finish = new GameObject("FinishLine", parent);
        finish.Transform.Position = new Vector3(0f, 0f, finishZ);
        // Wide and tall: a car that flies over the line has reached it too.
        var trigger = finish.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(80f, 120f, 3f);
        trigger.Center = new Vector3(0f, 60f, 0f);
        finish.AddComponent<C_Finisher>();

        var paint = new Material("finish") { Smoothness = 0.3f };
        var post = MeshFactory.Box(new Vector3(0.5f, 7f, 0.5f), Palette.Marking);
        Visual("Finish Post L", post, paint, new Vector3(-9f, 3.5f, finishZ), finish.Transform);
        Visual("Finish Post R", post, paint, new Vector3(9f, 3.5f, finishZ), finish.Transform);
        for (int i = 0; i < 18; i++)
            for (int row = 0; row < 2; row++)
                Visual("Banner Square", MeshFactory.Box(new Vector3(1f, 0.7f, 0.2f), (i + row) % 2 == 0 ? Color.White : Color.Rgb(24, 24, 28)),
                    paint, new Vector3(-8.5f + i, 6.2f + row * 0.7f, finishZ), finish.Transform);
        for (int i = 0; i < 28; i++)
            for (int row = 0; row < 2; row++)
                Visual("Finish Square", MeshFactory.Box(new Vector3(1f, 0.02f, 1f), (i + row) % 2 == 0 ? Color.White : Color.Rgb(24, 24, 28)),
                    paint, new Vector3(-13.5f + i, 0.03f, finishZ - 0.5f + row), finish.Transform, castShadows: false);
    }

    // A board on a post every 50 m from the start, the 250 m ones in the theme's accent.
    static void DistanceBoards(ThemeDescription theme, Transform parent, float finishZ)
    {
        var boards = new GameObject("DistanceBoards", parent);
        var paint = new Material("boards") { Smoothness = 0.2f };
        var post = MeshFactory.Box(new Vector3(0.2f, 3f, 0.2f), Palette.Marking);
        var board = MeshFactory.Box(new Vector3(0.15f, 1.2f, 2.4f), Palette.Marking, Palette.Marking);
        var major = MeshFactory.Box(new Vector3(0.15f, 1.2f, 2.4f), theme.Accent, theme.Accent);
        for (int m = 50; SpawnPosition.Z + m < finishZ; m += 50)
        {
            float z = SpawnPosition.Z + m;
            foreach (float x in new[] { -TrackHalfWidth + 2f, TrackHalfWidth - 2f })
            {
                Visual("Board Post", post, paint, new Vector3(x, 1.5f, z), boards.Transform);
                Visual("Board", m % 250 == 0 ? major : board, paint, new Vector3(x, 3.2f, z), boards.Transform);
            }
        }
    }

    // ---- scenery ----------------------------------------------------------------------------------

    static void Scenery(ThemeDescription theme, float finishZ)
    {
        var rng = new Random(theme.Number * 101 + 21);
        var pine = Props.PineTree(8f);
        var round = Props.RoundTree(6f);
        var leafy = new Material("trees");
        var stone = new Material("rock");
        var rocks = new[] { Props.Rock(1), Props.Rock(2), Props.Rock(3) };
        var scenery = new GameObject("Scenery");
        float from = SpawnPosition.Z - 60f, to = finishZ + 120f;
        for (int i = 0; i < 140; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float x = side * (TrackHalfWidth + 6f + (float)rng.NextDouble() * 90f);
            float z = from + (float)rng.NextDouble() * (to - from);
            var tree = Visual("Tree", i % 3 == 0 ? round : pine, leafy, new Vector3(x, 0f, z), scenery.Transform);
            tree.Transform.LocalScale = new Vector3(0.7f + (float)rng.NextDouble() * 0.8f);
            tree.Transform.LocalRotation = Mathx.Euler(0f, (float)rng.NextDouble() * 360f, 0f);
        }
        for (int i = 0; i < 50; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            var rock = Visual("Rock", rocks[i % 3], stone, new Vector3(side * (TrackHalfWidth + 1f + (float)rng.NextDouble() * 50f), 0f, from + (float)rng.NextDouble() * (to - from)), scenery.Transform);
            rock.Transform.LocalScale = new Vector3(0.6f + (float)rng.NextDouble() * 1.6f);
        }
        // A grandstand beside the ramp, for the crowd that comes to watch the wrecks.
        var stand = new Material("stand") { Smoothness = 0.2f };
        for (int step = 0; step < 4; step++)
            Visual("Grandstand Step", MeshFactory.Box(new Vector3(3f, 0.8f, 36f), Color.Lerp(Palette.Marking, theme.Accent, 0.15f * step)), stand,
                new Vector3(-17f - step * 3f, 0.4f + step * 0.8f, 10f), scenery.Transform);
        Visual("Grandstand Roof", MeshFactory.Box(new Vector3(14f, 0.3f, 38f), theme.Accent), stand, new Vector3(-21.5f, 6.5f, 10f), scenery.Transform);
    }

    static GameObject Visual(string name, Mesh mesh, Material material, Vector3 position, Transform? parent, bool castShadows = true) =>
        LaunchRamp.Visual(name, mesh, material, position, parent, castShadows);
}
