using System.Numerics;
using Raylib_cs;
using Wreckfield.Platform;
using Wreckfield.Platform.Render;
using Material = Wreckfield.Platform.Render.Material;
using Mesh = Wreckfield.Platform.Render.Mesh;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;

namespace Wreckfield.Desktop.Render;

// Gathering: what is in view (and what casts into it) sorted into this frame's batches, large meshes by their cells.
public sealed unsafe partial class SceneRenderer
{
    // ---- gathering ---------------------------------------------------------------------------------

    void Gather(in Frustum frustum, bool shadows, in Frustum lightFrustum, Vector3 camPos)
    {
        foreach (var b in _usedBatches) b.Count = 0;
        foreach (var b in _usedShadowBatches) b.Count = 0;
        _usedBatches.Clear();
        _usedShadowBatches.Clear();
        _transparent.Clear();
        _casterBoxes.Clear();

        var list = MeshRenderer.Active;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var mesh = r.DrawnMesh;
            if (mesh == null || mesh.VertexCount == 0) continue;
            var world = r.Transform.LocalToWorld;
            var cells = CellsFor(r, mesh);
            if (cells != null)
            {
                // Drawn from its cells once every caster is known; here only its own shadow, if it casts one.
                GatherMesh(r, mesh, world, frustum, shadows, lightFrustum, camPos, castOnly: true);
                _cellDraws.Add((cells, r, world));
                continue;
            }
            GatherMesh(r, mesh, world, frustum, shadows, lightFrustum, camPos, castOnly: false);
        }
        foreach (var (cells, r, world) in _cellDraws) GatherCells(cells, r, world, frustum, shadows, camPos);
        _cellDraws.Clear();
        foreach (var b in _batches.Values) b.Claimed = 0;
        foreach (var b in _shadowBatches.Values) b.Claimed = 0;
        if (_frame % 600 == 0) DropIdleBatches();
    }

    /// <summary>Whether world bounds are in the view frustum and not lost in the fog.</summary>
    internal static bool InView(in Bounds wb, in Frustum frustum, Vector3 camPos) =>
        frustum.Box(wb.Center, wb.Extents)
        && RenderSettings.FogAmount(MathF.Max(0f, Vector3.Distance(wb.Center, camPos) - wb.Extents.Length())) < 0.998f;

    /// <summary>One mesh of a renderer into this frame's batches (or, with <paramref name="castOnly"/>, only its shadow).</summary>
    void GatherMesh(MeshRenderer r, Mesh mesh, in Matrix4x4 world, in Frustum frustum, bool shadows, in Frustum lightFrustum, Vector3 camPos, bool castOnly)
    {
        var wb = mesh.Bounds.Transformed(world);
        float radius = wb.Extents.Length();
        bool visible = !castOnly && InView(wb, frustum, camPos);
        bool casts = shadows && r.CastShadows && lightFrustum.Box(wb.Center, wb.Extents);
        var mats = r.SharedMaterials;
        int n = Math.Max(1, mats.Length);
        // Batches are looked up even for renderers out of view, so turning the camera makes none (and allocates nothing).
        bool castsAny = false;
        for (int m = 0; m < n; m++)
        {
            var mat = mats.Length == 0 ? DefaultMaterial : (mats[m] ?? DefaultMaterial);
            if (mat.Transparent) continue;
            castsAny = true;
            if (castOnly) continue;
            var key = (mesh, mat, r.ReceiveShadows);
            if (!_batches.TryGetValue(key, out var batch))
            {
                batch = new Batch(mat, r.ReceiveShadows);
                _batches.Add(key, batch);
            }
            batch.Reserve(++batch.Claimed);
            batch.LastFrame = _frame;
        }
        if (r.CastShadows && castsAny)
        {
            if (!_shadowBatches.TryGetValue(mesh, out var sb))
            {
                sb = new Batch(DefaultMaterial, false);
                _shadowBatches.Add(mesh, sb);
            }
            sb.Reserve(++sb.Claimed);
            sb.LastFrame = _frame;
        }
        if (!visible && !casts) { _meshes.Touch(mesh); return; }
        var gpu = _meshes.Get(mesh);
        if (gpu == null) return;
        var gm = Matrix4x4.Transpose(world);
        // Sort key: the far side of the bounds. A small near thing sorts before the ground it stands on.
        float centreDistance = Vector3.Distance(wb.Center, camPos);
        float farSide = centreDistance + radius;
        float around = centreDistance < radius ? radius : float.MaxValue;
        for (int m = 0; m < n; m++)
        {
            var mat = mats.Length == 0 ? DefaultMaterial : (mats[m] ?? DefaultMaterial);
            if (mat.Transparent)
            {
                if (visible) _transparent.Add(new TransparentDraw(gpu, mat, gm, Vector3.DistanceSquared(wb.Center, camPos), r.ReceiveShadows));
                continue;
            }
            if (!visible) continue;
            var batch = _batches[(mesh, mat, r.ReceiveShadows)];
            if (batch.Count == 0)
            {
                _usedBatches.Add(batch);
                batch.Nearest = float.MaxValue;
                batch.Around = float.MaxValue;
            }
            batch.Add(gpu, gm);
            batch.Nearest = MathF.Min(batch.Nearest, farSide);
            batch.Around = MathF.Min(batch.Around, around);
        }
        if (casts && castsAny)
        {
            var sb = _shadowBatches[mesh];
            if (sb.Count == 0) _usedShadowBatches.Add(sb);
            sb.Add(gpu, gm);
            RenderStats.ShadowCasters++;
            _casterBoxes.Add(wb);
        }
    }

    /// <summary>
    /// A large, unchanging mesh drawn from its cells (see <see cref="CellMesh"/>), or null to draw it whole:
    /// small or changing meshes, several materials, see-through ones.
    /// </summary>
    CellMesh? CellsFor(MeshRenderer r, Mesh mesh)
    {
        if (mesh.TriangleCount < CellMesh.MinTriangles || mesh.IsDynamic) return null;
        var mats = r.SharedMaterials;
        if (mats.Length > 1 || (mats.Length == 1 && mats[0]?.Transparent == true)) return null;
        if (!_cells.TryGetValue(mesh, out var cells))
        {
            cells = CellMesh.TryCut(mesh);
            _cells.Add(mesh, cells);
        }
        if (cells == null) return null;
        if (!cells.Current)
        {
            // Edited since it was cut: it will likely be edited again, so it is drawn whole from now on.
            cells.Dispose();
            _cells[mesh] = null;
            return null;
        }
        cells.LastUsedFrame = _frame;
        return cells;
    }

    /// <summary>
    /// The cells of a large mesh in view, in two batches: those a caster's shadow can reach, with the shadow
    /// lookup, and the rest without.
    /// </summary>
    void GatherCells(CellMesh cells, MeshRenderer r, in Matrix4x4 world, in Frustum frustum, bool shadows, Vector3 camPos)
    {
        var whole = cells.Source.Bounds.Transformed(world);
        cells.BeginMarks();
        if (shadows && r.ReceiveShadows)
        {
            // A mesh that casts shadows may shadow itself anywhere.
            if (r.CastShadows || !Matrix4x4.Invert(world, out var worldToLocal)) cells.MarkAll();
            else
            {
                // The filter reaches a texel and a half out, the lookup point moves up to two along the normal.
                float margin = _shadow!.TexelWorld * 4f + 0.05f;
                float minY = whole.Min.Y;
                foreach (var caster in _casterBoxes) cells.MarkShadow(caster, _lightDir, worldToLocal, minY, margin);
            }
        }
        if (!cells.Build(world, frustum, camPos))
        {
            Log.Error($"{cells.Source} could not be put on the GPU in cells; drawing it whole");
            cells.Dispose();
            _cells[cells.Source] = null;
            return;
        }
        var mat = r.SharedMaterial ?? DefaultMaterial;
        var gm = Matrix4x4.Transpose(world);
        float radius = whole.Extents.Length(), centreDistance = Vector3.Distance(whole.Center, camPos);
        float around = centreDistance < radius ? radius : float.MaxValue;
        AddCells(cells, cells.Shadowed, mat, true, gm, centreDistance + radius, around);
        AddCells(cells, cells.Lit, mat, false, gm, centreDistance + radius, around);
    }

    void AddCells(CellMesh cells, GpuMesh gpu, Material mat, bool receive, in Matrix4x4 gm, float farSide, float around)
    {
        if (gpu.IndexCount == 0) return;
        if (!_cellBatches.TryGetValue((cells, mat, receive), out var batch))
        {
            batch = new Batch(mat, receive);
            _cellBatches.Add((cells, mat, receive), batch);
        }
        batch.LastFrame = _frame;
        if (batch.Count == 0) _usedBatches.Add(batch);
        batch.Reserve(batch.Count + 1);
        batch.Add(gpu, gm);
        batch.Nearest = farSide;
        batch.Around = around;
    }
}
