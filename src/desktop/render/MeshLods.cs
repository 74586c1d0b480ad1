using System.Numerics;
using Wreckfield.Platform;
using ModelMesh = Wreckfield.Platform.Render.Mesh;

namespace Wreckfield.Desktop.Render;

/// <summary>
/// Coarser copies of a small unchanging mesh, for drawing it where its detail is finer than a pixel (or a shadow
/// texel). Each copy snaps the vertices to a grid and merges those sharing a grid cell; a triangle left with two
/// corners in one cell is dropped. Corners that shared a position still share one, so the surface keeps no cracks;
/// no corner moves, and no detail vanishes, further than the largest group of corners merged into one spans, which
/// is the error the renderer weighs against the distance.
/// On a software rasteriser every triangle costs the main thread vertex shading and setup, so far-off scenery in
/// full detail is a good part of a frame.
/// </summary>
internal sealed class MeshLods
{
    // Grid cells as fractions of the mesh's largest side; a copy is kept only if it saves a quarter of the triangles.
    static readonly float[] CellFractions = [1f / 40f, 1f / 16f, 1f / 7f, 1f / 4f];
    const float KeepBelow = 0.75f;

    readonly ModelMesh[] _levels;
    readonly float[] _error;    // how far (in the mesh's own units) each level may be from the source
    readonly int _revision;

    MeshLods(ModelMesh source, ModelMesh[] levels, float[] error)
    {
        Source = source;
        _revision = source.Revision;
        _levels = levels;
        _error = error;
    }

    public ModelMesh Source { get; }

    /// <summary>True while the source has not changed since the copies were made.</summary>
    public bool Current => Source.Revision == _revision;

    /// <summary>The coarser copies, finest first (a span: walking it every frame allocates nothing).</summary>
    public ReadOnlySpan<ModelMesh> Levels => _levels;

    /// <summary>How far (in the mesh's own units) each copy's vertices may lie from the source's.</summary>
    public IReadOnlyList<float> Errors => _error;

    /// <summary>The coarsest copy whose error stays within <paramref name="allowed"/> (in the mesh's own units), else the source.</summary>
    public ModelMesh For(float allowed)
    {
        var best = Source;
        for (int i = 0; i < _levels.Length && _error[i] <= allowed; i++) best = _levels[i];
        return best;
    }

    /// <summary>
    /// The copies of a mesh, or null when it changes, is large, or simplifies too little to be worth it: the far
    /// copies it was made with (see <see cref="ModelMesh.FarCopies"/>) and merged-grid copies, finest first, each
    /// kept only where it saves a quarter of the triangles of the finer one before it.
    /// </summary>
    public static MeshLods? TryBuild(ModelMesh mesh)
    {
        if (mesh.IsDynamic || mesh.TriangleCount < 24 || mesh.Problem() != null) return null;
        var size = mesh.Bounds.Size;
        float side = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        if (!(side > 0f) || !float.IsFinite(side)) return null;
        var candidates = new List<(ModelMesh Copy, float Error)>();
        foreach (var far in mesh.FarCopies)
            if (far.Mesh != null && far.Mesh.TriangleCount > 0 && far.Mesh.Problem() == null && far.Error >= 0f && float.IsFinite(far.Error))
                candidates.Add((far.Mesh, far.Error));
        foreach (float f in CellFractions)
        {
            var copy = Cluster(mesh, side * f, out float error);
            // A grid wider than a thin thing leaves nothing: it would vanish instead of shrinking to a few pixels.
            if (copy.TriangleCount == 0) break;
            candidates.Add((copy, error));
        }
        candidates.Sort((a, b) => a.Error != b.Error ? a.Error.CompareTo(b.Error) : a.Copy.TriangleCount.CompareTo(b.Copy.TriangleCount));
        var levels = new List<ModelMesh>();
        var errors = new List<float>();
        int last = mesh.TriangleCount;
        foreach (var (copy, error) in candidates)
        {
            if (copy.TriangleCount > last * KeepBelow) continue;
            // Of two copies equally far from the source, the one with fewer triangles.
            if (errors.Count > 0 && error <= errors[^1])
            {
                levels.RemoveAt(levels.Count - 1);
                errors.RemoveAt(errors.Count - 1);
            }
            levels.Add(copy);
            errors.Add(error);
            last = copy.TriangleCount;
        }
        // Culling and sorting go by the source's box, so a copy swaps in without moving anything.
        foreach (var level in levels) level.Bounds = mesh.Bounds;
        return levels.Count == 0 ? null : new MeshLods(mesh, levels.ToArray(), errors.ToArray());
    }

