using System.Numerics;
using Wreckfield.Content.Art;
using Wreckfield.Game.Level;
using Wreckfield.Platform;
using Wreckfield.Platform.Physics;
using Wreckfield.Platform.Render;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Content.Scenes;

/// <summary>
/// The launch ramp: a deck to drive up (straight, or curving up towards the lip like a kicker), dressed in what the
/// place builds ramps of, and the launch trigger just beyond the lip. Its foot is at z = 0, its lip at its length.
/// </summary>
public static class LaunchRamp
{
    public const float Length = 14f, Height = 3.6f, Width = 8f;

    /// <summary>How far beyond the lip the launch trigger's far side lies, metres.</summary>
    public const float TriggerReach = 4.4f;

    /// <summary>The most a deck may curve up towards its lip (its lip then slopes 1.8 times its average).</summary>
    public const float MaxKick = 0.8f;

    /// <summary>How far before the ramp's foot its deck starts to rise off the road, metres.</summary>
    public const float FootReach = 8f;

    /// <summary>
    /// Height of the deck <paramref name="z"/> metres from the foot. A kick k bends the straight slope into a
    /// parabola whose slope runs from (1 - k) times the average at the foot to (1 + k) times it at the lip. The
    /// deck is eased onto the road over <see cref="FootReach"/> either side of the foot (the profile averaged over
    /// a window that long): a sharp change of slope there presses a fast car's floor onto the deck, and the scrape
    /// takes a different bite of its speed every time, so a better engine could launch slower.
    /// </summary>
    public static float DeckHeight(float z, float length, float height, float kick)
    {
        // The profile's integral from the foot, so the window's average comes out exactly.
        float Integral(float u) => u <= 0f ? 0f : height * ((1f - kick) * u * u / (2f * length) + kick * u * u * u / (3f * length * length));
        z = MathF.Min(z, length);
        return (Integral(z + FootReach) - Integral(z - FootReach)) / (2f * FootReach);
    }

    /// <summary>The angle the deck throws the car up at as it leaves the lip, degrees.</summary>
    public static float LipAngle(float length, float height, float kick) => MathF.Atan2(height * (1f + kick), length) * Mathx.Rad2Deg;

    /// <summary>The standard straight ramp, its foot at z = 0 (the lip at z = <see cref="Length"/>); returns the ramp object.</summary>
    public static GameObject Build(Transform? parent, Color accent, Material paint) =>
        Build(parent, paint, Length, Height, 0f, RampStyle.Timber, Palette.Marking, accent, Palette.Asphalt);

    /// <summary>
    /// A ramp of a length, lip height and kick in a style, its foot at z = 0; <paramref name="side"/>, <paramref name="accent"/>
    /// and <paramref name="dark"/> are the place's colours for its flanks, its trim and the trim's shadow. Returns the ramp object.
    /// </summary>
    public static GameObject Build(Transform? parent, Material paint, float length, float height, float kick, RampStyle style, Color side, Color accent, Color dark)
    {
        var look = RampLooks.Of(style, side, accent, dark);
        // The drawn ramp; tagged so that running along it (or landing on it) is not a touch-down.
        var ramp = Visual("Launch Ramp", RampLooks.Body(look, length, height, kick, Width), paint, Vector3.Zero, parent);
        ramp.Tag = "Launcher";
        foreach (var (name, mesh, glows) in RampLooks.Trim(look, length, height, kick, Width))
            Visual(name, mesh, glows ? RampLooks.Glow(look.Trim) : paint, Vector3.Zero, ramp.Transform, castShadows: false);

        Deck(ramp.Transform, length, height, kick);

        var back = new GameObject("Ramp Back", ramp.Transform) { Tag = "Launcher" };
        var backBox = back.AddComponent<BoxCollider>();
        // Below the deck everywhere: the box's front top edge would otherwise stand proud of the deck and catch a car.
        float backHeight = DeckHeight(length - 1.4f, length, height, kick) - 0.3f;
        backBox.Size = new Vector3(Width, backHeight, 1.2f);
        back.Transform.Position = new Vector3(0f, backHeight * 0.5f, length - 0.7f);

        var launch = new GameObject("Launch Trigger", parent);
        var trigger = launch.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // A car's length beyond the lip: the rear wheels have left the deck when control ends and the brakes come
        // on, so they do not skid on it (a skid there would count as touch-down).
        trigger.Size = new Vector3(Width + 2f, 6f, 1.2f);
        launch.Transform.Position = new Vector3(0f, height + 2.4f, length + 3.8f);
        launch.AddComponent<C_Launcher>();
        return ramp;
    }

    // The surface a car drives on: one static triangle mesh from the road to the lip. A run of boxes would leave
    // edges between them that a fast car's floor, pressed down where the slope changes, catches and stops dead on.
    static void Deck(Transform ramp, float length, float height, float kick)
    {
        var surface = new GameObject("Ramp Surface", ramp) { Tag = "Launcher" };
        var mesh = surface.AddComponent<MeshCollider>();
        mesh.Material = new PhysicsMaterial(0.8f, 0f);
        var (vertices, triangles) = DeckTriangles(length, height, kick, Width);
        mesh.SetTriangles(vertices, triangles);
    }

    /// <summary>
    /// The ramp's driving surface as triangles facing up: strips across the deck a metre or less long, from
    /// <see cref="FootReach"/> before the foot to the lip, each split at the centre line into two mirrored halves so
    /// that whatever the triangles' edges do to a car's contacts pushes it as much to one side as to the other.
    /// </summary>
    public static (Vector3[] Vertices, int[] Triangles) DeckTriangles(float length, float height, float kick, float width)
    {
        int strips = (int)MathF.Ceiling(length + FootReach);
        var vertices = new Vector3[(strips + 1) * 3];
        for (int i = 0; i <= strips; i++)
        {
            float z = -FootReach + (length + FootReach) * i / strips, y = DeckHeight(z, length, height, kick);
            vertices[3 * i] = new Vector3(-width * 0.5f, y, z);
            vertices[3 * i + 1] = new Vector3(0f, y, z);
            vertices[3 * i + 2] = new Vector3(width * 0.5f, y, z);
        }
        var triangles = new int[strips * 12];
        for (int i = 0; i < strips; i++)
        {
            // Near and far ends of the strip, left, centre and right; both halves' diagonals run from the centre
            // line's far end out to the near edge. (B - A) x (C - A) points up in each.
            int nl = 3 * i, nc = nl + 1, nr = nl + 2, fl = nl + 3, fc = nl + 4, fr = nl + 5;
            int[] strip = [nl, fl, fc, nl, fc, nc, nr, nc, fc, nr, fc, fr];
            strip.CopyTo(triangles, 12 * i);
        }
        return (vertices, triangles);
    }

    /// <summary>A drawn object: a mesh with a material at a world position.</summary>
    public static GameObject Visual(string name, Mesh mesh, Material material, Vector3 position, Transform? parent, bool castShadows = true)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        r.CastShadows = castShadows;
        return go;
    }
}
