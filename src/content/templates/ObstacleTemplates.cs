using System.Numerics;
using Wreckfield.Content.Art;
using Wreckfield.Content.Scenes;
using Wreckfield.Game.Level;
using Wreckfield.Platform;
using Wreckfield.Platform.Physics;
using Wreckfield.Platform.Render;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Content.Templates;

/// <summary>
/// The things a course puts in the wreck's way, as templates with their points: loose obstacles (crates, drums,
/// snowmen, containers, wrecks, neon pylons …) that stand still until hit, and the blocks that walls are laid
/// from, which come apart where they are struck. Points follow what an obstacle is: a cone pays little, a
/// container a lot. Each template's origin is at its foot.
/// </summary>
public static class ObstacleTemplates
{
    /// <summary>Name of the layer fragments sit on (they never release one another).</summary>
    public const string FragmentLayer = "Fragment";

    /// <summary>Edge of a crate, metres.</summary>
    public const float CrateSize = 1.1f;

    /// <summary>A brick's size, metres.</summary>
    public static readonly Vector3 BrickSize = new(1.0f, 0.5f, 0.5f);

    /// <summary>
    /// The fragments' layer, named in the first free slot from the top when the project names none, so that
    /// fragments always know one another.
    /// </summary>
    public static int FragmentLayerIndex()
    {
        int layer = Layers.NameToLayer(FragmentLayer);
        if (layer >= 0) return layer;
        for (int i = Layers.Count - 1; i > 0; i--)
            if (Layers.LayerToName(i).Length == 0) { Layers.SetName(i, FragmentLayer); return i; }
        return 0;
    }

    static readonly PhysicsMaterial Wood = new(0.6f, 0.1f);
    static readonly PhysicsMaterial Plastic = new(0.5f, 0.3f);
    static readonly PhysicsMaterial Heavy = new(0.7f, 0.05f);
    static readonly PhysicsMaterial Ice = new(0.12f, 0.1f);

    enum Shape { Box, Upright, Lying, Ball }

    /// <summary>What one kind is: its name, weight, points, size (x across, y up, z along), collider and meshes.</summary>
    sealed record Spec(string Name, float Mass, int Points, Vector3 Size, Shape Shape, PhysicsMaterial Surface, Func<Mesh> Mesh,
        Func<Mesh>? Glow = null, Color GlowColor = default, float Smoothness = 0.2f);

