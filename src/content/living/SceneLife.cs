using System.Numerics;
using Wreckfield.Content.Art;
using Wreckfield.Content.Scenes;
using Wreckfield.Content.Templates;
using Wreckfield.Game.Level;
using Wreckfield.Platform;
using Wreckfield.Platform.Physics;
using Wreckfield.Platform.Render;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Content.Living;

/// <summary>
/// What keeps a theme alive around the course: a road beside the course and one across behind the start with cars
/// driving along them for ever, traffic on the course that sets off when the player launches (and is worth points
/// when hit), and the garage's showroom lighting that the details panel switches on.
/// </summary>
/// <remarks>
/// The course runs along +z; its obstacles keep within 6.5 m of the centre line and the lamp posts stand at ±7.5 m,
/// so the traffic lanes at ±9 m stay clear until the car comes tumbling in. The side road runs on the left at x -42..-34 (the water of the harbour
/// themes lies on the right), the cross road 35 m behind the spawn point; the scenery keeps off both
/// (<see cref="KeepsClear"/>).
/// </remarks>
public static class SceneLife
{
    /// <summary>Centre of the road beside the course (x), and how far behind the spawn point the cross road runs.</summary>
    public const float SideRoadX = -38f, CrossRoadBehind = 35f;

    /// <summary>Lanes of the on-course traffic, either side of the obstacle band.</summary>
    public const float TrafficLaneX = 9f;

    /// <summary>Points a traffic vehicle is worth when the player hits it.</summary>
    public const int TrafficPoints = 60;

    const float RoadHalfWidth = 4f;

    static float CrossRoadZ(ThemeDescription theme) => theme.SpawnZ - CrossRoadBehind;

    /// <summary>True where scenery must not stand: on either road or its verges.</summary>
    public static bool KeepsClear(ThemeDescription theme, float x, float z) =>
        MathF.Abs(x - SideRoadX) < RoadHalfWidth + 3f || MathF.Abs(z - CrossRoadZ(theme)) < RoadHalfWidth + 3f;

    /// <summary>Builds the moving props and the garage lighting into the theme scene being built.</summary>
    public static void Build(ThemeDescription theme, GameObject sun)
    {
        float finishZ = CourseBuilder.FinishZOf(theme);
        var life = new GameObject("SceneLife");
        var t = life.Transform;
        Roads(theme, t, finishZ);
        var background = BackgroundTraffic(theme, t, finishZ);
        var traffic = CourseTraffic(theme, t, finishZ);
        // Both sets are built switched off and come on with the scene, so nothing they carry runs while it builds.
        life.AddComponent<Enableobjs>().Allobjs = [background, traffic];
        GarageLights(theme, t, sun);
    }

    // ---- roads --------------------------------------------------------------------------------------

    static void Roads(ThemeDescription theme, Transform parent, float finishZ)
    {
        var paint = new Material("road") { Smoothness = 0.15f };
        Color asphalt = Color.Lerp(theme.Road, theme.Ground, 0.2f);
        float near = theme.SpawnZ - 220f, far = finishZ + 260f, crossZ = CrossRoadZ(theme);
        float length = far - near;
        LaunchRamp.Visual("Side Road", MeshFactory.Box(new Vector3(2f * RoadHalfWidth, 0.04f, length), asphalt),
            paint, new Vector3(SideRoadX, 0.02f, (near + far) * 0.5f), parent, castShadows: false);
        LaunchRamp.Visual("Cross Road", MeshFactory.Box(new Vector3(320f, 0.04f, 2f * RoadHalfWidth), asphalt),
            paint, new Vector3(0f, 0.021f, crossZ), parent, castShadows: false);
        // Dashes down the middle of both roads, each road's as one mesh.
        var dash = MeshFactory.Box(new Vector3(0.2f, 0.02f, 3f), theme.RoadMarking);
        var along = new MeshBuilder();
        for (float z = near + 4f; z < far; z += 9f) along.AddMesh(dash, Matrix4x4.CreateTranslation(0f, 0f, z - (near + far) * 0.5f));
        LaunchRamp.Visual("Side Road Dashes", along.ToMesh("side road dashes"), paint, new Vector3(SideRoadX, 0.05f, (near + far) * 0.5f), parent, castShadows: false);
        var across = new MeshBuilder();
        for (float x = -156f; x < 160f; x += 9f) across.AddMesh(dash, Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(x, 0f, 0f));
        LaunchRamp.Visual("Cross Road Dashes", across.ToMesh("cross road dashes"), paint, new Vector3(0f, 0.051f, crossZ), parent, castShadows: false);
    }

