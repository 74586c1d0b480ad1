using System.Numerics;
using Raylib_cs;
using Wreckfield.Platform.Render;
using ModelMesh = Wreckfield.Platform.Render.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Wreckfield.Desktop.Render;

/// <summary>
/// A large mesh that does not change (a ground grid, terrain), cut into small cells on a grid over its two
/// longest axes, and drawn each frame from index lists built from the cells in view: the cells a shadow caster's
/// shadow can reach are drawn with the shadow lookup, the others without it; likewise the cells a lamp's light
/// reaches are drawn with the lamps and the others without. The shadow lookup and the lamps are most of what a
/// pixel costs on a software rasteriser, and most of a ground is in no shadow and far from any lamp; the picture
/// is the same, since neither adds anything on those cells. Cells out of view or lost in the fog are left out,
/// group by group. The four lists (<see cref="Part"/>) live in four dynamic copies of the mesh on the GPU.
/// </summary>
internal sealed unsafe class CellMesh : IDisposable
{
    /// <summary>Meshes with fewer triangles than this are drawn whole.</summary>
    public const int MinTriangles = 4096;

    const int TrianglesPerCell = 4;
    const int CellsPerGroup = 4;    // along each axis, for culling

    readonly ModelMesh _source;
    readonly int _revision;
    readonly int _a0, _a1, _n0, _n1, _g0, _g1;
    readonly Vector3 _min;
    readonly float _inv0, _inv1;
    readonly int[] _cellStart;      // triangles of cell c: _cellTriangles[_cellStart[c] .. _cellStart[c + 1]]
    readonly int[] _cellTriangles;
    readonly Bounds[] _cellBounds;  // local
    readonly Bounds[] _groupBounds; // local
    readonly bool[] _groupVisible;
    readonly long[] _shadowStamp;
    readonly long[] _lampStamp;
    long _stamp;
    readonly RlMesh[] _parts = new RlMesh[4];
    bool _uploaded;

    /// <summary>The GPU copies by <see cref="Part"/>, with the triangle counts of the last build (for drawing).</summary>
    public readonly GpuMesh[] Parts = [new(), new(), new(), new()];

    /// <summary>Which list a cell goes to: with the shadow lookup (1) and with the lamps (2), or without.</summary>
    public static int Part(bool shadowed, bool lamps) => (shadowed ? 1 : 0) | (lamps ? 2 : 0);

    public long LastUsedFrame;

    public ModelMesh Source => _source;

    /// <summary>True while the source has not changed since the cut.</summary>
    public bool Current => _source.Revision == _revision;

    CellMesh(ModelMesh source, int a0, int a1, int n0, int n1)
    {
        _source = source;
        _revision = source.Revision;
        _a0 = a0; _a1 = a1; _n0 = n0; _n1 = n1;
        var b = source.Bounds;
        _min = b.Min;
        _inv0 = n0 / MathF.Max(Axis(b.Size, a0), 1e-6f);
        _inv1 = n1 / MathF.Max(Axis(b.Size, a1), 1e-6f);
        _g0 = (n0 + CellsPerGroup - 1) / CellsPerGroup;
        _g1 = (n1 + CellsPerGroup - 1) / CellsPerGroup;

        var v = source.Vertices;
        var t = source.Triangles;
        int triangles = t.Length / 3, cells = n0 * n1;
        var cellOf = new int[triangles];
        _cellStart = new int[cells + 1];
        for (int i = 0; i < triangles; i++)
        {
            Vector3 c = (v[t[i * 3]] + v[t[i * 3 + 1]] + v[t[i * 3 + 2]]) * (1f / 3f);
            cellOf[i] = CellAt(c);
            _cellStart[cellOf[i] + 1]++;
        }
        for (int c = 0; c < cells; c++) _cellStart[c + 1] += _cellStart[c];
        _cellTriangles = new int[triangles];
        var fill = (int[])_cellStart.Clone();
        for (int i = 0; i < triangles; i++) _cellTriangles[fill[cellOf[i]]++] = i;

        // Boxes from the triangles' own corners: a triangle may reach past the cell its centre lies in.
        _cellBounds = new Bounds[cells];
        _groupBounds = new Bounds[_g0 * _g1];
        var gMin = new Vector3[_groupBounds.Length];
        var gMax = new Vector3[_groupBounds.Length];
        Array.Fill(gMin, new Vector3(float.MaxValue));
        Array.Fill(gMax, new Vector3(float.MinValue));
        for (int c = 0; c < cells; c++)
        {
            if (_cellStart[c] == _cellStart[c + 1]) continue;
            Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
            for (int k = _cellStart[c]; k < _cellStart[c + 1]; k++)
                for (int corner = 0; corner < 3; corner++)
                {
                    var p = v[t[_cellTriangles[k] * 3 + corner]];
                    lo = Vector3.Min(lo, p);
                    hi = Vector3.Max(hi, p);
                }
            _cellBounds[c] = Bounds.FromMinMax(lo, hi);
            int g = Group(c);
            gMin[g] = Vector3.Min(gMin[g], lo);
            gMax[g] = Vector3.Max(gMax[g], hi);
        }
        for (int g = 0; g < _groupBounds.Length; g++) _groupBounds[g] = gMin[g].X <= gMax[g].X ? Bounds.FromMinMax(gMin[g], gMax[g]) : default;
        _groupVisible = new bool[_groupBounds.Length];
        _shadowStamp = new long[cells];
        _lampStamp = new long[cells];
    }