    static readonly Dictionary<ObstacleKind, Spec> Specs = new()
    {
        [ObstacleKind.Cone] = new("Cone", 12f, 5, new(0.5f, 0.75f, 0.5f), Shape.Box, Plastic, ObstacleMeshes.Cone),
        [ObstacleKind.Crate] = new("Crate", 35f, 10, new(CrateSize), Shape.Box, Wood, ObstacleMeshes.Crate),
        [ObstacleKind.Barrel] = new("Barrel", 55f, 15, new(0.76f, 1.15f, 0.76f), Shape.Upright, Plastic, ObstacleMeshes.Barrel),
        [ObstacleKind.OilDrum] = new("Oil Drum", 60f, 15, new(0.76f, 1.15f, 0.76f), Shape.Upright, Plastic, ObstacleMeshes.OilDrum),
        [ObstacleKind.HayBale] = new("Hay Bale", 40f, 8, new(1.3f, 0.8f, 0.8f), Shape.Box, Wood, ObstacleMeshes.HayBale, Smoothness: 0f),
        [ObstacleKind.Cactus] = new("Cactus", 30f, 12, new(0.6f, 2.6f, 0.6f), Shape.Upright, Wood, ObstacleMeshes.Cactus, Smoothness: 0.1f),
        [ObstacleKind.IceBlock] = new("Ice Block", 60f, 20, new(1.1f), Shape.Box, Ice, ObstacleMeshes.IceBlock, Smoothness: 0.9f),
        [ObstacleKind.Snowman] = new("Snowman", 30f, 25, new(1.1f, 1.9f, 1.1f), Shape.Upright, Wood, ObstacleMeshes.Snowman, Smoothness: 0.1f),
        [ObstacleKind.Container] = new("Container", 420f, 60, new(6.0f, 2.6f, 2.4f), Shape.Box, Heavy, ObstacleMeshes.Container, Smoothness: 0.35f),
        [ObstacleKind.Pallet] = new("Pallet", 15f, 6, new(1.2f, 0.16f, 1.0f), Shape.Box, Wood, ObstacleMeshes.Pallet, Smoothness: 0f),
        [ObstacleKind.Log] = new("Log", 70f, 15, new(3.0f, 0.6f, 0.6f), Shape.Lying, Wood, ObstacleMeshes.Log, Smoothness: 0f),
        [ObstacleKind.TyreStack] = new("Tyre Stack", 45f, 15, new(0.9f, 1.0f, 0.9f), Shape.Upright, Plastic, ObstacleMeshes.TyreStack, Smoothness: 0.1f),
        [ObstacleKind.CarCube] = new("Crushed Car", 300f, 40, new(1.6f, 1.2f, 1.6f), Shape.Box, Heavy, ObstacleMeshes.CarCube, Smoothness: 0.4f),
        [ObstacleKind.Wreck] = new("Wreck", 500f, 50, new(1.8f, 1.3f, 4.0f), Shape.Box, Heavy, ObstacleMeshes.Wreck, Smoothness: 0.3f),
        [ObstacleKind.Boulder] = new("Boulder", 250f, 25, new(1.8f, 1.5f, 1.8f), Shape.Ball, Heavy, () => ObstacleMeshes.Boulder(Color.Rgb(178, 96, 64)), Smoothness: 0.05f),
        [ObstacleKind.Buoy] = new("Buoy", 40f, 15, new(0.9f, 1.5f, 0.9f), Shape.Upright, Plastic, ObstacleMeshes.Buoy, Smoothness: 0.5f),
        [ObstacleKind.FishCrate] = new("Fish Crate", 20f, 8, new(0.9f, 0.45f, 0.65f), Shape.Box, Plastic, ObstacleMeshes.FishCrate, Smoothness: 0.4f),
        [ObstacleKind.FuelCell] = new("Fuel Cell", 80f, 30, new(0.9f, 1.6f, 0.9f), Shape.Upright, Heavy, ObstacleMeshes.FuelCell,
            ObstacleMeshes.FuelCellGlow, Color.Rgb(90, 200, 255), 0.6f),
        [ObstacleKind.LavaRock] = new("Lava Rock", 200f, 25, new(1.6f, 1.3f, 1.6f), Shape.Ball, Heavy, () => ObstacleMeshes.Boulder(Color.Rgb(54, 44, 44)),
            ObstacleMeshes.LavaCracks, Color.Rgb(255, 110, 30), 0.05f),
        [ObstacleKind.NeonCube] = new("Neon Cube", 50f, 25, new(1.2f), Shape.Box, Plastic, ObstacleMeshes.NeonCube,
            ObstacleMeshes.NeonCubeEdges, Color.Rgb(255, 60, 200), 0.7f),
        [ObstacleKind.NeonPylon] = new("Neon Pylon", 60f, 30, new(0.6f, 2.8f, 0.6f), Shape.Box, Plastic, ObstacleMeshes.NeonPylon,
            ObstacleMeshes.NeonPylonStrips, Color.Rgb(0, 240, 255), 0.7f),
    };

    /// <summary>What a wall block is: size, weight and its shades.</summary>
    sealed record BlockSpec(Vector3 Size, float Mass, Color[] Shades, float Smoothness = 0.05f, Color Glow = default);

    static readonly Dictionary<ObstacleKind, BlockSpec> Blocks = new()
    {
        [ObstacleKind.Brick] = new(BrickSize, 18f, [Color.Rgb(196, 92, 70), Color.Rgb(178, 80, 62), Color.Rgb(210, 110, 84)]),
        [ObstacleKind.Adobe] = new(new(1.2f, 0.6f, 0.6f), 22f, [Color.Rgb(214, 170, 116), Color.Rgb(198, 152, 100), Color.Rgb(226, 186, 132)]),
        [ObstacleKind.SnowBlock] = new(new(1.0f, 0.6f, 0.6f), 15f, [Color.Rgb(236, 244, 252), Color.Rgb(212, 228, 244), Color.Rgb(246, 250, 255)], 0.5f),
        [ObstacleKind.Plank] = new(new(1.6f, 0.3f, 0.2f), 10f, [Color.Rgb(168, 120, 76), Color.Rgb(146, 100, 62), Color.Rgb(186, 140, 92)]),
        [ObstacleKind.Stone] = new(new(1.2f, 0.7f, 0.7f), 30f, [Color.Rgb(168, 96, 70), Color.Rgb(150, 84, 62), Color.Rgb(188, 116, 86)]),
        [ObstacleKind.ScrapPanel] = new(new(1.4f, 0.6f, 0.3f), 20f, [Color.Rgb(150, 84, 52), Color.Rgb(110, 116, 120), Color.Rgb(176, 140, 60)], 0.4f),
        [ObstacleKind.Regolith] = new(new(1.1f, 0.6f, 0.6f), 20f, [Color.Rgb(168, 168, 172), Color.Rgb(148, 148, 154), Color.Rgb(186, 186, 190)]),
        [ObstacleKind.Basalt] = new(new(1.1f, 0.6f, 0.6f), 26f, [Color.Rgb(60, 52, 52), Color.Rgb(48, 42, 44), Color.Rgb(74, 62, 60)], 0.1f, Color.Rgb(40, 8, 0)),
        [ObstacleKind.Glass] = new(new(1.0f, 0.5f, 0.5f), 14f, [Color.Rgb(40, 20, 70), Color.Rgb(30, 30, 80), Color.Rgb(60, 20, 90)], 0.9f, Color.Rgb(110, 30, 160)),
    };

