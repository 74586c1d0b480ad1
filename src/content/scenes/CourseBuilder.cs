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
/// The course every theme drives, dressed as its place: a straight run-up from the spawn point to the launch
/// ramp and its trigger, a landing zone of light obstacles, then the theme's set pieces down a long field,
/// distance boards every 50 m, and the finish line, reachable only with upgrades. The course runs along
/// +z with the ramp's foot at z = 0; the scenery around it is <see cref="SceneryBuilder"/>'s.
/// </summary>
/// <remarks>
/// Tuning: each theme has its own run-up (115-192 m) and ramp; the Crasher leaves them at 85-105 km/h at engine
/// level 0 (165-182 at level 100), comes down among the landing zone's things and stops 210-340 m from the start,
/// while fully upgraded it ends 870-1,010 m out, still among set pieces. Each theme's course length puts its finish line where a player buying an
/// upgrade after every run gets to in 15-40 runs on from the theme before (the pacing harness of bench/ measures it);
/// the field of set pieces runs on past the finish line to the theme's field length, so the longest flights still
/// land among things to wreck.
/// </remarks>
public static class CourseBuilder
{
    /// <summary>Where the vehicles stand on a course with the standard 70 m run-up.</summary>
    public static readonly Vector3 SpawnPosition = new(0f, 0.05f, -70f);

    /// <summary>The standard ramp: its foot at z = 0, its lip <see cref="RampLength"/> further on and <see cref="RampHeight"/> up.</summary>
    public const float RampLength = LaunchRamp.Length, RampHeight = LaunchRamp.Height, RampWidth = LaunchRamp.Width;

    /// <summary>Half the width of the flat strip the course runs on.</summary>
    public const float TrackHalfWidth = 14f;

    /// <summary>Distance from the spawn point to the finish line of a theme: its course length.</summary>
    public static float FinishDistanceOf(ThemeDescription theme) => theme.CourseLength;

    /// <summary>
    /// The z the obstacle field and the land around it reach: the theme's field length, and never less than well
    /// past the finish line, so a fully upgraded flight still comes down among things to wreck.
    /// </summary>
    public static float FieldEndZOf(ThemeDescription theme) => theme.SpawnZ + MathF.Max(theme.FieldLength, theme.CourseLength + 100f);

    /// <summary>Where a theme's vehicles stand, at the start of its run-up.</summary>
    public static Vector3 SpawnOf(ThemeDescription theme) => new(0f, 0.05f, theme.SpawnZ);

    /// <summary>The z of a theme's finish line.</summary>
    public static float FinishZOf(ThemeDescription theme) => theme.SpawnZ + FinishDistanceOf(theme);

    /// <summary>Builds the course of a theme into the scene being built and returns its spawn point.</summary>
    public static GameObject Build(ThemeDescription theme)
    {
        ObstacleTemplates.FragmentLayerIndex();
        float finishZ = FinishZOf(theme), endZ = FieldEndZOf(theme);
        var course = new GameObject("Course");

        Ground(theme, course.Transform, endZ);
        RunUp(theme, course.Transform);
        Ramp(theme, course.Transform);
        Obstacles(theme, endZ);
        FinishLine(course.Transform, finishZ);
        DistanceBoards(theme, course.Transform, endZ);
        SceneryBuilder.Build(theme, endZ);

        var spawn = new GameObject("SpawnPoint");
        spawn.Transform.LocalPosition = SpawnOf(theme);
        return spawn;
    }

    // ---- ground and run-up ------------------------------------------------------------------------

    static void Ground(ThemeDescription theme, Transform parent, float endZ)
    {
        // One static slab to drive on. It reaches kilometres out: a fully upgraded booster throws the car very far
        // and high, and the run only ends once the wreck has come to rest on something.
        const float half = WorldHalfSize;
        var ground = new GameObject("Ground", parent);
        var slab = ground.AddComponent<BoxCollider>();
        slab.Size = new Vector3(2f * half, 2f, 2f * half);
        slab.Center = new Vector3(0f, -1f, 0f);
        slab.Material = new PhysicsMaterial(0.8f, 0f);
        float far = endZ + 300f, near = theme.SpawnZ - 120f;
        Visual("Ground Look", GroundMesh(theme, 600f, far - near), new Material("ground") { Smoothness = theme.Weather == Weather.Storm ? 0.35f : 0.05f },
            new Vector3(0f, 0f, (far + near) * 0.5f), ground.Transform, castShadows: false);
        // Beyond the detailed ground, plain land in the theme's colour as far as the slab goes.
        Visual("Far Ground", MeshFactory.Plane(2f * half, 2f * half, Color.Lerp(theme.Ground, Color.Black, 0.1f)), new Material("far ground"),
            new Vector3(0f, -0.05f, 0f), ground.Transform, castShadows: false);
    }

