using System.Numerics;
using Wreckfield.Platform.Render;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Game.Level;

/// <summary>
/// The world box around what is drawn of an object and its active descendants (particles are left out, their
/// extent says nothing of the object's size). With nothing drawn it is an empty box at the origin.
/// </summary>
public static class C_GetBounds
{
    /// <summary>Centre of the drawn box.</summary>
    public static Vector3 GetBoundsCenter(GameObject obj) => DrawnBounds(obj).Center;

    /// <summary>The largest half-size of the drawn box.</summary>
    public static float MaxBoundsExtent(GameObject obj)
    {
        var e = DrawnBounds(obj).Extents;
        return MathF.Max(e.X, MathF.Max(e.Y, e.Z));
    }

    static Bounds DrawnBounds(GameObject obj)
    {
        // Particle emitters are components of their own, not mesh renderers, so they are skipped by the type.
        var renderers = obj.GetComponentsInChildren<MeshRenderer>();
        if (renderers.Length == 0) return default;
        var first = renderers[0].Bounds;
        Vector3 min = first.Min, max = first.Max;
        for (int i = 1; i < renderers.Length; i++)
        {
            var b = renderers[i].Bounds;
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
        }
        return Bounds.FromMinMax(min, max);
    }
}
