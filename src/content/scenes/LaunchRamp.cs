using System.Numerics;
using Wreckfield.Content.Art;
using Wreckfield.Game.Level;
using Wreckfield.Platform;
using Wreckfield.Platform.Physics;
using Wreckfield.Platform.Render;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Content.Scenes;

/// <summary>The launch ramp every course shares: a painted wedge, its deck and back colliders, and the launch trigger.</summary>
public static class LaunchRamp
{
    public const float Length = 14f, Height = 3.6f, Width = 8f;

    /// <summary>How far beyond the lip the launch trigger's far side lies, metres.</summary>
    public const float TriggerReach = 4.4f;

    /// <summary>
    /// Builds the ramp with its foot at z = 0 (the lip at z = <see cref="Length"/>) and the launch trigger beyond
    /// the lip; returns the ramp object.
    /// </summary>
    public static GameObject Build(Transform? parent, Color accent, Material paint) => Build(parent, accent, paint, Length, Height);

    /// <summary>A ramp of a length and lip height, its foot at z = 0; returns the ramp object.</summary>
    public static GameObject Build(Transform? parent, Color accent, Material paint, float length, float height)
    {
        // A tilted deck to drive up, tagged so that running along it (or landing on it) is not a touch-down.
        var ramp = Visual("Launch Ramp", MeshFactory.Wedge(Width, height, length, Palette.Marking, accent), paint,
            new Vector3(0f, 0f, length * 0.5f), parent);
        ramp.Tag = "Launcher";
        float slope = MathF.Atan2(height, length);
        var surface = new GameObject("Ramp Surface", ramp.Transform) { Tag = "Launcher" };
        var deck = surface.AddComponent<BoxCollider>();
        float thickness = 0.4f, decklength = MathF.Sqrt(length * length + height * height);
        deck.Size = new Vector3(Width, thickness, decklength);
        deck.Material = new PhysicsMaterial(0.8f, 0f);
        surface.Transform.Position = new Vector3(0f, height * 0.5f - thickness * 0.5f * MathF.Cos(slope), length * 0.5f + thickness * 0.5f * MathF.Sin(slope));
        surface.Transform.Rotation = Mathx.Euler(-slope * Mathx.Rad2Deg, 0f, 0f);
        // The foot is rounded off by a few short planks along an arc from the road onto the deck: a fast car's
        // springs then take the change of slope instead of its floor, which a sharp kink would slam into the deck
        // (a scrape that costs a tenth of the speed, more or less by chance). The arc stands at most a few
        // centimetres proud of the road and the deck, out of sight under the wedge.
        const int planks = 6;
        const float reach = 3f;
        float radius = reach / MathF.Tan(slope * 0.5f);
        for (int i = 0; i < planks; i++)
        {
            float a0 = slope * i / planks, a1 = slope * (i + 1) / planks, am = (a0 + a1) * 0.5f;
            var p0 = new Vector2(-reach + radius * MathF.Sin(a0), radius - radius * MathF.Cos(a0));
            var p1 = new Vector2(-reach + radius * MathF.Sin(a1), radius - radius * MathF.Cos(a1));
            var mid = (p0 + p1) * 0.5f;
            var plank = new GameObject("Ramp Foot", ramp.Transform) { Tag = "Launcher" };
            var box = plank.AddComponent<BoxCollider>();
            box.Size = new Vector3(Width, thickness, Vector2.Distance(p0, p1) + 0.02f);
            box.Material = deck.Material;
            plank.Transform.Position = new Vector3(0f, mid.Y - thickness * 0.5f * MathF.Cos(am), mid.X + thickness * 0.5f * MathF.Sin(am));
            plank.Transform.Rotation = Mathx.Euler(-am * Mathx.Rad2Deg, 0f, 0f);
        }
        var back = new GameObject("Ramp Back", ramp.Transform) { Tag = "Launcher" };
        var backBox = back.AddComponent<BoxCollider>();
        // Below the deck everywhere: the box's front top edge would otherwise stand proud of the deck and catch a car.
        float backHeight = height * (length - 1.4f) / length - 0.3f;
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
