using System.Numerics;
using Wreckfield.Platform;
using Wreckfield.Platform.Render;

namespace Wreckfield.Content.Art;

/// <summary>
/// Puts low-poly meshes together from boxes, cylinders, cones and balls, each placed by a centre, an optional
/// turn (Euler degrees) and scale: scenery and obstacles read as a list of their pieces.
/// Each mesh comes with far copies built from the same pieces with fewer segments around the round ones: a
/// twelve-sided drum a few pixels wide looks the same with six sides, and costs half the triangles to draw.
/// </summary>
internal sealed class MeshKit
{
    enum Kind { Fixed, Cylinder, Cone, Ball }

    readonly record struct Piece(Kind Kind, Mesh? Mesh, float Radius, float Height, Color Color, int Segments, int Rings, Matrix4x4 Place);

    readonly List<Piece> _pieces = new();

    // Far copies: this share of each round piece's segments (and a ball's rings), fewest allowed below.
    static readonly float[] FarDetail = [0.5f, 0.25f];
    const int FewestSegments = 4, FewestRings = 3;
    // A copy is kept only if it saves a quarter of the triangles of the one before.
    const float KeepBelow = 0.75f;

    public MeshKit Box(Vector3 size, Color side, Vector3 at, Vector3 euler = default, Color? top = null) =>
        Add(MeshFactory.Box(size, side, top ?? side), at, euler, Vector3.One);

    public MeshKit Cyl(float radius, float height, Color color, Vector3 at, Vector3 euler = default, int segments = 10) =>
        Round(Kind.Cylinder, radius, height, color, segments, 0, Place(at, euler, Vector3.One));

    public MeshKit Cone(float radius, float height, Color color, Vector3 at, Vector3 euler = default, int segments = 8) =>
        Round(Kind.Cone, radius, height, color, segments, 0, Place(at, euler, Vector3.One));

    public MeshKit Ball(float radius, Color color, Vector3 at, Vector3? scale = null, int segments = 8, int rings = 6) =>
        Round(Kind.Ball, radius, 0f, color, segments, rings, Place(at, default, scale ?? Vector3.One));

    public MeshKit Add(Mesh mesh, Vector3 at, Vector3 euler, Vector3 scale)
    {
        _pieces.Add(new Piece(Kind.Fixed, mesh, 0f, 0f, default, 0, 0, Place(at, euler, scale)));
        return this;
    }

    MeshKit Round(Kind kind, float radius, float height, Color color, int segments, int rings, Matrix4x4 place)
    {
        _pieces.Add(new Piece(kind, null, radius, height, color, segments, rings, place));
        return this;
    }

    static Matrix4x4 Place(Vector3 at, Vector3 euler, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Mathx.Euler(euler)) * Matrix4x4.CreateTranslation(at);

    /// <summary>The mesh, with its far copies (see <see cref="Mesh.FarCopies"/>).</summary>
    public Mesh Done(string name)
    {
        var mesh = Build(name, 1f);
        var copies = new List<FarCopy>();
        int last = mesh.TriangleCount;
        foreach (float detail in FarDetail)
        {
            float error = Error(detail);
            if (error <= 0f) break;
            var copy = Build(name + " (far)", detail);
            if (copy.TriangleCount == 0 || copy.TriangleCount > last * KeepBelow) continue;
            copies.Add(new FarCopy(copy, error));
            last = copy.TriangleCount;
        }
        if (copies.Count > 0) mesh.SetFarCopies(copies.ToArray());
        return mesh;
    }

    Mesh Build(string name, float detail)
    {
        var b = new MeshBuilder();
        foreach (var p in _pieces)
        {
            var mesh = p.Kind switch
            {
                Kind.Cylinder => MeshFactory.Cylinder(p.Radius, p.Height, p.Color, Segments(p, detail)),
                Kind.Cone => MeshFactory.Cone(p.Radius, p.Height, p.Color, Segments(p, detail)),
                Kind.Ball => MeshFactory.Sphere(p.Radius, p.Color, Segments(p, detail), Rings(p, detail)),
                _ => p.Mesh!,
            };
            b.AddMesh(mesh, p.Place);
        }
        return b.ToMesh(name);
    }

    static int Segments(in Piece p, float detail) =>
        detail >= 1f ? p.Segments : Math.Min(p.Segments, Math.Max(FewestSegments, (int)MathF.Round(p.Segments * detail)));

    static int Rings(in Piece p, float detail) =>
        detail >= 1f ? p.Rings : Math.Min(p.Rings, Math.Max(FewestRings, (int)MathF.Round(p.Rings * detail)));

    /// <summary>
    /// How far the copy with this detail may lie from the full mesh, in the mesh's units: both facet the same
    /// circles (or ball), so each lies between the circle and its facets' nearest approach to the centre, and the
    /// coarser facets come nearer. 0 when no piece loses a segment.
    /// </summary>
    float Error(float detail)
    {
        float error = 0f;
        foreach (var p in _pieces)
        {
            if (p.Kind == Kind.Fixed) continue;
            int s = Segments(p, detail), r = p.Kind == Kind.Ball ? Rings(p, detail) : 0;
            if (s == p.Segments && r == p.Rings) continue;
            // A facet's corners lie on the circle; its middle comes in to cos(half the angle it spans). A ball's
            // facet spans one ring and one segment: a triangle's long side runs across both.
            float ring = MathF.PI / Math.Max(1, r), segment = MathF.Tau / s;
            float halfAngle = p.Kind == Kind.Ball ? 0.5f * MathF.Sqrt(ring * ring + segment * segment) : MathF.PI / s;
            float scale = MathF.Max(new Vector3(p.Place.M11, p.Place.M12, p.Place.M13).Length(),
                MathF.Max(new Vector3(p.Place.M21, p.Place.M22, p.Place.M23).Length(), new Vector3(p.Place.M31, p.Place.M32, p.Place.M33).Length()));
            error = MathF.Max(error, p.Radius * scale * (1f - MathF.Cos(MathF.Min(halfAngle, MathF.PI / 2f))));
        }
        return error;
    }
}
