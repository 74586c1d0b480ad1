using System.Numerics;

namespace Wreckfield.Platform.Render;

/// <summary>
/// Builds meshes face by face. Flat faces get their own vertices (the faceted low-poly look); faces can be
/// given an outward direction so their winding comes out right whatever order the corners were listed in.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> _positions = new();
    readonly List<Vector3> _normals = new();
    readonly List<Color> _colors = new();
    readonly List<Vector2> _uv = new();
    readonly List<int> _triangles = new();

    /// <summary>Number of vertices so far.</summary>
    public int VertexCount => _positions.Count;

    /// <summary>Adds one vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Color color, Vector2 uv = default)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _colors.Add(color);
        _uv.Add(uv);
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle of existing vertices, clockwise seen from the front.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        _triangles.Add(a); _triangles.Add(b); _triangles.Add(c);
    }

    /// <summary>Adds a flat triangle facing the given outward direction.</summary>
    public void AddFlatTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color color)
    {
        Vector3 n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, outward) < 0f) { (b, c) = (c, b); n = -n; }
        n = SafeNormalize(n);
        int i = AddVertex(a, n, color, new Vector2(0, 0));
        AddVertex(b, n, color, new Vector2(0, 1));
        AddVertex(c, n, color, new Vector2(1, 0));
        AddTriangle(i, i + 1, i + 2);
    }

    /// <summary>Adds a flat quad (corners in order around its edge) facing the given outward direction.</summary>
    public void AddFlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color color)
    {
        Vector3 n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, outward) < 0f) { (b, d) = (d, b); n = -n; }
        n = SafeNormalize(n);
        int i = AddVertex(a, n, color, new Vector2(0, 0));
        AddVertex(b, n, color, new Vector2(0, 1));
        AddVertex(c, n, color, new Vector2(1, 1));
        AddVertex(d, n, color, new Vector2(1, 0));
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>Adds every face of a mesh, moved by a matrix (row-vector convention) and optionally tinted.</summary>
    public void AddMesh(Mesh mesh, Matrix4x4 transform, Color? tint = null)
    {
        int start = _positions.Count;
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var col = mesh.Colors;
        var uv = mesh.UV;
        Matrix4x4.Invert(transform, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        bool mirrored = transform.GetDeterminant() < 0f;
        for (int i = 0; i < v.Length; i++)
        {
            Vector3 nn = n.Length == v.Length ? SafeNormalize(Vector3.TransformNormal(n[i], normalMatrix)) : Vector3.UnitY;
            Color c = col.Length == v.Length ? col[i] : Color.White;
            if (tint is { } t) c *= t;
            AddVertex(Vector3.Transform(v[i], transform), nn, c, uv.Length == v.Length ? uv[i] : default);
        }
        var t3 = mesh.Triangles;
        for (int i = 0; i + 2 < t3.Length; i += 3)
        {
            // A mirroring transform turns the winding over.
            if (mirrored) AddTriangle(start + t3[i], start + t3[i + 2], start + t3[i + 1]);
            else AddTriangle(start + t3[i], start + t3[i + 1], start + t3[i + 2]);
        }
    }

    /// <summary>The mesh built so far (bounds calculated).</summary>
    public Mesh ToMesh(string name = "mesh")
    {
        var m = new Mesh(name)
        {
            Vertices = _positions.ToArray(),
            Normals = _normals.ToArray(),
            Colors = _colors.ToArray(),
            UV = _uv.ToArray(),
            Triangles = _triangles.ToArray(),
        };
        return m;
    }

    /// <summary>Starts again from nothing.</summary>
    public void Clear()
    {
        _positions.Clear(); _normals.Clear(); _colors.Clear(); _uv.Clear(); _triangles.Clear();
    }

    static Vector3 SafeNormalize(Vector3 v)
    {
        float l = v.Length();
        return l > 1e-12f ? v / l : Vector3.UnitY;
    }
}