    static readonly Dictionary<ObstacleKind, GameObject> Loose = new();
    static readonly Dictionary<(ObstacleKind, int), GameObject> BlockTemplates = new();

    /// <summary>True for the kinds walls are laid from.</summary>
    public static bool IsBlock(ObstacleKind kind) => Blocks.ContainsKey(kind);

    /// <summary>True for the kinds that stack into a pyramid (flat-topped boxes).</summary>
    public static bool Stacks(ObstacleKind kind) => Specs.TryGetValue(kind, out var s) && s.Shape == Shape.Box && s.Size.Y >= 0.4f;

    /// <summary>The size of one obstacle or block: across, up and along the course.</summary>
    public static Vector3 SizeOf(ObstacleKind kind) => Specs.TryGetValue(kind, out var s) ? s.Size : Blocks[kind].Size;

    /// <summary>The points a loose obstacle pays (0 for wall blocks, which pay nothing of their own).</summary>
    public static int PointsOf(ObstacleKind kind) => Specs.TryGetValue(kind, out var s) ? s.Points : 0;

    /// <summary>The template of a loose obstacle, built once.</summary>
    public static GameObject Obstacle(ObstacleKind kind)
    {
        lock (Loose)
        {
            if (Loose.TryGetValue(kind, out var known)) return known;
            if (!Specs.TryGetValue(kind, out var spec)) throw new ArgumentException($"{kind} is a wall block, not a loose obstacle", nameof(kind));
            return Loose[kind] = Build(spec);
        }
    }

    /// <summary>A wooden crate worth 10, asleep until something knocks it.</summary>
    public static GameObject Crate() => Obstacle(ObstacleKind.Crate);

    /// <summary>An oil barrel worth 15.</summary>
    public static GameObject Barrel => Obstacle(ObstacleKind.Barrel);

    /// <summary>A traffic cone worth 5: light enough to fly.</summary>
    public static GameObject Cone => Obstacle(ObstacleKind.Cone);

    /// <summary>A brick of a breakable wall, frozen in place until something that is not a brick strikes it.</summary>
    public static GameObject Brick(int shade) => Block(ObstacleKind.Brick, shade);

    /// <summary>A block of a wall of a kind, in one of its three shades.</summary>
    public static GameObject Block(ObstacleKind kind, int shade)
    {
        shade = Math.Abs(shade) % 3;
        lock (BlockTemplates)
        {
            if (BlockTemplates.TryGetValue((kind, shade), out var known))
            {
                known.Layer = FragmentLayerIndex();
                return known;
            }
            if (!Blocks.TryGetValue(kind, out var spec)) throw new ArgumentException($"{kind} is not a wall block", nameof(kind));
            var go = GameObject.CreateTemplate(kind.ToString());
            var color = spec.Shades[shade];
            go.AddComponent<MeshFilter>().SharedMesh = MeshFactory.Box(spec.Size, color, Color.Lerp(color, Color.White, 0.15f));
            go.AddComponent<MeshRenderer>().SharedMaterial = BlockMaterial(kind, spec);
            var body = go.AddComponent<RigidBody>();
            body.Mass = spec.Mass;
            body.IsKinematic = true;
            var box = go.AddComponent<BoxCollider>();
            box.Size = spec.Size;
            box.Material = kind == ObstacleKind.SnowBlock ? Ice : Wood;
            go.AddComponent<C_Fragments>();
            go.Layer = FragmentLayerIndex();
            BlockTemplates[(kind, shade)] = go;
            return go;
        }
    }

    static readonly Dictionary<ObstacleKind, Material> BlockMaterials = new();

    static Material BlockMaterial(ObstacleKind kind, BlockSpec spec)
    {
        if (!BlockMaterials.TryGetValue(kind, out var m))
            BlockMaterials[kind] = m = new Material(kind.ToString().ToLowerInvariant() + " blocks") { Smoothness = spec.Smoothness, EmissionColor = spec.Glow };
        return m;
    }

    /// <summary>A wall of bricks across the course, laid in a running bond, centred on <paramref name="foot"/>.</summary>
    public static GameObject Wall(string name, Vector3 foot, int columns, int rows, Transform? parent = null) =>
        Wall(name, ObstacleKind.Brick, foot, columns, rows, parent);