    // ---- cars ---------------------------------------------------------------------------------------

    static readonly Dictionary<(VehicleShape, Color), GameObject> Cars = new();

    // A plain road car: one of the player cars' shapes in a paint of its own on four wheels, nose along +z, as one
    // mesh on one object (a car that is only looked at needs no parts of its own). Drawn only.
    static GameObject CarLook(VehicleShape shape, Color paint)
    {
        if (Cars.TryGetValue((shape, paint), out var cached)) return cached;
        // Low-poly on purpose (about 200 triangles): a dozen of these are on screen at once, beside a player car
        // that carries all the detail.
        var mesh = new MeshBuilder();
        Box(mesh, shape.Tub.Lo, shape.Tub.Hi, paint, Color.Lerp(paint, Color.White, 0.15f));
        Box(mesh, shape.Cabin.Lo, shape.Cabin.Hi, CarMeshes.Glass, Color.Lerp(paint, Color.White, 0.25f));
        // Head and tail lamps on the tub's ends.
        float lampY = shape.Tub.Lo.Y + (shape.Tub.Hi.Y - shape.Tub.Lo.Y) * 0.65f, w = shape.Tub.Hi.X * 0.7f;
        foreach (float x in new[] { -w, w })
        {
            Box(mesh, new Vector3(x - 0.14f, lampY - 0.07f, shape.Tub.Hi.Z - 0.02f), new Vector3(x + 0.14f, lampY + 0.07f, shape.Tub.Hi.Z + 0.03f), Color.Rgb(255, 240, 190), null);
            Box(mesh, new Vector3(x - 0.14f, lampY - 0.07f, shape.Tub.Lo.Z - 0.03f), new Vector3(x + 0.14f, lampY + 0.07f, shape.Tub.Lo.Z + 0.02f), Color.Rgb(200, 30, 30), null);
        }
        var wheel = MeshFactory.Cylinder(shape.WheelRadius, shape.WheelWidth, CarMeshes.Rubber, 8);
        var lie = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        foreach (float x in new[] { -shape.TrackHalf, shape.TrackHalf })
            foreach (float z in new[] { shape.FrontAxle, shape.RearAxle })
                mesh.AddMesh(wheel, lie * Matrix4x4.CreateTranslation(x, shape.WheelRadius, z));
        var car = GameObject.CreateTemplate("Road Car");
        car.AddComponent<MeshFilter>().SharedMesh = mesh.ToMesh("road car");
        car.AddComponent<MeshRenderer>().SharedMaterial = CarPaint;
        Cars[(shape, paint)] = car;
        return car;
    }

    static void Box(MeshBuilder mesh, Vector3 lo, Vector3 hi, Color side, Color? top) =>
        mesh.AddMesh(MeshFactory.Box(hi - lo, side, top ?? side), Matrix4x4.CreateTranslation((lo + hi) * 0.5f));

    static readonly Material CarPaint = new("road car") { Smoothness = 0.55f };

    static readonly VehicleShape[] Bodies = [Shapes.Hatchback, Shapes.Van, Shapes.Pickup, Shapes.Hatchback];

    static readonly Color[] Paints =
    [
        Color.Rgb(60, 120, 220), Color.Rgb(240, 240, 236), Color.Rgb(250, 196, 40), Color.Rgb(40, 44, 52),
        Color.Rgb(70, 170, 110), Color.Rgb(200, 60, 70), Color.Rgb(150, 110, 200),
    ];