    // Columns of the detailed ground's grid across the course (an even number keeps one on the centre line).
    const int GroundColumns = 40;

    /// <summary>Half the edge of the square of ground the world stands on, metres.</summary>
    const float WorldHalfSize = 20000f;

    // The ground's grid: the theme's two tones drifting across it, a lighter strip where the course runs, and the
    // theme's swell (dunes, drifts, hills) away from it. Its columns are 10 m apart along the course and spread out
    // smoothly to 25 m at the far sides, which are only ever seen from afar: a third fewer triangles than an even
    // grid, and on a software rasteriser the ground's big triangles are among the dearest of a frame.
    static Mesh GroundMesh(ThemeDescription theme, float width, float depth)
    {
        var m = MeshFactory.Plane(width, depth, Color.White, GroundColumns, 120);
        var v = m.Vertices;
        var c = m.Colors;
        var rng = new Random(theme.Number * 31 + 7);
        Color dark = theme.GroundAlt, light = Color.Lerp(theme.Ground, Color.White, 0.08f);
        Color strip = Color.Lerp(theme.Ground, theme.SkyHorizon, 0.3f);
        float half = width * 0.5f, centre = 10f * GroundColumns * 0.5f / half;
        for (int i = 0; i < v.Length; i++)
        {
            // An odd cubic: 10 m columns in the middle, wider towards the edges, the edges where they were.
            float u = v[i].X / half;
            v[i].X = half * (centre * u + (1f - centre) * u * u * u);
            float n = 0.5f + 0.25f * MathF.Sin(v[i].X * 0.045f + 1.3f) * MathF.Cos(v[i].Z * 0.038f) + 0.25f * (float)rng.NextDouble();
            Color tone = Color.Lerp(dark, light, n);
            float onTrack = Mathx.InverseLerp(TrackHalfWidth + 6f, TrackHalfWidth, MathF.Abs(v[i].X));
            c[i] = Color.Lerp(tone, strip, onTrack * 0.6f) with { A = 1f };
            float away = Mathx.InverseLerp(TrackHalfWidth + 10f, TrackHalfWidth + 70f, MathF.Abs(v[i].X));
            v[i].Y = away * theme.Swell * (MathF.Sin(v[i].X * 0.03f) * MathF.Sin(v[i].Z * 0.025f) + 0.75f);
        }
        m.Vertices = v;
        m.Colors = c;
        m.RecalculateNormals();
        return m;
    }

