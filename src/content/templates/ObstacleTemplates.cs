using System.Numerics;
using Wreckfield.Content.Art;
using Wreckfield.Game.Level;
using Wreckfield.Platform;
using Wreckfield.Platform.Physics;
using Wreckfield.Platform.Render;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Content.Templates;

/// <summary>
/// The things a course puts in the wreck's way, as templates with their points: crates that stack and stand still
/// until hit, oil barrels, traffic cones, and bricks for walls that come apart where they are struck. Each
/// template's origin is at its foot.
/// </summary>
public static class ObstacleTemplates
{
    /// <summary>Name of the layer fragments sit on (they never release one another).</summary>
    public const string FragmentLayer = "Fragment";

    /// <summary>Edge of a crate, metres.</summary>
    public const float CrateSize = 1.1f;

    /// <summary>A brick's size, metres.</summary>
    public static readonly Vector3 BrickSize = new(1.0f, 0.5f, 0.5f);

    static GameObject? _crate, _barrel, _cone;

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
    static readonly Dictionary<int, GameObject> Bricks = new();

    static readonly PhysicsMaterial Wood = new(0.6f, 0.1f);
    static readonly PhysicsMaterial Plastic = new(0.5f, 0.3f);

    /// <summary>A wooden crate worth 10, asleep until something knocks it.</summary>
    public static GameObject Crate() => _crate ??= Build("Crate", CrateMesh(), 35f, 10, go =>
    {
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(CrateSize);
        box.Center = new Vector3(0f, CrateSize * 0.5f, 0f);
        box.Material = Wood;
    });

    /// <summary>An oil barrel worth 15.</summary>
    public static GameObject Barrel => _barrel ??= Build("Barrel", BarrelMesh(), 55f, 15, go =>
    {
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.38f;
        capsule.Height = 1.15f;
        capsule.Center = new Vector3(0f, 0.575f, 0f);
        capsule.Material = Plastic;
    });

