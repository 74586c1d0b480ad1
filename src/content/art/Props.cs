using System.Numerics;
using Wreckfield.Platform;
using Wreckfield.Platform.Render;

namespace Wreckfield.Content.Art;

/// <summary>Procedural low-poly scenery meshes: trees, rocks, gently rolling ground.</summary>
public static class Props
{
    /// <summary>A pine: a trunk under three stacked cones, one mesh.</summary>
    public static Mesh PineTree(float height = 7f)
    {
        var b = new MeshBuilder();
        b.AddMesh(MeshFactory.Cylinder(height * 0.05f, height * 0.3f, Palette.Bark, 6), Matrix4x4.CreateTranslation(0, height * 0.15f, 0));
        for (int i = 0; i < 3; i++)
        {
            float r = height * (0.28f - i * 0.06f), h = height * (0.42f - i * 0.06f);
            float y = height * (0.25f + i * 0.22f) + h * 0.5f;
            var c = i % 2 == 0 ? Palette.LeavesDark : Palette.Leaves;
            b.AddMesh(MeshFactory.Cone(r, h, c, 6), Matrix4x4.CreateTranslation(0, y, 0));
        }
        return b.ToMesh("pine");
    }

    /// <summary>A round tree: a trunk and a faceted ball of leaves.</summary>
    public static Mesh RoundTree(float height = 5f)
    {
        var b = new MeshBuilder();
        b.AddMesh(MeshFactory.Cylinder(height * 0.06f, height * 0.5f, Palette.Bark, 6), Matrix4x4.CreateTranslation(0, height * 0.25f, 0));
        b.AddMesh(MeshFactory.Sphere(height * 0.3f, Palette.Leaves, 7, 5), Matrix4x4.CreateScale(1f, 0.9f, 1f) * Matrix4x4.CreateTranslation(0, height * 0.68f, 0));
        return b.ToMesh("round tree");
    }

    /// <summary>A rock: a faceted ball pushed about by a seeded random, flattened onto the ground.</summary>
    public static Mesh Rock(int seed, float size = 1.5f) => Rock(seed, size, Palette.Rock);

    /// <summary>A rock of a colour: a faceted ball pushed about by a seeded random, flattened onto the ground.</summary>
    public static Mesh Rock(int seed, float size, Color color)
    {
        var rng = new Random(seed);
        var ball = MeshFactory.Sphere(size * 0.5f, color, 7, 5);
        var v = ball.Vertices;
        // Faces have their own vertices: move every copy of a corner the same way so the rock stays closed.
        var offsets = new Dictionary<(int, int, int), Vector3>();
        for (int i = 0; i < v.Length; i++)
        {
            var key = ((int)MathF.Round(v[i].X * 1000), (int)MathF.Round(v[i].Y * 1000), (int)MathF.Round(v[i].Z * 1000));
            if (!offsets.TryGetValue(key, out var o))
            {
                o = new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f) * size * 0.28f;
                offsets[key] = o;
            }
            var p = v[i] + o;
            v[i] = new Vector3(p.X, MathF.Max(p.Y * 0.7f, -size * 0.1f), p.Z);
        }
        ball.Vertices = v;
        ball.RecalculateNormals();
        var b = new MeshBuilder();
        // Re-facet so each face is flat after the corners moved.
        var t = ball.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], bb = v[t[i + 1]], c = v[t[i + 2]];
            float shade = 0.9f + 0.2f * (float)rng.NextDouble();
            b.AddFlatTriangle(a, bb, c, (a + bb + c) / 3f, (color * shade) with { A = 1f });
        }
        return b.ToMesh("rock");
    }

    /// <summary>
    /// Ground of a size, cut into a grid whose vertex colours drift between two grass tones, with an optional
    /// strip of sand along the z axis (where the course runs).
    /// </summary>
    public static Mesh Ground(float size, int cells, float sandHalfWidth, int seed)
    {
        var m = MeshFactory.Plane(size, size, Color.White, cells, cells);
        var v = m.Vertices;
        var c = m.Colors;
        var rng = new Random(seed);
        for (int i = 0; i < v.Length; i++)
        {
            float n = 0.5f + 0.25f * MathF.Sin(v[i].X * 0.045f + 1.3f) * MathF.Cos(v[i].Z * 0.038f) + 0.25f * (float)rng.NextDouble();
            Color grass = Color.Lerp(Palette.GrassDark, Palette.GrassLight, n);
            float sand = Mathx.InverseLerp(sandHalfWidth + 6f, sandHalfWidth, MathF.Abs(v[i].X));
            c[i] = Color.Lerp(grass, Palette.Sand, sand * 0.85f);
            // A gentle swell away from the course, flat where the car drives.
            float away = Mathx.InverseLerp(sandHalfWidth + 10f, sandHalfWidth + 60f, MathF.Abs(v[i].X));
            v[i].Y = away * (1.2f * MathF.Sin(v[i].X * 0.03f) * MathF.Sin(v[i].Z * 0.025f) + 0.8f);
        }
        m.Vertices = v;
        m.Colors = c;
        m.RecalculateNormals();
        return m;
    }
}