    static void RunUp(ThemeDescription theme, Transform parent)
    {
        float spawnZ = theme.SpawnZ;
        float start = spawnZ - 12f, length = -start;
        var road = new GameObject("RunUp", parent);
        var asphalt = new Material("road", theme.Road) { Smoothness = theme.Weather is Weather.Storm or Weather.Drizzle ? 0.6f : 0.15f };
        Visual("Road", MeshFactory.Box(new Vector3(9f, 0.04f, length), Color.White), asphalt, new Vector3(0f, 0.02f, start + length * 0.5f), road.Transform, castShadows: false);
        // Markings glow a little on a night course so the road reads in the dark.
        var marking = new Material("marking", theme.RoadMarking) { EmissionColor = theme.Night ? theme.RoadMarking * 0.25f : Color.Black };
        var dash = MeshFactory.Box(new Vector3(0.25f, 0.02f, 2.2f), Color.White);
        for (float z = spawnZ + 6f; z < -4f; z += 5.5f) Visual("Dash", dash, marking, new Vector3(0f, 0.045f, z), road.Transform, castShadows: false);
        var edge = MeshFactory.Box(new Vector3(0.2f, 0.02f, length), Color.White);
        Visual("Edge L", edge, marking, new Vector3(-4.3f, 0.045f, start + length * 0.5f), road.Transform, castShadows: false);
        Visual("Edge R", edge, marking, new Vector3(4.3f, 0.045f, start + length * 0.5f), road.Transform, castShadows: false);
        // A chequered start line just ahead of the car.
        var chequer = new Material("start line");
        for (int i = 0; i < 18; i++)
            for (int row = 0; row < 2; row++)
                Visual("Start Square", MeshFactory.Box(new Vector3(0.5f, 0.02f, 0.5f), (i + row) % 2 == 0 ? Color.White : (theme.Road * 0.4f) with { A = 1f }),
                    chequer, new Vector3(-4.25f + i * 0.5f, 0.05f, spawnZ + 3f + row * 0.5f), road.Transform, castShadows: false);
        // Barriers along the run-up, striped in the theme's accent.
        var barrier = MeshFactory.Box(new Vector3(0.4f, 0.8f, 4f), theme.Accent, theme.RoadMarking);
        var paint = new Material("barrier") { Smoothness = 0.3f, EmissionColor = theme.Night ? theme.Accent * 0.2f : Color.Black };
        for (float z = spawnZ - 8f; z < -2f; z += 6f)
        {
            Visual("Barrier", barrier, paint, new Vector3(-5.6f, 0.4f, z), road.Transform);
            Visual("Barrier", barrier, paint, new Vector3(5.6f, 0.4f, z), road.Transform);
        }
    }

    // ---- the ramp ---------------------------------------------------------------------------------

    static void Ramp(ThemeDescription theme, Transform parent)
    {
        var rampPaint = new Material("ramp") { Smoothness = theme.RampStyle is RampStyle.Steel or RampStyle.Lunar or RampStyle.Neon ? 0.45f : 0.2f };
        // A moon base's ramp is lit in its markings' colour; every other trim is in the theme's accent.
        var trim = theme.RampStyle == RampStyle.Lunar ? theme.RoadMarking : theme.Accent;
        LaunchRamp.Build(parent, rampPaint, theme.RampLength, theme.RampHeight, theme.RampKick, theme.RampStyle, theme.Ground, trim, theme.Road);

        // Flags on the lip's corners.
        var pole = MeshFactory.Cylinder(0.05f, 2.4f, Palette.Marking);
        var cloth = MeshFactory.Box(new Vector3(0.04f, 0.6f, 0.9f), theme.Accent);
        foreach (float x in new[] { -RampWidth * 0.5f - 0.3f, RampWidth * 0.5f + 0.3f })
        {
            Visual("Ramp Flag Pole", pole, rampPaint, new Vector3(x, theme.RampHeight + 1.2f - 0.1f, theme.RampLength - 0.2f), parent);
            Visual("Ramp Flag", cloth, rampPaint, new Vector3(x, theme.RampHeight + 2.0f, theme.RampLength + 0.25f), parent);
        }
    }

    // ---- obstacles --------------------------------------------------------------------------------

    /// <summary>
    /// The theme's recipe laid out: its light things over the landing zone, its tower beside the flight path, then
    /// its set pieces in turn down the course, staggered left and right of the line and thinning out towards the
    /// finish line.
    /// </summary>
    static void Obstacles(ThemeDescription theme, float endZ)
    {
        var recipe = theme.Obstacles;
        var field = new GameObject("Obstacles");
        var t = field.Transform;
        var rng = new Random(theme.Number * 17 + 3);
        float Jitter(float r) => (float)(rng.NextDouble() - 0.5) * 2f * r;

        if (recipe.Tower is { } tower) Place(tower, "Tower", new Vector3(2.1f, 0f, recipe.TowerZ), t, rng, far: false);

        var landing = ObstacleTemplates.Obstacle(recipe.LandingItem);
        var size = ObstacleTemplates.SizeOf(recipe.LandingItem);
        float pitch = MathF.Max(2.2f, size.X + 1.2f), depth = MathF.Max(3.4f, size.Z + 2f);
        for (int i = 0; i < recipe.LandingCount; i++)
        {
            float x = (-1.5f + i % 4) * pitch + (i / 4 % 2) * pitch * 0.5f;
            GameObject.Instantiate(landing, new Vector3(x, 0f, recipe.LandingStartZ + (i / 4) * depth), Mathx.Euler(0f, Jitter(25f), 0f), t);
        }

        // Down the course: one set piece every stretch, staggered left and right of the line.
        float z = recipe.FieldStartZ;
        int n = 0;
        while (z < endZ - 30f)
        {
            var piece = recipe.Cycle[n % recipe.Cycle.Count];
            float side = n % 2 == 0 ? -1.4f : 1.4f;
            Place(piece, piece.Item + " " + n, new Vector3(side, 0f, z), t, rng, far: z >= 250f);
            // Dense where an unupgraded car comes down, sparser where only boosted flights reach.
            z += z < 200f ? recipe.NearSpacing : z < 320f ? recipe.MidSpacing : recipe.FarSpacing;
            n++;
        }
    }