    /// <summary>
    /// The mesh with its vertices merged per grid cell of side <paramref name="cell"/> (at the cell's mean position),
    /// and its error: the largest box around the corners merged into one (its diagonal). No corner moves further
    /// than that, and no detail larger than that (a stripe of colour, a rim) can vanish; where corners lie far apart
    /// it is well below the cell's own diagonal. Each kept corner keeps its own normal, colour and texture
    /// coordinate; unused vertices are left out.
    /// </summary>
    internal static ModelMesh Cluster(ModelMesh mesh, float cell, out float error)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        var inv = 1f / cell;
        var origin = mesh.Bounds.Min;
        var cellOf = new int[v.Length];
        var cells = new Dictionary<(int, int, int), int>();
        var sums = new List<Vector3>();
        var counts = new List<int>();
        var lows = new List<Vector3>();
        var highs = new List<Vector3>();
        for (int i = 0; i < v.Length; i++)
        {
            var q = (v[i] - origin) * inv;
            var key = ((int)MathF.Floor(q.X), (int)MathF.Floor(q.Y), (int)MathF.Floor(q.Z));
            if (!cells.TryGetValue(key, out int c))
            {
                c = sums.Count;
                cells.Add(key, c);
                sums.Add(Vector3.Zero);
                counts.Add(0);
                lows.Add(v[i]);
                highs.Add(v[i]);
            }
            cellOf[i] = c;
            sums[c] += v[i];
            counts[c]++;
            lows[c] = Vector3.Min(lows[c], v[i]);
            highs[c] = Vector3.Max(highs[c], v[i]);
        }
        error = 0f;
        for (int c = 0; c < sums.Count; c++) error = MathF.Max(error, Vector3.Distance(lows[c], highs[c]));

        var remap = new int[v.Length];
        Array.Fill(remap, -1);
        var kept = new List<int>(t.Length);
        var used = new List<int>();
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            if (cellOf[a] == cellOf[b] || cellOf[b] == cellOf[c] || cellOf[a] == cellOf[c]) continue;
            foreach (int k in (ReadOnlySpan<int>)[a, b, c])
            {
                if (remap[k] < 0)
                {
                    remap[k] = used.Count;
                    used.Add(k);
                }
                kept.Add(remap[k]);
            }
        }

        var n = mesh.Normals;
        var col = mesh.Colors;
        var uv = mesh.UV;
        var pos = new Vector3[used.Count];
        for (int i = 0; i < used.Count; i++)
        {
            int c = cellOf[used[i]];
            pos[i] = sums[c] / counts[c];
        }
        var copy = new ModelMesh(mesh.Name + " (far)")
        {
            Vertices = pos,
            Triangles = kept.ToArray(),
        };
        if (n.Length == v.Length) copy.Normals = Pick(n, used);
        if (col.Length == v.Length) copy.Colors = Pick(col, used);
        if (uv.Length == v.Length) copy.UV = Pick(uv, used);
        // Culling and sorting go by the source's box, so a copy swaps in without moving anything.
        copy.Bounds = mesh.Bounds;
        return copy;
    }

    static T[] Pick<T>(T[] from, List<int> used)
    {
        var to = new T[used.Count];
        for (int i = 0; i < used.Count; i++) to[i] = from[used[i]];
        return to;
    }
}
