using System.Numerics;

namespace Wreckfield.Platform.Render;

/// <summary>
/// Low-poly primitives with vertex colours, centred on the origin unless told otherwise. Faces are flat
/// (their own vertices) except on the plane, which shares its grid so it can be bent.
/// </summary>
public static class MeshFactory
{
    /// <summary>A box of the given size in one colour.</summary>
    public static Mesh Box(Vector3 size, Color color) => Box(size, color, color);

    /// <summary>A box whose top face has its own colour (sunlit tops read well in the low-poly look).</summary>
    public static Mesh Box(Vector3 size, Color side, Color top)
    {
        var b = new MeshBuilder();
        Vector3 h = size * 0.5f;
        Vector3 P(float x, float y, float z) => new(x * h.X, y * h.Y, z * h.Z);
        b.AddFlatQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), Vector3.UnitY, top);
        b.AddFlatQuad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), -Vector3.UnitY, side);
        b.AddFlatQuad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), Vector3.UnitX, side);
        b.AddFlatQuad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), -Vector3.UnitX, side);
        b.AddFlatQuad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitZ, side);
        b.AddFlatQuad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), -Vector3.UnitZ, side);
        return b.ToMesh("box");
    }

    /// <summary>A faceted sphere of latitude rings and longitude segments.</summary>
    public static Mesh Sphere(float radius, Color color, int segments = 12, int rings = 8)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new MeshBuilder();
        Vector3 At(int ring, int seg)
        {
            float theta = MathF.PI * ring / rings;
            float phi = 2f * MathF.PI * seg / segments;
            return new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi)) * radius;
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                Vector3 a = At(r, s), bb = At(r, s + 1), c = At(r + 1, s + 1), d = At(r + 1, s);
                Vector3 outward = (a + bb + c + d) * 0.25f;
                if (r == 0) b.AddFlatTriangle(a, c, d, outward, color);
                else if (r == rings - 1) b.AddFlatTriangle(a, bb, c, outward, color);
                else b.AddFlatQuad(a, bb, c, d, outward, color);
            }
        return b.ToMesh("sphere");
    }

    /// <summary>A faceted cylinder standing on y, from -height/2 to +height/2, with caps.</summary>
    public static Mesh Cylinder(float radius, float height, Color color, int segments = 12) =>
        Frustum(radius, radius, height, color, segments, "cylinder");

    /// <summary>A faceted cone standing on y with its base at -height/2 and its tip at +height/2.</summary>
    public static Mesh Cone(float radius, float height, Color color, int segments = 10) =>
        Frustum(radius, 0f, height, color, segments, "cone");

    static Mesh Frustum(float bottomRadius, float topRadius, float height, Color color, int segments, string name)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        float y0 = -height * 0.5f, y1 = height * 0.5f;
        for (int s = 0; s < segments; s++)
        {
            float p0 = 2f * MathF.PI * s / segments, p1 = 2f * MathF.PI * (s + 1) / segments;
            Vector3 d0 = new(MathF.Cos(p0), 0, MathF.Sin(p0)), d1 = new(MathF.Cos(p1), 0, MathF.Sin(p1));
            Vector3 b0 = d0 * bottomRadius + new Vector3(0, y0, 0), b1 = d1 * bottomRadius + new Vector3(0, y0, 0);
            Vector3 t0 = d0 * topRadius + new Vector3(0, y1, 0), t1 = d1 * topRadius + new Vector3(0, y1, 0);
            Vector3 outward = d0 + d1;
            if (topRadius <= 0f) b.AddFlatTriangle(b0, b1, t0, outward + Vector3.UnitY * 0.01f, color);
            else b.AddFlatQuad(b0, b1, t1, t0, outward, color);
            b.AddFlatTriangle(new Vector3(0, y0, 0), b0, b1, -Vector3.UnitY, color);
            if (topRadius > 0f) b.AddFlatTriangle(new Vector3(0, y1, 0), t0, t1, Vector3.UnitY, color);
        }
        return b.ToMesh(name);
    }

    /// <summary>
    /// A flat plane facing +y, width along x and depth along z, cut into a grid of shared vertices
    /// (subdivisions per side, at least 1).
    /// </summary>
    public static Mesh Plane(float width, float depth, Color color, int subdivisionsX = 1, int subdivisionsZ = 1)
    {
        int nx = Math.Max(1, subdivisionsX), nz = Math.Max(1, subdivisionsZ);
        if ((long)(nx + 1) * (nz + 1) > Mesh.MaxVertices)
        {
            Log.Error($"plane {nx}x{nz}: too many vertices, cut to fit one mesh");
            nx = nz = (int)MathF.Sqrt(Mesh.MaxVertices) - 1;
        }
        var v = new Vector3[(nx + 1) * (nz + 1)];
        var n = new Vector3[v.Length];
        var c = new Color[v.Length];
        var uv = new Vector2[v.Length];
        for (int z = 0; z <= nz; z++)
            for (int x = 0; x <= nx; x++)
            {
                int i = z * (nx + 1) + x;
                float u = x / (float)nx, w = z / (float)nz;
                v[i] = new Vector3((u - 0.5f) * width, 0, (w - 0.5f) * depth);
                n[i] = Vector3.UnitY;
                c[i] = color;
                uv[i] = new Vector2(u, w);
            }
        var t = new int[nx * nz * 6];
        int k = 0;
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                int a = z * (nx + 1) + x, b = a + 1, d = a + nx + 1, e = d + 1;
                // a -> d -> e runs +z then +x: clockwise seen from above.
                t[k++] = a; t[k++] = d; t[k++] = e;
                t[k++] = a; t[k++] = e; t[k++] = b;
            }
        return new Mesh("plane") { Vertices = v, Normals = n, Colors = c, UV = uv, Triangles = t };
    }

    /// <summary>
    /// A ramp: a wedge on the ground (y = 0 at its base) rising along +z from nothing at z = -length/2
    /// to its full height at z = +length/2.
    /// </summary>
    public static Mesh Wedge(float width, float height, float length, Color color) => Wedge(width, height, length, color, color);

    /// <summary>A ramp whose driving surface has its own colour.</summary>
    public static Mesh Wedge(float width, float height, float length, Color side, Color surface)
    {
        var b = new MeshBuilder();
        float x = width * 0.5f, z = length * 0.5f;
        Vector3 fl = new(-x, 0, -z), fr = new(x, 0, -z), bl = new(-x, 0, z), br = new(x, 0, z);
        Vector3 tl = new(-x, height, z), tr = new(x, height, z);
        Vector3 slopeNormal = new(0, length, -height);
        b.AddFlatQuad(fl, fr, tr, tl, slopeNormal, surface);
        b.AddFlatQuad(fl, bl, br, fr, -Vector3.UnitY, side);
        b.AddFlatQuad(bl, tl, tr, br, Vector3.UnitZ, side);
        b.AddFlatTriangle(fl, tl, bl, -Vector3.UnitX, side);
        b.AddFlatTriangle(fr, br, tr, Vector3.UnitX, side);
        return b.ToMesh("wedge");
    }
}