    static void Place(SetPiece piece, string name, Vector3 at, Transform parent, Random rng, bool far)
    {
        float Jitter(float r) => (float)(rng.NextDouble() - 0.5) * 2f * r;
        var size = ObstacleTemplates.SizeOf(piece.Item);
        switch (piece.Shape)
        {
            case SetPieceShape.Stack:
                ObstacleTemplates.Stack(name, piece.Item, at, piece.Size, parent, Jitter(piece.Spread));
                break;
            case SetPieceShape.Wall:
                // Walls are narrower and lower far out, so the rare long flight still meets something to knock down.
                int columns = far ? Math.Max(3, piece.Size - 2) : piece.Size;
                int rows = Math.Max(2, (int)MathF.Round(piece.Size * 0.45f * BrickRowsFor(size)) - (far ? 1 : 0));
                ObstacleTemplates.Wall(name, piece.Item, new Vector3(0f, 0f, at.Z), columns, rows, parent);
                break;
            case SetPieceShape.Row:
            {
                var template = ObstacleTemplates.Obstacle(piece.Item);
                float step = size.X + 0.25f;
                for (int i = 0; i < piece.Size; i++)
                    GameObject.Instantiate(template, new Vector3((i - (piece.Size - 1) * 0.5f) * step + Jitter(0.1f), 0f, at.Z + (i % 2) * (size.Z * 0.5f + 0.4f)),
                        Mathx.Euler(0f, size.X > 2f * size.Z ? Jitter(8f) : (float)rng.NextDouble() * 360f, 0f), parent);
                break;
            }
            case SetPieceShape.Scatter:
            {
                var template = ObstacleTemplates.Obstacle(piece.Item);
                float r = MathF.Max(1.5f, piece.Spread);
                for (int i = 0; i < piece.Size; i++)
                    GameObject.Instantiate(template, new Vector3(-at.X * 0.8f + Jitter(r), 0f, at.Z + 2f + i * (2f * r / MathF.Max(1, piece.Size))),
                        Mathx.Euler(0f, (float)rng.NextDouble() * 360f, 0f), parent);
                break;
            }
            case SetPieceShape.Solo:
            {
                var template = ObstacleTemplates.Obstacle(piece.Item);
                float step = size.X + 0.4f;
                for (int i = 0; i < piece.Size; i++)
                    GameObject.Instantiate(template, new Vector3(at.X * 0.6f + (i - (piece.Size - 1) * 0.5f) * step, 0f, at.Z + Jitter(0.5f)),
                        Mathx.Euler(0f, Jitter(6f), 0f), parent);
                break;
            }
        }
    }

    // Low blocks (planks) lie in more rows for the same wall height than tall ones.
    static float BrickRowsFor(Vector3 block) => 0.5f / block.Y;

    // ---- finish and markers -----------------------------------------------------------------------