    /// <summary>A traffic cone worth 5: light enough to fly.</summary>
    public static GameObject Cone => _cone ??= Build("Cone", ConeMesh(), 4f, 5, go =>
    {
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.5f, 0.75f, 0.5f);
        box.Center = new Vector3(0f, 0.375f, 0f);
        box.Material = Plastic;
    });

    /// <summary>A brick of a breakable wall, frozen in place until something that is not a brick strikes it.</summary>
    public static GameObject Brick(int shade)
    {
        shade = Math.Abs(shade) % 3;
        if (Bricks.TryGetValue(shade, out var known))
        {
            known.Layer = FragmentLayerIndex();
            return known;
        }
        var go = GameObject.CreateTemplate("Brick");
        var color = shade switch { 0 => Color.Rgb(196, 92, 70), 1 => Color.Rgb(178, 80, 62), _ => Color.Rgb(210, 110, 84) };
        go.AddComponent<MeshFilter>().SharedMesh = MeshFactory.Box(BrickSize, color, Color.Lerp(color, Color.White, 0.15f));
        go.AddComponent<MeshRenderer>().SharedMaterial = BrickMaterial;
        var body = go.AddComponent<RigidBody>();
        body.Mass = 18f;
        body.IsKinematic = true;
        var box = go.AddComponent<BoxCollider>();
        box.Size = BrickSize;
        box.Material = Wood;
        go.AddComponent<C_Fragments>();
        go.Layer = FragmentLayerIndex();
        Bricks[shade] = go;
        return go;
    }

    /// <summary>A wall of bricks across the course, laid in a running bond, centred on <paramref name="foot"/>.</summary>
    public static GameObject Wall(string name, Vector3 foot, int columns, int rows, Transform? parent = null)
    {
        var wall = new GameObject(name, parent);
        wall.Transform.Position = foot;
        for (int r = 0; r < rows; r++)
        {
            float shift = r % 2 == 0 ? 0f : BrickSize.X * 0.5f;
            int n = r % 2 == 0 ? columns : columns - 1;
            for (int c = 0; c < n; c++)
            {
                float x = (c - (columns - 1) * 0.5f) * BrickSize.X + shift;
                var p = foot + new Vector3(x, BrickSize.Y * (r + 0.5f), 0f);
                GameObject.Instantiate(Brick(r * 7 + c), p, Quaternion.Identity, wall.Transform);
            }
        }
        return wall;
    }

    /// <summary>A pyramid of crates (rows of 3, 2, 1 for height 3), centred on <paramref name="foot"/>.</summary>
    public static GameObject CrateStack(string name, Vector3 foot, int height, Transform? parent = null, float yaw = 0f)
    {
        var stack = new GameObject(name, parent);
        stack.Transform.Position = foot;
        stack.Transform.Rotation = Mathx.Euler(0f, yaw, 0f);
        const float gap = 0.04f;
        for (int row = 0; row < height; row++)
        {
            int n = height - row;
            for (int i = 0; i < n; i++)
            {
                float x = (i - (n - 1) * 0.5f) * (CrateSize + gap);
                var local = new Vector3(x, row * CrateSize, 0f);
                GameObject.Instantiate(Crate(), stack.Transform.TransformPoint(local), stack.Transform.Rotation, stack.Transform);
            }
        }
        return stack;
    }

    static readonly Material BrickMaterial = new("bricks") { Smoothness = 0.05f };

    static GameObject Build(string name, Mesh mesh, float mass, int points, Action<GameObject> shape)
    {
        var go = GameObject.CreateTemplate(name);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(name.ToLowerInvariant()) { Smoothness = 0.2f };
        var body = go.AddComponent<RigidBody>();
        body.Mass = mass;
        body.AngularDrag = 0.1f;
        shape(go);
        var obstacle = go.AddComponent<C_Obstable>();
        obstacle.obstacleName = name;
        obstacle.points = points;
        obstacle.isSleeping = true;
        return go;
    }

    static Mesh CrateMesh()
    {
        var b = new MeshBuilder();
        var wood = Color.Rgb(204, 150, 88);
        var dark = Color.Rgb(150, 100, 56);
        b.AddMesh(MeshFactory.Box(new Vector3(CrateSize), wood, Color.Rgb(222, 172, 108)), Matrix4x4.CreateTranslation(0, CrateSize * 0.5f, 0));
        // Battens on every side face so the boxes read as crates.
        float h = CrateSize * 0.5f, e = CrateSize * 0.51f;
        foreach (var (size, at) in new (Vector3, Vector3)[]
        {
            (new Vector3(0.14f, CrateSize * 0.98f, 0.02f), new Vector3(0, h, e)), (new Vector3(0.14f, CrateSize * 0.98f, 0.02f), new Vector3(0, h, -e)),
            (new Vector3(0.02f, CrateSize * 0.98f, 0.14f), new Vector3(e, h, 0)), (new Vector3(0.02f, CrateSize * 0.98f, 0.14f), new Vector3(-e, h, 0)),
        })
            b.AddMesh(MeshFactory.Box(size, dark), Matrix4x4.CreateTranslation(at));
        return b.ToMesh("crate");
    }

    static Mesh BarrelMesh()
    {
        var b = new MeshBuilder();
        var blue = Palette.Crates[2];
        b.AddMesh(MeshFactory.Cylinder(0.38f, 1.15f, blue, 12), Matrix4x4.CreateTranslation(0, 0.575f, 0));
        foreach (float y in new[] { 0.25f, 0.9f })
            b.AddMesh(MeshFactory.Cylinder(0.395f, 0.07f, Color.Rgb(60, 70, 84), 12), Matrix4x4.CreateTranslation(0, y, 0));
        b.AddMesh(MeshFactory.Cylinder(0.3f, 0.02f, Color.Rgb(250, 200, 60), 10), Matrix4x4.CreateTranslation(0, 1.16f, 0));
        return b.ToMesh("barrel");
    }

    static Mesh ConeMesh()
    {
        var b = new MeshBuilder();
        var orange = Palette.RampOrange;
        b.AddMesh(MeshFactory.Box(new Vector3(0.5f, 0.05f, 0.5f), orange), Matrix4x4.CreateTranslation(0, 0.025f, 0));
        b.AddMesh(MeshFactory.Cone(0.2f, 0.72f, orange, 10), Matrix4x4.CreateTranslation(0, 0.41f, 0));
        b.AddMesh(MeshFactory.Cylinder(0.135f, 0.1f, Color.White, 10), Matrix4x4.CreateTranslation(0, 0.42f, 0));
        return b.ToMesh("cone");
    }
}