    /// <summary>Cars on the two background roads: both ways along the side road, both ways across behind the start.</summary>
    static GameObject BackgroundTraffic(ThemeDescription theme, Transform parent, float finishZ)
    {
        var group = new GameObject("BackgroundTraffic", parent);
        var rng = new Random(theme.Number * 53 + 11);
        float near = theme.SpawnZ - 200f, far = finishZ + 240f, crossZ = CrossRoadZ(theme);

        // Along the side road: up the course on the near lane, back on the far one, restarting at the road's ends.
        for (int i = 0; i < 5; i++)
        {
            bool up = i % 2 == 0;
            float z = near + (far - near) * (i + (float)rng.NextDouble() * 0.5f) / 5f;
            var car = Car(group.Transform, new Vector3(SideRoadX + (up ? -1.8f : 1.8f), 0f, z), up ? 0f : 180f, i + theme.Number);
            var mover = car.AddComponent<Movecar>();
            mover.Currentdirection = up ? Movecar.Direction.Forward : Movecar.Direction.Reverse;
            mover.Limitvalue = up ? far : near;
            mover.Resetpos = up ? near : far;
            mover.Speed = 11f + (float)rng.NextDouble() * 6f;
        }
        // Across behind the start, seen from the main menu: right on the near lane, left on the far one. Sideways
        // travel restarts ten metres beyond the mirrored limit, so ±130 gives a loop from ∓140.
        for (int i = 0; i < 4; i++)
        {
            bool right = i % 2 == 0;
            float x = -120f + 240f * (i + (float)rng.NextDouble() * 0.6f) / 4f;
            var car = Car(group.Transform, new Vector3(x, 0f, crossZ + (right ? 1.8f : -1.8f)), right ? 90f : -90f, i + 3 + theme.Number);
            var mover = car.AddComponent<Movecar>();
            mover.Currentdirection = right ? Movecar.Direction.Right : Movecar.Direction.Left;
            mover.Limitvalue = right ? 130f : -130f;
            mover.Speed = 9f + (float)rng.NextDouble() * 5f;
        }
        group.SetActive(false);
        return group;
    }

    static GameObject Car(Transform parent, Vector3 at, float yaw, int look) =>
        GameObject.Instantiate(CarLook(Bodies[look % Bodies.Length], Paints[look % Paints.Length]), at, Mathx.Euler(0f, yaw, 0f), parent);

    /// <summary>
    /// Traffic on the course, waiting for the launch: one car drives away down the near-right lane, two come the
    /// other way further out. Each is a real body on the obstacle layer, worth points, that physics takes over once hit.
    /// </summary>
    static GameObject CourseTraffic(ThemeDescription theme, Transform parent, float finishZ)
    {
        var group = new GameObject("CourseTraffic", parent);
        float end = finishZ - 40f;
        Traffic(group.Transform, theme, 0, new Vector3(TrafficLaneX, 0f, 95f), AIcarontrack.Direction.Forward, end, 9f);
        Traffic(group.Transform, theme, 1, new Vector3(-TrafficLaneX, 0f, 250f), AIcarontrack.Direction.Reverse, 70f, 8f);
        Traffic(group.Transform, theme, 2, new Vector3(TrafficLaneX, 0f, MathF.Min(end, 390f)), AIcarontrack.Direction.Reverse, 150f, 7f);
        group.SetActive(false);
        return group;
    }

    static void Traffic(Transform parent, ThemeDescription theme, int i, Vector3 at, AIcarontrack.Direction direction, float limit, float speed)
    {
        int look = i * 2 + theme.Number + 1;
        var car = Car(parent, at, direction == AIcarontrack.Direction.Forward ? 0f : 180f, look);
        car.Name = "Traffic Car " + i;
        // One box round the body and cabin, from just above the ground.
        var shape = Bodies[look % Bodies.Length];
        Vector3 lo = Vector3.Min(shape.Tub.Lo, shape.Cabin.Lo) with { Y = 0.15f }, hi = Vector3.Max(shape.Tub.Hi, shape.Cabin.Hi);
        var body = car.AddComponent<RigidBody>();
        body.Mass = 1100f;
        body.AngularDrag = 0.2f;
        var box = car.AddComponent<BoxCollider>();
        box.Size = hi - lo;
        box.Center = (hi + lo) * 0.5f;
        box.Material = new PhysicsMaterial(0.5f, 0.1f);
        var obstacle = car.AddComponent<C_Obstable>();
        obstacle.obstacleName = "Traffic Car";
        obstacle.points = TrafficPoints;
        var drive = car.AddComponent<AIcarontrack>();
        drive.Currentdirection = direction;
        drive.Limitvalue = limit;
        drive.Speed = speed;
        drive.rigidbodyobj = body;
    }

