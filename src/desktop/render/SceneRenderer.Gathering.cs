using System.Numerics;
using System.Runtime.InteropServices;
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
        _shadowVolumes.Clear();
        _pendingDraws.Clear();
        _pendingCasters.Clear();
        _lowestDrawn = float.MaxValue;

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
                _lowestDrawn = MathF.Min(_lowestDrawn, cells.Source.Bounds.Transformed(world).Min.Y);
                continue;
            }
            GatherMesh(r, mesh, world, frustum, shadows, lightFrustum, camPos, castOnly: false);
        }
        KeepCasters(frustum);
        foreach (var (cells, r, world) in _cellDraws) GatherCells(cells, r, world, frustum, shadows, camPos);
        _cellDraws.Clear();
        PlaceDraws(shadows, lightFrustum);
        foreach (var set in _batches.Values) set[0].Claimed = 0;
        foreach (var b in _shadowBatches.Values) b.Claimed = 0;
        if (_frame % 600 == 0)
        {
            DropIdleBatches();
            _proxies.DropIdle(_frame, 600);
        }
    }

    /// <summary>
    /// Keeps the casters whose shadow can land on something in view: the caster's box swept along the light down
    /// to the lowest thing drawn must meet the view. A shadow thrown wholly off screen changes no pixel.
    /// </summary>
    void KeepCasters(in Frustum frustum)
    {
        if (_pendingCasters.Count == 0) return;
        float margin = _shadow!.TexelWorld * 4f + 0.05f;
        foreach (var c in _pendingCasters)
        {
            var volume = ShadowVolume(c.Bounds, _lightDir, _lowestDrawn, margin);
            if (!frustum.Box(volume.Center, volume.Extents) || !WithinShadowDistance(volume)) continue;
            var sb = c.Batch;
            if (sb.Count == 0) _usedShadowBatches.Add(sb);
            sb.Add(c.Gpu, c.Transform);
            RenderStats.ShadowCasters++;
            _casterBoxes.Add(c.Bounds);
            _shadowVolumes.Add(volume);
        }
    }

    /// <summary>
    /// Sorts this frame's opaque draws into their batches, each with only the lighting it can show: the shadow
    /// lookup where a kept caster's shadow can reach (or the thing may shadow itself), the lamps where one reaches.
    /// Elsewhere both would add nothing, so leaving them out changes no pixel and saves their cost in every vertex
    /// and pixel drawn.
    /// </summary>
    void PlaceDraws(bool shadows, in Frustum lightFrustum)
    {
        float margin = shadows ? _shadow!.TexelWorld * 4f + 0.05f : 0f;
        foreach (var d in _pendingDraws)
        {
            var wb = d.Bounds;
            bool shadowed = shadows && d.Receive && WithinShadowDistance(wb)
                && lightFrustum.Box(wb.Center, wb.Extents + new Vector3(margin)) && (d.SelfShadow || InAShadow(wb, margin));
            bool lamps = _pointCount > 0 && LampReaches(wb);
            var batch = d.Set[(shadowed ? 1 : 0) | (lamps ? 2 : 0)];
            if (batch.Count == 0)
            {
                _usedBatches.Add(batch);
                batch.Nearest = float.MaxValue;
                batch.Around = float.MaxValue;
            }
            batch.Add(d.Gpu, d.Transform);
            batch.Nearest = MathF.Min(batch.Nearest, d.FarSide);
            batch.Around = MathF.Min(batch.Around, d.AroundRadius);
        }
    }

    /// <summary>Whether any of a box is nearer the camera than the shadow distance: past it shadows have faded out.</summary>
    bool WithinShadowDistance(in Bounds wb)
    {
        var gap = Vector3.Max(Vector3.Abs(_shadowEye - wb.Center) - wb.Extents, Vector3.Zero);
        return gap.LengthSquared() < _shadowReach * _shadowReach;
    }

    /// <summary>Whether a kept caster's shadow can touch the box: first its sweep's box, then the slanted sweep itself.</summary>
    bool InAShadow(in Bounds wb, float margin)
    {
        Vector3 lo = wb.Min, hi = wb.Max;
        for (int i = 0; i < _shadowVolumes.Count; i++)
        {
            var v = _shadowVolumes[i];
            Vector3 vl = v.Min, vh = v.Max;
            if (lo.X <= vh.X && hi.X >= vl.X && lo.Y <= vh.Y && hi.Y >= vl.Y && lo.Z <= vh.Z && hi.Z >= vl.Z
                && ShadowReach.Meets(_casterBoxes[i].Min, _casterBoxes[i].Max, _lightDir, margin, lo, hi))
                return true;
        }
        return false;
    }

    bool LampReaches(in Bounds wb)
    {
        float radius = wb.Extents.Length();
        for (int k = 0; k < _pointCount; k++)
        {
            var p = _pointPos[k];
            float reach = p.W + radius;
            if (Vector3.DistanceSquared(new Vector3(p.X, p.Y, p.Z), wb.Center) < reach * reach) return true;
        }
        return false;
    }

    /// <summary>
    /// Where a box's shadow can fall: the box swept along the light's direction down to <paramref name="floorY"/>,
    /// grown by <paramref name="margin"/> for the shadow filter's reach.
    /// </summary>
    internal static Bounds ShadowVolume(in Bounds box, Vector3 lightDir, float floorY, float margin)
    {
        Vector3 lo = box.Min, hi = box.Max;
        float t = lightDir.Y < -1e-3f ? MathF.Max(0f, (hi.Y - floorY) / -lightDir.Y) : 0f;
        Vector3 shift = lightDir * t;
        return Bounds.FromMinMax(Vector3.Min(lo, lo + shift) - new Vector3(margin), Vector3.Max(hi, hi + shift) + new Vector3(margin));
    }

    /// <summary>Whether world bounds are in the view frustum and not lost in the fog.</summary>
    internal static bool InView(in Bounds wb, in Frustum frustum, Vector3 camPos) =>
        frustum.Box(wb.Center, wb.Extents)
        && RenderSettings.FogAmount(MathF.Max(0f, Vector3.Distance(wb.Center, camPos) - wb.Extents.Length())) < 0.998f;

    /// <summary>
    /// One mesh of a renderer into this frame's draws and casters (or, with <paramref name="castOnly"/>, only its
    /// shadow); <see cref="PlaceDraws"/> and <see cref="KeepCasters"/> put them into batches once all are known.
    /// </summary>
    void GatherMesh(MeshRenderer r, Mesh mesh, in Matrix4x4 world, in Frustum frustum, bool shadows, in Frustum lightFrustum, Vector3 camPos, bool castOnly)
    {
        var wb = mesh.Bounds.Transformed(world);
        float radius = wb.Extents.Length();
        bool visible = !castOnly && InView(wb, frustum, camPos);
        bool casts = shadows && r.CastShadows && lightFrustum.Box(wb.Center, wb.Extents);
        // Batches are looked up for renderers out of view too, so turning the camera makes none (and allocates
        // nothing); every few frames is enough for that, and most of a long course is out of view.
        if (!visible && !casts && _frame % ClaimSweepFrames != 1) return;
        var mats = r.SharedMaterials;
        var lods = castOnly ? null : LodsFor(mesh);
        bool castsAny = Claim(r, mesh, mats, castOnly);
        if (lods != null) foreach (var level in lods.Levels) Claim(r, level, mats, castOnly);
        if (!visible && !casts)
        {
            _meshes.Touch(mesh);
            if (lods != null) foreach (var level in lods.Levels) _meshes.Touch(level);
            return;
        }
        float centreDistance = Vector3.Distance(wb.Center, camPos);
        Mesh drawn = mesh, cast = mesh;
        if (lods != null)
        {
            // Detail finer than a pixel where the thing comes nearest is not seen, nor finer than a shadow texel in its
            // shadow (whose edge the lookup's filter spreads over more than a texel anyway).
            float scale = MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
                MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
            float seen = MathF.Max(0f, centreDistance - radius) * _pixelSize * LodPixels;
            if (scale > 0f)
            {
                drawn = lods.For(seen / scale);
                cast = shadows ? lods.For(MathF.Max(seen, _shadow!.TexelWorld) / scale) : mesh;
            }
        }
        DrawOrCast(r, drawn, cast, wb, world, visible, casts && castsAny, centreDistance, radius, camPos);
    }

    /// <summary>
    /// Renderers out of view keep their batches, far copies and GPU meshes claimed on every this many frames (the
    /// first frame among them); far fewer than any of those is dropped after.
    /// </summary>
    const int ClaimSweepFrames = 16;

    /// <summary>How far, in pixels, a coarser copy of a mesh may stray from it on screen.</summary>
    const float LodPixels = 1f;

    /// <summary>Makes sure this frame's batches of one mesh (or one coarser copy) have room for a renderer; true if it casts.</summary>
    bool Claim(MeshRenderer r, Mesh mesh, Material?[] mats, bool castOnly)
    {
        int n = Math.Max(1, mats.Length);
        bool castsAny = false;
        for (int m = 0; m < n; m++)
        {
            var mat = mats.Length == 0 ? DefaultMaterial : (mats[m] ?? DefaultMaterial);
            if (mat.Transparent) continue;
            castsAny = true;
            if (castOnly) continue;
            var key = (mesh, mat, r.ReceiveShadows);
            if (!_batches.TryGetValue(key, out var set))
            {
                set = new Batch[4];
                for (int k = 0; k < set.Length; k++) set[k] = new Batch(mat, r.ReceiveShadows && (k & 1) != 0, (k & 2) != 0);
                _batches.Add(key, set);
                Warm(mat, r.ReceiveShadows);
            }
            int claimed = ++set[0].Claimed;
            foreach (var b in set)
            {
                b.Reserve(claimed);
                b.LastFrame = _frame;
            }
        }
        if (r.CastShadows && castsAny)
        {
            var proxy = _proxies.For(mesh, _frame, out _);
            if (!_shadowBatches.TryGetValue(proxy, out var sb))
            {
                sb = new Batch(DefaultMaterial, false, false);
                _shadowBatches.Add(proxy, sb);
            }
            sb.Reserve(++sb.Claimed);
            sb.LastFrame = _frame;
        }
        return castsAny;
    }

    void DrawOrCast(MeshRenderer r, Mesh mesh, Mesh castMesh, in Bounds wb, in Matrix4x4 world, bool visible, bool casts, float centreDistance, float radius, Vector3 camPos)
    {
        var mats = r.SharedMaterials;
        int n = Math.Max(1, mats.Length);
        var gpu = _meshes.Get(mesh);
        if (gpu == null) return;
        var gm = Matrix4x4.Transpose(world);
        // Sort key: the far side of the bounds. A small near thing sorts before the ground it stands on.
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
            _pendingDraws.Add(new PendingDraw(_batches[(mesh, mat, r.ReceiveShadows)], gpu, gm, wb, farSide, around, r.ReceiveShadows, casts));
            _lowestDrawn = MathF.Min(_lowestDrawn, wb.Min.Y);
        }
        if (!casts) return;
        // Casters of one shape share a batch (see ShadowProxies): a box casts as the unit cube stretched to it.
        var proxy = _proxies.For(castMesh, _frame, out var local);
        var castGpu = proxy == mesh ? gpu : _meshes.Get(proxy);
        if (castGpu == null) return;
        var castTransform = proxy == castMesh ? gm : Matrix4x4.Transpose(local * world);
        _pendingCasters.Add(new PendingCaster(_shadowBatches[proxy], castGpu, castTransform, wb));
    }

    /// <summary>The coarser copies of a small unchanging mesh, made at first sight; null when it has none.</summary>
    MeshLods? LodsFor(Mesh mesh)
    {
        if (mesh.IsDynamic) return null;
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_lods, mesh, out bool known);
        if (!known) entry.Lods = MeshLods.TryBuild(mesh);
        entry.LastFrame = _frame;
        // Edited since: it will likely be edited again, so it is drawn as it is from now on.
        if (entry.Lods is { Current: false }) entry.Lods = null;
        return entry.Lods;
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
        bool local = Matrix4x4.Invert(world, out var worldToLocal);
        if (shadows && r.ReceiveShadows)
        {
            // A mesh that casts shadows may shadow itself anywhere.
            if (r.CastShadows || !local) cells.MarkAll();
            else
            {
                // The filter reaches a texel and a half out, the lookup point moves up to two along the normal.
                float margin = _shadow!.TexelWorld * 4f + 0.05f;
                float minY = whole.Min.Y;
                foreach (var caster in _casterBoxes) cells.MarkShadow(caster, _lightDir, worldToLocal, minY, margin);
            }
        }
        if (!local) cells.MarkAllLamps();
        else for (int k = 0; k < _pointCount; k++)
            cells.MarkLamp(new Vector3(_pointPos[k].X, _pointPos[k].Y, _pointPos[k].Z), _pointPos[k].W, worldToLocal);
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
        for (int part = 0; part < cells.Parts.Length; part++) AddCells(cells, part, mat, gm, centreDistance + radius, around);
    }

    void AddCells(CellMesh cells, int part, Material mat, in Matrix4x4 gm, float farSide, float around)
    {
        var gpu = cells.Parts[part];
        if (gpu.IndexCount == 0) return;
        if (!_cellBatches.TryGetValue((cells, mat, part), out var batch))
        {
            batch = new Batch(mat, (part & 1) != 0, (part & 2) != 0);
            _cellBatches.Add((cells, mat, part), batch);
            Warm(mat, true);
        }
        batch.LastFrame = _frame;
        if (batch.Count == 0) _usedBatches.Add(batch);
        batch.Reserve(batch.Count + 1);
        batch.Add(gpu, gm);
        batch.Nearest = farSide;
        batch.Around = around;
    }

    // This frame's opaque draws and shadow casters, held until every caster is known.
    readonly List<PendingDraw> _pendingDraws = new();
    readonly List<PendingCaster> _pendingCasters = new();
    readonly List<Bounds> _shadowVolumes = new();
    float _lowestDrawn;
    Vector3 _shadowEye;     // this frame's camera position and shadow distance
    float _shadowReach;
    readonly ShadowProxies _proxies = new();
    readonly Dictionary<Mesh, (MeshLods? Lods, long LastFrame)> _lods = new(ReferenceEqualityComparer.Instance);
    float _pixelSize;   // metres per pixel at one metre from the camera, this frame

    readonly record struct PendingDraw(Batch[] Set, GpuMesh Gpu, Matrix4x4 Transform, Bounds Bounds, float FarSide, float AroundRadius, bool Receive, bool SelfShadow);

    readonly record struct PendingCaster(Batch Batch, GpuMesh Gpu, Matrix4x4 Transform, Bounds Bounds);
}
