using System.Numerics;
using Wreckfield.Platform;
using Wreckfield.Platform.Render;

namespace Wreckfield.Content.Templates;

/// <summary>
/// The chunky crash car's meshes. The body is built of finely gridded faces (shared vertices within a face, hard
/// edges between faces) so that a dent bends the sheet metal smoothly instead of tearing single triangles.
/// </summary>
public static class CarMeshes
{
    /// <summary>The first car's body paint.</summary>
    public static readonly Color RacingRed = Color.Rgb(226, 64, 48);
    /// <summary>Racing stripe.</summary>
    public static readonly Color Stripe = Color.Rgb(250, 236, 214);
    /// <summary>Window glass.</summary>
    public static readonly Color Glass = Color.Rgb(46, 58, 78);
    /// <summary>Tyre rubber.</summary>
    public static readonly Color Rubber = Color.Rgb(34, 34, 38);
    /// <summary>Wheel hubs and the bumper.</summary>
    public static readonly Color Chrome = Color.Rgb(190, 196, 204);
    /// <summary>Underside and sills.</summary>
    public static readonly Color Dark = Color.Rgb(58, 52, 54);

    /// <summary>
    /// A body built from a shape: the tub, the cabin with glass all round (or only ahead of the cargo box) under a
    /// painted roof, and the shape's further panels, each a gridded box about 0.17 m to a cell. Local frame: y up,
    /// nose along +z, origin at the ground under the middle of the car.
    /// </summary>
    public static Mesh Body(VehicleShape shape, Color paint)
    {
        var b = new MeshBuilder();
        Color top = Lighter(paint);
        var (lo, hi) = shape.Tub;
        float lampLo = lo.Y + (hi.Y - lo.Y) * 0.5f, lampHi = lo.Y + (hi.Y - lo.Y) * 0.77f, lampX = hi.X * 0.58f;
        Color TubColor(Vector3 p, Vector3 n)
        {
            if (n.Y < -0.5f || p.Y < lo.Y + 0.12f) return Dark;
            if (n.Y > 0.5f) return MathF.Abs(p.X) < 0.22f ? Stripe : top;
            if (MathF.Abs(n.Z) > 0.5f && p.Y > lampLo && p.Y < lampHi && MathF.Abs(p.X) > lampX) return n.Z > 0 ? Color.Rgb(255, 240, 190) : Color.Rgb(200, 30, 30); // lamps
            return paint;
        }
        var (clo, chi) = shape.Cabin;
        float glassLo = clo.Y + (chi.Y - clo.Y) * 0.17f, glassHi = chi.Y - (chi.Y - clo.Y) * 0.13f;
        Color CabinColor(Vector3 p, Vector3 n)
        {
            if (n.Y > 0.5f) return MathF.Abs(p.X) < 0.22f ? Stripe : top;
            bool window = p.Z >= shape.GlassFromZ || n.Z > 0.5f;
            return window && p.Y > glassLo && p.Y < glassHi ? Glass : paint;
        }
        GridBox(b, lo, hi, Cells(hi.X - lo.X), Cells(hi.Y - lo.Y), Cells(hi.Z - lo.Z), TubColor, top: true, bottom: true);
        GridBox(b, clo, chi, Cells(chi.X - clo.X), Cells(chi.Y - clo.Y), Cells(chi.Z - clo.Z), CabinColor, top: true, bottom: false);
        Color PanelColor(Vector3 p, Vector3 n) => n.Y > 0.5f ? top : paint;
        foreach (var (plo, phi) in shape.Panels)
            GridBox(b, plo, phi, Cells(phi.X - plo.X), Cells(phi.Y - plo.Y), Cells(phi.Z - plo.Z), PanelColor, top: true, bottom: false);
        return b.ToMesh("car body");
    }

    static int Cells(float metres) => Math.Max(1, (int)MathF.Round(metres / 0.17f));

    /// <summary>The paint as it looks on a sunlit top.</summary>
    static Color Lighter(Color c) => Color.Lerp(c, Color.White, 0.18f);