    /// <summary>A wall of blocks of a kind across the course, laid in a running bond, centred on <paramref name="foot"/>.</summary>
    public static GameObject Wall(string name, ObstacleKind kind, Vector3 foot, int columns, int rows, Transform? parent = null)
    {
        var size = SizeOf(kind);
        var wall = new GameObject(name, parent);
        wall.Transform.Position = foot;
        for (int r = 0; r < rows; r++)
        {
            float shift = r % 2 == 0 ? 0f : size.X * 0.5f;
            int n = r % 2 == 0 ? columns : columns - 1;
            for (int c = 0; c < n; c++)
            {
                float x = (c - (columns - 1) * 0.5f) * size.X + shift;
                var p = foot + new Vector3(x, size.Y * (r + 0.5f), 0f);
                GameObject.Instantiate(Block(kind, r * 7 + c), p, Quaternion.Identity, wall.Transform);
            }
        }
        return wall;
    }

    /// <summary>A pyramid of crates (rows of 3, 2, 1 for height 3), centred on <paramref name="foot"/>.</summary>
    public static GameObject CrateStack(string name, Vector3 foot, int height, Transform? parent = null, float yaw = 0f) =>
        Stack(name, ObstacleKind.Crate, foot, height, parent, yaw);

    /// <summary>A pyramid of obstacles of a box-shaped kind, centred on <paramref name="foot"/>.</summary>
    public static GameObject Stack(string name, ObstacleKind kind, Vector3 foot, int height, Transform? parent = null, float yaw = 0f)
    {
        var size = SizeOf(kind);
        var stack = new GameObject(name, parent);
        stack.Transform.Position = foot;
        stack.Transform.Rotation = Mathx.Euler(0f, yaw, 0f);
        float gap = size.X * 0.04f;
        var template = Obstacle(kind);
        for (int row = 0; row < height; row++)
        {
            int n = height - row;
            for (int i = 0; i < n; i++)
            {
                float x = (i - (n - 1) * 0.5f) * (size.X + gap);
                var local = new Vector3(x, row * size.Y, 0f);
                GameObject.Instantiate(template, stack.Transform.TransformPoint(local), stack.Transform.Rotation, stack.Transform);
            }
        }
        return stack;
    }

    static GameObject Build(Spec spec)
    {
        var go = GameObject.CreateTemplate(spec.Name);
        go.AddComponent<MeshFilter>().SharedMesh = spec.Mesh();
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(spec.Name.ToLowerInvariant()) { Smoothness = spec.Smoothness };
        if (spec.Glow != null)
        {
            // The glowing parts are their own mesh under an emissive material, so the rest keeps its shading.
            var glow = new GameObject("Glow", go.Transform);
            glow.AddComponent<MeshFilter>().SharedMesh = spec.Glow();
            var r = glow.AddComponent<MeshRenderer>();
            r.SharedMaterial = new Material(spec.Name.ToLowerInvariant() + " glow", spec.GlowColor) { Unlit = true };
            r.CastShadows = false;
        }
        var body = go.AddComponent<RigidBody>();
        body.Mass = spec.Mass;
        body.AngularDrag = 0.1f;
        var s = spec.Size;
        switch (spec.Shape)
        {
            case Shape.Box:
                var box = go.AddComponent<BoxCollider>();
                box.Size = s;
                box.Center = new Vector3(0f, s.Y * 0.5f, 0f);
                box.Material = spec.Surface;
                break;
            case Shape.Upright:
                var up = go.AddComponent<CapsuleCollider>();
                up.Radius = s.X * 0.5f;
                up.Height = s.Y;
                up.Center = new Vector3(0f, s.Y * 0.5f, 0f);
                up.Material = spec.Surface;
                break;
            case Shape.Lying:
                var lying = go.AddComponent<CapsuleCollider>();
                lying.Direction = CapsuleDirection.X;
                lying.Radius = s.Y * 0.5f;
                lying.Height = s.X;
                lying.Center = new Vector3(0f, s.Y * 0.5f, 0f);
                lying.Material = spec.Surface;
                break;
            case Shape.Ball:
                var ball = go.AddComponent<SphereCollider>();
                ball.Radius = s.Y * 0.5f;
                ball.Center = new Vector3(0f, s.Y * 0.5f, 0f);
                ball.Material = spec.Surface;
                break;
        }
        var obstacle = go.AddComponent<C_Obstable>();
        obstacle.obstacleName = spec.Name;
        obstacle.points = spec.Points;
        obstacle.isSleeping = true;
        return go;
    }
}