    /// <summary>
    /// Cuts a mesh into cells, or returns null when it is too small or cannot be drawn (the mesh cache reports
    /// why). Uploads nothing yet.
    /// </summary>
    public static CellMesh? TryCut(ModelMesh mesh)
    {
        if (mesh.TriangleCount < MinTriangles || mesh.IsDynamic || mesh.Problem() != null) return null;
        Vector3 size = mesh.Bounds.Size;
        Span<int> axes = [0, 1, 2];
        for (int i = 1; i < 3; i++)
            for (int j = i; j > 0 && Axis(size, axes[j]) > Axis(size, axes[j - 1]); j--) (axes[j], axes[j - 1]) = (axes[j - 1], axes[j]);
        float s0 = MathF.Max(Axis(size, axes[0]), 1e-6f), s1 = MathF.Max(Axis(size, axes[1]), 1e-6f);
        int cells = Math.Max(1, mesh.TriangleCount / TrianglesPerCell);
        int n0 = Math.Clamp((int)MathF.Round(MathF.Sqrt(cells * s0 / s1)), 1, 1024);
        int n1 = Math.Clamp((int)MathF.Round(cells / (float)n0), 1, 1024);
        if (n0 * n1 < 4) return null;
        return new CellMesh(mesh, axes[0], axes[1], n0, n1);
    }

    /// <summary>Marks the start of a frame's shadow marks.</summary>
    public void BeginMarks() => _stamp++;

    /// <summary>
    /// Marks the cells a caster's shadow can reach: the caster's world box swept along the light's direction down
    /// past this mesh, grown by <paramref name="margin"/> for the shadow filter's reach.
    /// </summary>
    public void MarkShadow(in Bounds casterWorld, Vector3 lightDir, in Matrix4x4 worldToLocal, float worldMinY, float margin)
    {
        Vector3 lo = casterWorld.Min, hi = casterWorld.Max;
        float t = lightDir.Y < -1e-3f ? MathF.Max(0f, (hi.Y - worldMinY) / -lightDir.Y) : 0f;
        Vector3 shift = lightDir * t;
        Vector3 sweptLo = Vector3.Min(lo, lo + shift) - new Vector3(margin), sweptHi = Vector3.Max(hi, hi + shift) + new Vector3(margin);
        // Within the sweep's box, only the cells the slanted sweep itself meets.
        var caster = Bounds.FromMinMax(lo - new Vector3(margin), hi + new Vector3(margin)).Transformed(worldToLocal);
        MarkBox(Bounds.FromMinMax(sweptLo, sweptHi).Transformed(worldToLocal), _shadowStamp, caster, Vector3.TransformNormal(lightDir, worldToLocal));
    }

    /// <summary>Marks the cells a lamp's light can reach: those meeting the box around its sphere of light.</summary>
    public void MarkLamp(Vector3 worldPosition, float range, in Matrix4x4 worldToLocal) =>
        MarkBox(new Bounds(worldPosition, new Vector3(range)).Transformed(worldToLocal), _lampStamp, default, Vector3.Zero);

    // With a light direction, a cell must also meet the caster box moved along it (see ShadowReach).
    void MarkBox(in Bounds local, long[] stamps, in Bounds caster, Vector3 light)
    {
        bool swept = light != Vector3.Zero;
        Vector3 castLo = caster.Min, castHi = caster.Max;
        Vector3 llo = local.Min, lhi = local.Max;
        // Cells are indexed by triangle centres; a neighbour's triangles may reach in, so look one cell further.
        int c0 = Math.Max(0, (int)MathF.Floor((Axis(llo, _a0) - Axis(_min, _a0)) * _inv0) - 1);
        int c1 = Math.Min(_n0 - 1, (int)MathF.Floor((Axis(lhi, _a0) - Axis(_min, _a0)) * _inv0) + 1);
        int d0 = Math.Max(0, (int)MathF.Floor((Axis(llo, _a1) - Axis(_min, _a1)) * _inv1) - 1);
        int d1 = Math.Min(_n1 - 1, (int)MathF.Floor((Axis(lhi, _a1) - Axis(_min, _a1)) * _inv1) + 1);
        for (int i = c0; i <= c1; i++)
            for (int j = d0; j <= d1; j++)
            {
                int c = i * _n1 + j;
                if (stamps[c] == _stamp || _cellStart[c] == _cellStart[c + 1]) continue;
                var cb = _cellBounds[c];
                Vector3 cl = cb.Min, ch = cb.Max;
                if (cl.X <= lhi.X && ch.X >= llo.X && cl.Y <= lhi.Y && ch.Y >= llo.Y && cl.Z <= lhi.Z && ch.Z >= llo.Z
                    && (!swept || ShadowReach.Meets(castLo, castHi, light, 0f, cl, ch)))
                    stamps[c] = _stamp;
            }
    }