    /// <summary>
    /// Adds the faces of a box from <paramref name="lo"/> to <paramref name="hi"/>, each cut into a grid with
    /// nx, ny, nz cells along x, y, z; vertices are shared within a face so its normals come out smooth when dented.
    /// </summary>
    static void GridBox(MeshBuilder b, Vector3 lo, Vector3 hi, int nx, int ny, int nz, Func<Vector3, Vector3, Color> color, bool top, bool bottom)
    {
        Vector3 size = hi - lo;
        // Each face: origin corner, two edge vectors, cell counts, outward normal.
        if (top) Face(b, new Vector3(lo.X, hi.Y, lo.Z), new Vector3(size.X, 0, 0), new Vector3(0, 0, size.Z), nx, nz, Vector3.UnitY, color);
        if (bottom) Face(b, new Vector3(lo.X, lo.Y, lo.Z), new Vector3(size.X, 0, 0), new Vector3(0, 0, size.Z), nx, nz, -Vector3.UnitY, color);
        Face(b, new Vector3(hi.X, lo.Y, lo.Z), new Vector3(0, size.Y, 0), new Vector3(0, 0, size.Z), ny, nz, Vector3.UnitX, color);
        Face(b, new Vector3(lo.X, lo.Y, lo.Z), new Vector3(0, size.Y, 0), new Vector3(0, 0, size.Z), ny, nz, -Vector3.UnitX, color);
        Face(b, new Vector3(lo.X, lo.Y, hi.Z), new Vector3(size.X, 0, 0), new Vector3(0, size.Y, 0), nx, ny, Vector3.UnitZ, color);
        Face(b, new Vector3(lo.X, lo.Y, lo.Z), new Vector3(size.X, 0, 0), new Vector3(0, size.Y, 0), nx, ny, -Vector3.UnitZ, color);
    }

    static void Face(MeshBuilder b, Vector3 origin, Vector3 du, Vector3 dv, int nu, int nv, Vector3 outward, Func<Vector3, Vector3, Color> color)
    {
        int start = b.VertexCount;
        for (int j = 0; j <= nv; j++)
            for (int i = 0; i <= nu; i++)
            {
                Vector3 p = origin + du * (i / (float)nu) + dv * (j / (float)nv);
                b.AddVertex(p, outward, color(p, outward), new Vector2(i / (float)nu, j / (float)nv));
            }
        // Triangles wind clockwise seen from outside: pick the order by the face's handedness.
        bool flip = Vector3.Dot(Vector3.Cross(du, dv), outward) > 0f;
        for (int j = 0; j < nv; j++)
            for (int i = 0; i < nu; i++)
            {
                int a = start + j * (nu + 1) + i, c = a + 1, d = a + nu + 1, e = d + 1;
                // cross(b - a, c - a) must point outwards.
                if (flip) { b.AddTriangle(a, e, d); b.AddTriangle(a, c, e); }
                else { b.AddTriangle(a, d, e); b.AddTriangle(a, e, c); }
            }
    }

    /// <summary>A wheel: a tyre with a chrome hub, rolling about its x axis.</summary>
    public static Mesh Wheel(float radius, float width)
    {
        var b = new MeshBuilder();
        var lie = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        b.AddMesh(MeshFactory.Cylinder(radius, width, Rubber, 14), lie);
        b.AddMesh(MeshFactory.Cylinder(radius * 0.55f, width * 1.08f, Chrome, 8), lie);
        // A stubby spoke so the spin shows.
        b.AddMesh(MeshFactory.Box(new Vector3(width * 1.12f, radius * 0.18f, radius * 0.9f), Dark), Matrix4x4.Identity);
        return b.ToMesh("wheel");
    }

    /// <summary>A bonnet panel of a size, centred on its own origin.</summary>
    public static Mesh Bonnet(Vector3 size, Color paint) => Panel(size, Lighter(paint), Cells(size.X), 1, Cells(size.Z), stripe: true);

    /// <summary>A door panel of a size with its handle, centred on its own origin.</summary>
    public static Mesh Door(Vector3 size, Color paint)
    {
        var b = new MeshBuilder();
        b.AddMesh(Panel(size, paint, 1, Cells(size.Y), Cells(size.Z), stripe: false), Matrix4x4.Identity);
        b.AddMesh(MeshFactory.Box(new Vector3(size.X + 0.01f, 0.06f, 0.22f), Chrome), Matrix4x4.CreateTranslation(0, size.Y * 0.22f, -size.Z * 0.26f)); // handle
        return b.ToMesh("door");
    }

    /// <summary>A front bumper bar of a width.</summary>
    public static Mesh Bumper(float width)
    {
        var b = new MeshBuilder();
        b.AddMesh(MeshFactory.Box(new Vector3(width, 0.22f, 0.24f), Chrome, Color.Rgb(220, 224, 230)), Matrix4x4.Identity);
        b.AddMesh(MeshFactory.Box(new Vector3(0.5f, 0.16f, 0.05f), Color.Rgb(250, 210, 60)), Matrix4x4.CreateTranslation(0, 0, 0.13f)); // plate
        return b.ToMesh("bumper");
    }

    static Mesh Panel(Vector3 size, Color c, int nx, int ny, int nz, bool stripe)
    {
        var b = new MeshBuilder();
        Color Shade(Vector3 p, Vector3 n) => stripe && n.Y > 0.5f && MathF.Abs(p.X) < 0.22f ? Stripe : c;
        GridBox(b, -size * 0.5f, size * 0.5f, nx, ny, nz, Shade, top: true, bottom: true);
        return b.ToMesh("panel");
    }
}