    static void FinishLine(Transform parent, float finishZ)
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
        // The posts and the checkered banner are one mesh, the squares on the road another: two draws instead of
        // ninety-odd small ones (nothing here is ever hit or moved; the trigger above is what the car meets).
        var gate = new MeshBuilder();
        var post = MeshFactory.Box(new Vector3(0.5f, 7f, 0.5f), Palette.Marking);
        gate.AddMesh(post, Matrix4x4.CreateTranslation(-9f, 3.5f, 0f));
        gate.AddMesh(post, Matrix4x4.CreateTranslation(9f, 3.5f, 0f));
        var white = MeshFactory.Box(new Vector3(1f, 0.7f, 0.2f), Color.White);
        var black = MeshFactory.Box(new Vector3(1f, 0.7f, 0.2f), Color.Rgb(24, 24, 28));
        for (int i = 0; i < 18; i++)
            for (int row = 0; row < 2; row++)
                gate.AddMesh((i + row) % 2 == 0 ? white : black, Matrix4x4.CreateTranslation(-8.5f + i, 6.2f + row * 0.7f, 0f));
        Visual("Finish Gate", gate.ToMesh("finish gate"), paint, new Vector3(0f, 0f, finishZ), finish.Transform);
        // The squares lie flat on the road: their tops are all that shows.
        var line = new MeshBuilder();
        for (int i = 0; i < 28; i++)
            for (int row = 0; row < 2; row++)
            {
                float x = -13.5f + i, z = -0.5f + row;
                line.AddFlatQuad(new Vector3(x - 0.5f, 0.04f, z - 0.5f), new Vector3(x - 0.5f, 0.04f, z + 0.5f), new Vector3(x + 0.5f, 0.04f, z + 0.5f),
                    new Vector3(x + 0.5f, 0.04f, z - 0.5f), Vector3.UnitY, (i + row) % 2 == 0 ? Color.White : Color.Rgb(24, 24, 28));
            }
        Visual("Finish Squares", line.ToMesh("finish squares"), paint, new Vector3(0f, 0f, finishZ), finish.Transform, castShadows: false);
    }

    // A board on a post every 50 m from the start either side of the course, the 250 m ones in the theme's accent,
    // turned to the oncoming car with the distance painted on its face. The faces are one mesh over one picture
    // (a row per distance), so all of them draw at once.
    static void DistanceBoards(ThemeDescription theme, Transform parent, float finishZ)
    {
        var boards = new GameObject("DistanceBoards", parent);
        var paint = new Material("boards") { Smoothness = 0.2f };
        var post = MeshFactory.Box(new Vector3(0.2f, 3f, 0.2f), theme.RoadMarking);
        var back = MeshFactory.Box(new Vector3(BoardWidth, BoardHeight, 0.15f), Color.Lerp(theme.RoadMarking, Color.Black, 0.35f));
        var metres = new List<int>();
        for (int m = 50; theme.SpawnZ + m < finishZ; m += 50) metres.Add(m);
        if (metres.Count == 0) return;
        var faces = new Mesh("distance board faces");
        var vertices = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        for (int i = 0; i < metres.Count; i++)
        {
            float z = theme.SpawnZ + metres[i];
            var (top, bottom) = DistanceBoardPainter.RowV(i, metres.Count);
            foreach (float x in new[] { -TrackHalfWidth + 2f, TrackHalfWidth - 2f })
            {
                Visual("Board Post", post, paint, new Vector3(x, 1.5f, z), boards.Transform);
                Visual("Board", back, paint, new Vector3(x, BoardY, z), boards.Transform);
                // The face just in front of the board, as the approaching car sees it (left to right across x).
                int first = vertices.Count;
                float w = BoardWidth * 0.5f - 0.06f, h = BoardHeight * 0.5f - 0.06f, fz = z - 0.08f;
                vertices.AddRange([new(x - w, BoardY + h, fz), new(x + w, BoardY + h, fz), new(x + w, BoardY - h, fz), new(x - w, BoardY - h, fz)]);
                uv.AddRange([new(0f, top), new(1f, top), new(1f, bottom), new(0f, bottom)]);
                triangles.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
            }
        }
        faces.Vertices = [.. vertices];
        faces.Normals = [.. vertices.Select(_ => -Vector3.UnitZ)];
        faces.Colors = [.. vertices.Select(_ => Color.White)];
        faces.UV = [.. uv];
        faces.Triangles = [.. triangles];
        var numbers = new Material("distance board faces")
        {
            MainTexture = DistanceBoardPainter.Paint(theme, metres, m => m % 250 == 0),
            Smoothness = 0.2f,
        };
        Visual("Board Faces", faces, numbers, Vector3.Zero, boards.Transform, castShadows: false);
    }

    const float BoardWidth = 2.4f, BoardHeight = 1.2f, BoardY = 3.2f;

    internal static GameObject Visual(string name, Mesh mesh, Material material, Vector3 position, Transform? parent, bool castShadows = true) =>
        LaunchRamp.Visual(name, mesh, material, position, parent, castShadows);
}