    /// <summary>Marks every cell as reached by shadows (when the split cannot be trusted this frame).</summary>
    public void MarkAll()
    {
        for (int c = 0; c < _shadowStamp.Length; c++) _shadowStamp[c] = _stamp;
    }

    /// <summary>Marks every cell as reached by the lamps.</summary>
    public void MarkAllLamps()
    {
        for (int c = 0; c < _lampStamp.Length; c++) _lampStamp[c] = _stamp;
    }

    /// <summary>
    /// Writes the index lists from the groups in view and uploads them; returns false when the GPU copies could
    /// not be made.
    /// </summary>
    public bool Build(in Matrix4x4 world, in Frustum frustum, Vector3 camPos)
    {
        if (!_uploaded && !Upload()) return false;
        var counts = WriteIndices(world, frustum, camPos,
            _parts[0].IndicesAs<ushort>(), _parts[1].IndicesAs<ushort>(), _parts[2].IndicesAs<ushort>(), _parts[3].IndicesAs<ushort>());
        for (int p = 0; p < _parts.Length; p++)
        {
            int n = counts[p];
            if (n > 0) Raylib.UpdateMeshBuffer(_parts[p], RlMesh.VboIdIndexIndices, _parts[p].Indices, n * sizeof(ushort), 0);
            Parts[p].Mesh = _parts[p] with { TriangleCount = n / 3 };
            Parts[p].IndexCount = n;
        }
        return true;
    }

    /// <summary>Index counts of the four lists, by <see cref="Part"/>.</summary>
    [System.Runtime.CompilerServices.InlineArray(4)]
    internal struct Counts
    {
        int _first;
    }

    /// <summary>
    /// The index lists of the cells in view (whole groups of cells are culled against the frustum and the fog),
    /// each cell into the list of its marks (see <see cref="Part"/>), corners in OpenGL's order as the mesh cache
    /// writes them. Each span must hold all the mesh's indices. Returns the counts.
    /// </summary>
    internal Counts WriteIndices(in Matrix4x4 world, in Frustum frustum, Vector3 camPos,
        Span<ushort> plain, Span<ushort> shadowed, Span<ushort> lamps, Span<ushort> shadowedLamps)
    {
        for (int g = 0; g < _groupBounds.Length; g++)
        {
            _groupVisible[g] = _groupBounds[g].Extents != Vector3.Zero && SceneRenderer.InView(_groupBounds[g].Transformed(world), frustum, camPos);
        }
        var t = _source.Triangles;
        var counts = new Counts();
        for (int c = 0; c + 1 < _cellStart.Length; c++)
        {
            if (_cellStart[c] == _cellStart[c + 1] || !_groupVisible[Group(c)]) continue;
            int part = Part(_shadowStamp[c] == _stamp, _lampStamp[c] == _stamp);
            var into = part switch { 0 => plain, 1 => shadowed, 2 => lamps, _ => shadowedLamps };
            ref int n = ref counts[part];
            for (int k = _cellStart[c]; k < _cellStart[c + 1]; k++)
            {
                int tri = _cellTriangles[k] * 3;
                // The same corner swap as the mesh cache: OpenGL's counter-clockwise front faces.
                into[n] = (ushort)t[tri];
                into[n + 1] = (ushort)t[tri + 2];
                into[n + 2] = (ushort)t[tri + 1];
                n += 3;
            }
        }
        return counts;
    }

    bool Upload()
    {
        int vc = _source.VertexCount, ic = _source.Triangles.Length;
        _uploaded = true;
        for (int p = 0; p < _parts.Length; p++)
        {
            _parts[p] = GpuMeshCache.NewMesh(vc, ic);
            GpuMeshCache.Fill(ref _parts[p], _source);
            Raylib.UploadMesh(ref _parts[p], true);
            _uploaded &= _parts[p].VaoId != 0;
        }
        foreach (var g in Parts)
        {
            g.VertexCount = vc;
            g.Uploaded = _uploaded;
            g.Dynamic = true;
            g.Revision = _revision;
        }
        return _uploaded;
    }

    int CellAt(Vector3 p)
    {
        int i = Math.Clamp((int)((Axis(p, _a0) - Axis(_min, _a0)) * _inv0), 0, _n0 - 1);
        int j = Math.Clamp((int)((Axis(p, _a1) - Axis(_min, _a1)) * _inv1), 0, _n1 - 1);
        return i * _n1 + j;
    }

    int Group(int cell) => cell / _n1 / CellsPerGroup * _g1 + cell % _n1 / CellsPerGroup;

    static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    public void Dispose()
    {
        if (!_uploaded) return;
        foreach (var m in _parts) Raylib.UnloadMesh(m);
        _uploaded = false;
        foreach (var g in Parts) g.Uploaded = false;
    }
}
