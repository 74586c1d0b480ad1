using System.Numerics;

namespace Wreckfield.Platform.Render;

/// <summary>
/// Triangle mesh data: positions, normals, vertex colours, texture coordinates and triangle indices.
/// Triangles are wound clockwise seen from their front, so <see cref="RecalculateNormals"/> takes
/// cross(b - a, c - a). The renderer uploads a mesh again only when <see cref="Revision"/> moved:
/// setting an array counts as a change, editing one in place needs <see cref="MarkChanged"/>.
/// </summary>
public sealed class Mesh
{
    /// <summary>The most vertices one mesh may have (16-bit indices on the GPU).</summary>
    public const int MaxVertices = 65535;

    Vector3[] _vertices = Array.Empty<Vector3>();
    Vector3[] _normals = Array.Empty<Vector3>();
    Color[] _colors = Array.Empty<Color>();
    Vector2[] _uv = Array.Empty<Vector2>();
    int[] _triangles = Array.Empty<int>();

    /// <summary>An empty mesh.</summary>
    public Mesh() { }

    /// <summary>An empty mesh with a name (for log lines).</summary>
    public Mesh(string name) => Name = name;

    /// <summary>A name for log lines.</summary>
    public string Name { get; set; } = "mesh";

    /// <summary>Counts changes; the renderer re-uploads when it moves.</summary>
    public int Revision { get; private set; }

    /// <summary>Hint that the mesh changes often (the renderer keeps it in a dynamic buffer).</summary>
    public bool IsDynamic { get; set; }

    /// <summary>Local box around the vertices, as of the last <see cref="RecalculateBounds"/> (setting vertices recalculates it).</summary>
    public Bounds Bounds { get; set; }

    /// <summary>Vertex positions. A mesh above <see cref="MaxVertices"/> vertices is refused (logged; the old data stays).</summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            value ??= Array.Empty<Vector3>();
            if (value.Length > MaxVertices)
            {
                Log.Error($"mesh \"{Name}\": {value.Length} vertices refused, a mesh holds at most {MaxVertices}");
                return;
            }
            _vertices = value;
            RecalculateBounds();
            MarkChanged();
        }
    }

    /// <summary>Vertex normals (empty, or one per vertex).</summary>
    public Vector3[] Normals { get => _normals; set { _normals = value ?? Array.Empty<Vector3>(); MarkChanged(); } }

    /// <summary>Vertex colours (empty means white, or one per vertex).</summary>
    public Color[] Colors { get => _colors; set { _colors = value ?? Array.Empty<Color>(); MarkChanged(); } }

    /// <summary>Texture coordinates (empty, or one per vertex).</summary>
    public Vector2[] UV { get => _uv; set { _uv = value ?? Array.Empty<Vector2>(); MarkChanged(); } }

    /// <summary>Triangle corner indices, three per triangle, clockwise seen from the front.</summary>
    public int[] Triangles { get => _triangles; set { _triangles = value ?? Array.Empty<int>(); MarkChanged(); } }

    /// <summary>Number of vertices.</summary>
    public int VertexCount => _vertices.Length;

    /// <summary>Number of triangles.</summary>
    public int TriangleCount => _triangles.Length / 3;

    FarCopy[] _farCopies = Array.Empty<FarCopy>();
    int _farCopiesRevision;

    /// <summary>
    /// Coarser copies made along with this mesh, finest first, for drawing it far off; empty once the mesh has
    /// changed since they were given (they no longer show it).
    /// </summary>
    public ReadOnlySpan<FarCopy> FarCopies => _farCopiesRevision == Revision ? _farCopies : ReadOnlySpan<FarCopy>.Empty;

    /// <summary>Gives the coarser copies of the mesh as it is now (see <see cref="FarCopies"/>).</summary>
    public void SetFarCopies(FarCopy[] copies)
    {
        _farCopies = copies ?? Array.Empty<FarCopy>();
        _farCopiesRevision = Revision;
    }

    /// <summary>Records an in-place edit of the arrays so the renderer uploads them again.</summary>
    public void MarkChanged() => Revision++;

    /// <summary>Empties the mesh.</summary>
    public void Clear()
    {
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _colors = Array.Empty<Color>();
        _uv = Array.Empty<Vector2>();
        _triangles = Array.Empty<int>();
        Bounds = default;
        MarkChanged();
    }

    /// <summary>Normals from the triangles: each vertex gets the area-weighted mean of the faces that use it.</summary>
    public void RecalculateNormals()
    {
        var n = _normals.Length == _vertices.Length ? _normals : new Vector3[_vertices.Length];
        Array.Clear(n);
        var t = _triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            if ((uint)a >= (uint)n.Length || (uint)b >= (uint)n.Length || (uint)c >= (uint)n.Length) continue;
            Vector3 f = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++)
        {
            float l = n[i].Length();
            n[i] = l > 1e-12f ? n[i] / l : Vector3.UnitY;
        }
        _normals = n;
        MarkChanged();
    }

    /// <summary>Fits <see cref="Bounds"/> to the vertices.</summary>
    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { Bounds = default; return; }
        Vector3 min = _vertices[0], max = _vertices[0];
        for (int i = 1; i < _vertices.Length; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>
    /// The reason the mesh cannot be drawn (arrays of different lengths, an index out of range), or null when it can.
    /// </summary>
    public string? Problem()
    {
        int n = _vertices.Length;
        if (n > MaxVertices) return $"{n} vertices (at most {MaxVertices})";
        if (_normals.Length != 0 && _normals.Length != n) return $"{_normals.Length} normals for {n} vertices";
        if (_colors.Length != 0 && _colors.Length != n) return $"{_colors.Length} colours for {n} vertices";
        if (_uv.Length != 0 && _uv.Length != n) return $"{_uv.Length} texture coordinates for {n} vertices";
        if (_triangles.Length % 3 != 0) return $"{_triangles.Length} triangle indices (not a multiple of 3)";
        foreach (int i in _triangles) if ((uint)i >= (uint)n) return $"triangle index {i} outside 0..{n - 1}";
        return null;
    }

    /// <summary>A deep copy (arrays copied) with its own revision count.</summary>
    public Mesh Clone() => new(Name)
    {
        _vertices = (Vector3[])_vertices.Clone(),
        _normals = (Vector3[])_normals.Clone(),
        _colors = (Color[])_colors.Clone(),
        _uv = (Vector2[])_uv.Clone(),
        _triangles = (int[])_triangles.Clone(),
        Bounds = Bounds,
        IsDynamic = IsDynamic,
    };

    public override string ToString() => $"mesh \"{Name}\" ({VertexCount} vertices, {TriangleCount} triangles)";
}
