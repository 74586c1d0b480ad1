using System.Numerics;
using Wreckfield.Game.Progress;
using Wreckfield.Platform;
using Wreckfield.Platform.Render;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Content.Scenes;

/// <summary>
/// The mark to beat: a flag beside the course and a line across the road at the theme's best distance, so the
/// player sees during the run how far the best wreck went. Looks only: no collider, so it changes no run.
/// </summary>
public static class BestMark
{
    /// <summary>Side of the course the flag stands on: outside the obstacles, inside the lamps.</summary>
    public const float FlagX = 6.9f;

    /// <summary>Builds the mark into the scene being built; nothing before the theme's first finished run.</summary>
    public static GameObject? Build(ThemeDescription theme)
    {
        if (ThemeRecords.BestDistance(theme.Number) is not { } best) return null;
        // A run's distance is measured from where the vehicle stood when it started, straight down the course.
        var at = CourseBuilder.SpawnOf(theme) with { Y = 0f };
        at.Z += best;

        var mark = new GameObject("BestMark");
        mark.Transform.Position = at;
        var paint = new Material("best mark") { Smoothness = 0.3f, EmissionColor = theme.Night ? Color.Rgb(255, 214, 64) * 0.4f : Color.Black };
        var gold = Color.Rgb(255, 214, 64);
        Visual("BestLine", MeshFactory.Box(new Vector3(9f, 0.02f, 0.35f), gold), paint, new Vector3(0f, 0.05f, 0f), mark.Transform);
        Visual("BestPole", MeshFactory.Cylinder(0.08f, 5f, Color.White), paint, new Vector3(FlagX, 2.5f, 0f), mark.Transform);
        Visual("BestCloth", MeshFactory.Box(new Vector3(0.05f, 1.1f, 1.7f), gold), paint, new Vector3(FlagX, 4.4f, -0.88f), mark.Transform);
        return mark;
    }

    static void Visual(string name, Mesh mesh, Material material, Vector3 localPosition, Transform parent)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
    }
}