    // ---- garage lighting -----------------------------------------------------------------------------

    /// <summary>
    /// The showroom the details panel switches to: a turntable floor under the car, billboards standing behind it
    /// and a white key light from the camera's side in place of the sun; the ambient goes white with it.
    /// </summary>
    static void GarageLights(ThemeDescription theme, Transform parent, GameObject sun)
    {
        var rig = new GameObject("GarageLights", parent);
        Vector3 car = CourseBuilder.SpawnOf(theme);
        var key = new GameObject("Garage Key Light", rig.Transform).AddComponent<Light>();
        key.Transform.Rotation = Mathx.Euler(new Vector3(42f, 215f, 0f));
        key.Color = Color.Rgb(255, 252, 246);
        key.Intensity = 0.75f;
        key.Shadows = true;
        key.ShadowStrength = 0.6f;

        var floor = new Material("showroom floor") { Smoothness = 0.85f };
        LaunchRamp.Visual("Turntable", MeshFactory.Cylinder(4.2f, 0.08f, Color.Rgb(52, 56, 66), 40), floor, car + new Vector3(0f, 0.0f, 0f), rig.Transform, castShadows: false);
        LaunchRamp.Visual("Turntable Rim", MeshFactory.Cylinder(4.45f, 0.05f, theme.Accent, 40), floor, car + new Vector3(0f, -0.01f, 0f), rig.Transform, castShadows: false);

        // Billboards in dark frames in an arc behind the car as the garage camera sees it, each with a painted
        // poster in the theme's colours: the game's name, a welcome to the theme and two sponsors.
        var board = MeshFactory.Box(new Vector3(0.12f, 2.6f, 1.2f), Color.Rgb(28, 30, 36));
        var frame = MeshFactory.Box(new Vector3(0.2f, 3f, 1.5f), Color.Rgb(36, 38, 46));
        var post = MeshFactory.Box(new Vector3(0.16f, 0.9f, 0.16f), Color.Rgb(36, 38, 46));
        var face = PosterFace(1.16f, 2.52f, 0.062f);
        var paint = new Material("billboard frame") { Smoothness = 0.4f };
        var posters = new Material[BillboardPainter.Designs];
        for (int d = 0; d < posters.Length; d++)
            posters[d] = new Material("billboard poster " + d) { MainTexture = BillboardPainter.Paint(theme, d), Smoothness = 0.15f };
        for (int i = 0; i < 5; i++)
        {
            float a = (-199f + i * 30f) * Mathx.Deg2Rad;
            var at = car + new Vector3(MathF.Cos(a) * 9f, 0f, MathF.Sin(a) * 9f);
            var look = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(car.X - at.X, car.Z - at.Z) + MathF.PI / 2f);
            LaunchRamp.Visual("Billboard Frame", frame, paint, at + new Vector3(0f, 2.4f, 0f), rig.Transform).Transform.Rotation = look;
            var middle = at + new Vector3(0f, 2.4f, 0f) + Vector3.Normalize(car - at) * 0.09f;
            LaunchRamp.Visual("Billboard", board, paint, middle, rig.Transform, castShadows: false).Transform.Rotation = look;
            LaunchRamp.Visual("Billboard Poster", face, posters[i % posters.Length], middle, rig.Transform, castShadows: false).Transform.Rotation = look;
            LaunchRamp.Visual("Billboard Post", post, paint, at + new Vector3(0f, 0.45f, 0f), rig.Transform).Transform.Rotation = look;
        }
        rig.SetActive(false);

        var lights = new GameObject("Lighting", parent).AddComponent<Lightcontroller>();
        lights.Nomrallights = sun;
        lights.Upgradelights = rig;
    }

    // A poster's quad on the board's front (its -x side, which faces the car), the picture upright and unmirrored.
    static Mesh PosterFace(float width, float height, float inFront)
    {
        float x = -inFront, w = width * 0.5f, h = height * 0.5f;
        return new Mesh("billboard poster")
        {
            Vertices = [new(x, h, w), new(x, h, -w), new(x, -h, -w), new(x, -h, w)],
            Normals = [-Vector3.UnitX, -Vector3.UnitX, -Vector3.UnitX, -Vector3.UnitX],
            Colors = [Color.White, Color.White, Color.White, Color.White],
            UV = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
    }
}
