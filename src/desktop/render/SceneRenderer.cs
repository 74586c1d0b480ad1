using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Wreckfield.Platform;
using Wreckfield.Platform.Render;
using Color = Wreckfield.Platform.Color;
using Material = Wreckfield.Platform.Render.Material;
using Mesh = Wreckfield.Platform.Render.Mesh;
using ModelTexture = Wreckfield.Platform.Render.Texture2D;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;

namespace Wreckfield.Desktop.Render;

/// <summary>
/// Draws the scene model with raylib: sun shadow map, lit opaque meshes (instanced when many share a mesh and
/// material): what the camera stands over first, then nearest first; the sky into what is left, see-through
/// meshes farthest first, then particles. Large unchanging meshes such as the ground are drawn from the cells in
/// view, with the shadow lookup only where a shadow can fall (see <see cref="CellMesh"/>).
/// The game's frame is left-handed; the projection shows +x on the right and the mesh cache turns the winding
/// over to match. Steady-state frames allocate nothing.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    const int InstancingThreshold = 4;
    static readonly Material DefaultMaterial = new("default");

    readonly GpuMeshCache _meshes = new();
    readonly Dictionary<Mesh, CellMesh?> _cells = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<(CellMesh, Material, bool), Batch> _cellBatches = new();
    readonly List<(CellMesh cells, MeshRenderer renderer, Matrix4x4 world)> _cellDraws = new();
    readonly List<Bounds> _casterBoxes = new();
    readonly List<Mesh> _idleMeshes = new();
    readonly List<(CellMesh, Material, bool)> _idleCellKeys = new();
    readonly TextureCache _textures = new();
    readonly SkyPainter _sky = new();
    readonly Dictionary<(Mesh, Material, bool), Batch> _batches = new();
    readonly Dictionary<Mesh, Batch> _shadowBatches = new(ReferenceEqualityComparer.Instance);
    readonly List<Batch> _usedBatches = new();
    readonly List<Batch> _usedShadowBatches = new();
    readonly List<TransparentDraw> _transparent = new();
    // Sorting through a cached delegate on a span: the IComparer overloads make a new delegate every call.
    static readonly Comparison<TransparentDraw> FarthestFirst = (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared);
    // What the camera stands in (ground, road) first, smallest first; then the rest nearest first.
    static readonly Comparison<Batch> DrawOrder = (a, b) =>
    {
        int c = a.Around.CompareTo(b.Around);
        return c != 0 ? c : a.Nearest.CompareTo(b.Nearest);
    };
    static readonly Comparison<EmitterDistance> FarthestEmitterFirst = (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared);
    readonly Dictionary<(ParticleBlend, ModelTexture?), ParticleBatch> _particleBatches = new();
    readonly List<ParticleBatch> _usedParticleBatches = new();
    readonly List<(ParticleBatch batch, bool additive, ModelTexture? texture)> _particleDraws = new();
    EmitterDistance[] _emitters = new EmitterDistance[16];
    readonly ModelTexture _softParticle;

    readonly LitShader?[] _litVariants = new LitShader?[(int)LitVariant.All + 1];
    readonly RlShader _fallback;
    readonly RlShader _depthShader, _depthInstancedShader, _particleShader, _skyShader;
    FrameUniforms _frameUniforms;
    Raylib_cs.Texture2D _shadowTexture;
    bool _shadowsThisFrame;
    RlMaterial _depthMat, _depthInstMat, _particleMat;
    readonly int _pViewPos, _pFogColor, _pFogParams, _pAdditive;
    readonly bool _instancing;
    bool _hardwareFilter;       // the shadow map compares and filters (set before any shadowed variant is built)
    ShadowMap? _shadow;
    long _frame;
    Vector3 _lightDir;

    /// <summary>Loads the shaders (logging and falling back to raylib's default shader if one fails) and the shadow map.</summary>
    public SceneRenderer(bool shadows = true, int shadowMapSize = 1024)
    {
        var def = Raylib.LoadMaterialDefault();
        _fallback = def.Shader;
        var plain = Lit(LitVariant.None);
        var inst = Lit(LitVariant.Instanced);
        bool litOk = plain.Variant == LitVariant.None;
        _instancing = litOk && inst.Variant == LitVariant.Instanced;
        RlShader fallback = _fallback;
        _depthShader = Load("depth", ShaderSources.DepthVertex, ShaderSources.DepthFragment, fallback, out bool depthOk);
        _depthInstancedShader = Load("depth instanced", ShaderSources.DepthInstancedVertex, ShaderSources.DepthFragment, fallback, out bool depthInstOk);
        _particleShader = Load("particles", ShaderSources.ParticleVertex, ShaderSources.ParticleFragment, fallback, out _);
        _skyShader = Load("sky", ShaderSources.SkyVertex, ShaderSources.SkyFragment, fallback, out _);
        if (depthInstOk) _depthInstancedShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_depthInstancedShader, "instanceTransform");
        _depthMat = NewMaterial(_depthShader);
        _depthInstMat = NewMaterial(_depthInstancedShader);
        _particleMat = NewMaterial(_particleShader);
        _pViewPos = Raylib.GetShaderLocation(_particleShader, "viewPos");
        _pFogColor = Raylib.GetShaderLocation(_particleShader, "fogColor");
        _pFogParams = Raylib.GetShaderLocation(_particleShader, "fogParams");
        _pAdditive = Raylib.GetShaderLocation(_particleShader, "additive");
        ShadowsEnabled = shadows && litOk && depthOk;
        if (ShadowsEnabled)
        {
            _shadow = new ShadowMap(shadowMapSize);
            if (!_shadow.IsValid) { _shadow = null; ShadowsEnabled = false; }
            else if (GlNative.Available)
            {
                // Depth comparisons with linear filtering, for the shadow tent's four taps.
                GlNative.TexParameters(_shadow.Depth.Id, [
                    (GlNative.TextureCompareMode, GlNative.CompareRefToTexture), (GlNative.TextureCompareFunc, GlNative.Lequal),
                    (GlNative.TextureMinFilter, GlNative.Linear), (GlNative.TextureMagFilter, GlNative.Linear),
                    (GlNative.TextureWrapS, GlNative.ClampToEdge), (GlNative.TextureWrapT, GlNative.ClampToEdge)]);
                _hardwareFilter = true;
            }
        }
        _softParticle = MakeSoftParticle();
    }

    /// <summary>Sun shadows on or off (off when the shadow map could not be made).</summary>
    public bool ShadowsEnabled { get; set; }

    /// <summary>
    /// Triangles after which the frame is flushed part-way, 0 for never. Worth it on software GL (where it lets
    /// the rasteriser threads start while the frame is still being built); pointless on a GPU.
    /// </summary>
    public int FlushEveryTriangles { get; set; } = int.TryParse(Environment.GetEnvironmentVariable("WRECKFIELD_FLUSH"), out int fe) ? fe : 0;

    /// <summary>The flush interval that measured best under llvmpipe at 1280x720.</summary>
    public const int SoftwareFlushTriangles = 5000;

    /// <summary>Mesh uploads since start (a mesh uploads once per revision).</summary>
    public int MeshUploads => _meshes.UploadCount;

    /// <summary>Draws the 3D scene filling the screen; call between BeginDrawing and EndDrawing.</summary>
    public void Render(int width, int height)
    {
        PassTimer.Mark(0, "update");
        long start = Stopwatch.GetTimestamp();
        _frame++;
        RenderStats.BeginFrame();
        _meshes.BeginFrame();
        var cam = Camera.Main;
        if (cam == null)
        {
            Raylib.ClearBackground(new RlColor(24, 26, 30, 255));
            RenderStats.RenderMilliseconds = (float)Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            return;
        }

        var sun = Light.Sun;
        Vector3 towardsSun = sun != null ? -sun.Direction : Vector3.UnitY;
        Color sunColor = sun != null ? sun.Color * sun.Intensity : Color.Black;
        Matrix4x4 view = cam.ViewMatrix, proj = cam.ProjectionMatrix;
        var frustum = Frustum.From(view * proj);
        Vector3 camPos = cam.Transform.Position;

        bool shadows = ShadowsEnabled && _shadow != null && sun is { Shadows: true } && sun.Intensity > 0f && towardsSun.Y > 0.02f;
        Frustum lightFrustum = default;
        float shadowDistance = MathF.Max(5f, RenderSettings.ShadowDistance);
        if (shadows)
        {
            _shadow!.Fit(cam, sun!.Direction, shadowDistance);
            _lightDir = sun.Direction;
            lightFrustum = Frustum.From(_shadow.View * _shadow.Projection);
        }

        Gather(frustum, shadows, lightFrustum, camPos);
        PassTimer.Mark(1, "gather");
        // raylib's 2D matrices, for the sky and for the widgets after the scene.
        Rlgl.DrawRenderBatchActive();
        Matrix4x4 savedProj = Rlgl.GetMatrixProjection(), savedView = Rlgl.GetMatrixModelview();
        if (shadows)
        {
            DrawShadowPass(width, height);
            Rlgl.SetMatrixProjection(savedProj);
            Rlgl.SetMatrixModelView(savedView);
        }
        PrepareParticles(cam, camPos);
        PassTimer.Mark(2, "shadow");

        bool sky = cam.Clear == CameraClear.Sky;
        Raylib.ClearBackground(ToRl(sky ? cam.SkyHorizonColor : cam.BackgroundColor));
        PassTimer.Mark(3, "clear");

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        var fog = FogParams();
        var lightVP = shadows ? _shadow!.View * _shadow.Projection : Matrix4x4.Identity;
        var shadowParams = shadows ? new Vector4(1f, 1f / _shadow!.Size, sun!.ShadowStrength, _shadow.Size) : Vector4.Zero;
        // Offsets in world metres along the normal, and the depth bias as a fraction of the depth range.
        var shadowBias = shadows ? new Vector2(_shadow!.TexelWorld * 1.5f, _shadow.TexelWorld * 0.75f / _shadow.DepthRange) : Vector2.Zero;
        _frameUniforms = new FrameUniforms(towardsSun, sunColor, camPos, fog, lightVP, shadowParams, shadowBias);
        _shadowTexture = shadows ? _shadow!.Depth : default;
        _shadowsThisFrame = shadows;

        DrawOpaque();
        PassTimer.Mark(4, "opaque");
        if (sky)
        {
            // After the opaque scene, at the far plane: only the pixels left uncovered are painted.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(savedProj);
            Rlgl.SetMatrixModelView(savedView);
            Rlgl.DisableDepthMask();
            Raylib.BeginShaderMode(_skyShader);
            _sky.Draw(cam, width, height, towardsSun, sun?.Color ?? Color.White, sun != null);
            Raylib.EndShaderMode();
            Rlgl.EnableDepthMask();
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        }
        PassTimer.Mark(9, "sky");
        DrawTransparent(camPos);
        PassTimer.Mark(5, "transparent");
        DrawParticles(camPos, fog);
        PassTimer.Mark(6, "particles");
        FlushQueued();

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.SetMatrixModelView(savedView);
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        RenderStats.RenderMilliseconds = (float)Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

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

    readonly List<(Mesh, Material, bool)> _idleKeys = new();
    readonly List<Mesh> _idleShadowKeys = new();

    void DropIdleBatches()
    {
        foreach (var (k, b) in _batches) if (_frame - b.LastFrame > 600) _idleKeys.Add(k);
        foreach (var k in _idleKeys) _batches.Remove(k);
        foreach (var (k, b) in _shadowBatches) if (_frame - b.LastFrame > 600) _idleShadowKeys.Add(k);
        foreach (var k in _idleShadowKeys) _shadowBatches.Remove(k);
        foreach (var (mesh, cells) in _cells)
            if (cells != null && _frame - cells.LastUsedFrame > 600) _idleMeshes.Add(mesh);
        foreach (var m in _idleMeshes)
        {
            _cells[m]?.Dispose();
            _cells.Remove(m);
        }
        _idleMeshes.Clear();
        foreach (var (k, b) in _cellBatches) if (_frame - b.LastFrame > 600) _idleCellKeys.Add(k);
        foreach (var k in _idleCellKeys) _cellBatches.Remove(k);
        _idleCellKeys.Clear();
        _idleKeys.Clear();
        _idleShadowKeys.Clear();
    }

    // ---- passes ------------------------------------------------------------------------------------

    void DrawShadowPass(int width, int height)
    {
        var sm = _shadow!;
        sm.Begin();
        // Front faces into the map, like the main pass; the bias in the lit shader handles acne.
        foreach (var b in _usedShadowBatches)
        {
            bool instanced = b.Count >= InstancingThreshold && _instancing;
            DrawBatch(b, instanced ? _depthInstMat : _depthMat, instanced);
        }
        sm.End(width, height);
        _queuedTriangles = 0;
    }

    /// <summary>A batch's instances with one material: in one instanced call, or one call each; counted and queued.</summary>
    void DrawBatch(Batch b, RlMaterial rm, bool instanced)
    {
        var gpu = b.Gpu!;
        if (instanced)
        {
            Raylib.DrawMeshInstanced(gpu.Mesh, rm, b.Transforms, b.Count);
            ReleaseInstanceAttributes(gpu);
            RenderStats.DrawCalls++;
            RenderStats.InstancedBatches++;
        }
        else
        {
            for (int i = 0; i < b.Count; i++) Raylib.DrawMesh(gpu.Mesh, rm, b.Transforms[i]);
            RenderStats.DrawCalls += b.Count;
        }
        RenderStats.Triangles += gpu.IndexCount / 3 * b.Count;
        Queued(gpu.IndexCount / 3 * b.Count);
    }

    void DrawOpaque()
    {
        // What the camera stands in or over comes first: the ground and the road fill most of the view, and on a
        // software rasteriser their pixels are then shaded while this thread is still busy with everything else,
        // instead of all at the end of the frame. Smallest first, so a road hides the ground under it.
        // The rest goes nearest first, so the depth test turns away hidden pixels before they are shaded.
        CollectionsMarshal.AsSpan(_usedBatches).Sort(DrawOrder);
        foreach (var b in _usedBatches)
        {
            var mat = b.Material;
            if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
            bool instanced = b.Count >= InstancingThreshold && _instancing;
            DrawBatch(b, Prepare(mat, b.Receive, instanced), instanced);
            if (mat.DoubleSided) Rlgl.EnableBackfaceCulling();
        }
    }

    void DrawTransparent(Vector3 camPos)
    {
        if (_transparent.Count == 0) return;
        CollectionsMarshal.AsSpan(_transparent).Sort(FarthestFirst);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var d in _transparent)
        {
            if (d.Material.DoubleSided) Rlgl.DisableBackfaceCulling();
            var rm = Prepare(d.Material, d.Receive, false);
            Raylib.DrawMesh(d.Gpu.Mesh, rm, d.Transform);
            RenderStats.DrawCalls++;
            RenderStats.Triangles += d.Gpu.IndexCount / 3;
            if (d.Material.DoubleSided) Rlgl.EnableBackfaceCulling();
            Queued(d.Gpu.IndexCount / 3);
        }
        Rlgl.EnableDepthMask();
    }

    /// <summary>The lit variant for a material, with this frame's values sent, as a raylib material.</summary>
    RlMaterial Prepare(Material mat, bool receive, bool instanced)
    {
        var v = instanced ? LitVariant.Instanced : LitVariant.None;
        if (mat.MainTexture != null) v |= LitVariant.Textured;
        if (mat.Unlit) v |= LitVariant.Unlit;
        else
        {
            if (receive && _shadowsThisFrame) v |= LitVariant.Shadows;
            if (mat.Smoothness > 0f) v |= LitVariant.Specular;
        }
        var lit = Lit(v);
        lit.SetFrame(_frame, _frameUniforms, _shadowTexture);
        return lit.Prepare(mat, TextureFor(mat));
    }

    /// <summary>A lit shader variant, compiled on first use; a variant that fails falls back to the plain one.</summary>
    LitShader Lit(LitVariant v)
    {
        if (_litVariants[(int)v] is { } have) return have;
        var (vs, fs) = ShaderSources.Lit(v, _hardwareFilter);
        var shader = Load($"lit ({v})", vs, fs, _fallback, out bool ok);
        LitShader lit;
        if (ok) lit = new LitShader(shader, true, v);
        else
        {
            var basic = v & LitVariant.Instanced;
            lit = v == basic ? new LitShader(shader, false, LitVariant.All) : Lit(basic);
        }
        _litVariants[(int)v] = lit;
        return lit;
    }

    /// <summary>
    /// Writes this frame's particle quads and uploads them. Done while the shadow map is still being rasterised
    /// (the main pass has to wait for it), so this work costs no frame time on a software rasteriser.
    /// </summary>
    void PrepareParticles(Camera cam, Vector3 camPos)
    {
        _particleDraws.Clear();
        var list = ParticleEmitter.AllEmitters;
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e.ParticleCount == 0) continue;
            if (n == _emitters.Length) Array.Resize(ref _emitters, n * 2);
            _emitters[n++] = new EmitterDistance(e, Vector3.DistanceSquared(e.Transform.Position, camPos));
        }
        if (n == 0) return;
        // Blended smoke is drawn farthest emitter first; added light does not care about order.
        _emitters.AsSpan(0, n).Sort(FarthestEmitterFirst);

        foreach (var b in _usedParticleBatches) b.Clear();
        _usedParticleBatches.Clear();
        var t = cam.Transform;
        Vector3 right = t.Right, up = t.Up, fwd = t.Forward;
        for (int i = 0; i < n; i++)
        {
            var e = _emitters[i].Emitter;
            var key = (e.Blend, e.Texture);
            if (!_particleBatches.TryGetValue(key, out var batch))
            {
                batch = new ParticleBatch(Math.Max(256, e.MaxParticles));
                _particleBatches.Add(key, batch);
            }
            if (batch.Count == 0)
            {
                _usedParticleBatches.Add(batch);
                _particleDraws.Add((batch, e.Blend == ParticleBlend.Additive, e.Texture));
            }
            WriteParticles(e, batch, right, up, fwd);
        }
        _emitters.AsSpan(0, n).Clear();
        foreach (var (batch, _, _) in _particleDraws) batch.Upload();
    }

    void DrawParticles(Vector3 camPos, Vector4 fog)
    {
        if (_particleDraws.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.SetShaderValue(_particleShader, _pViewPos, camPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_particleShader, _pFogColor, ToVec3(RenderSettings.FogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_particleShader, _pFogParams, fog, ShaderUniformDataType.Vec4);
        for (int pass = 0; pass < 2; pass++)
        {
            bool additive = pass == 1;
            foreach (var (batch, add, tex) in _particleDraws)
            {
                if (add != additive) continue;
                Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
                Raylib.SetShaderValue(_particleShader, _pAdditive, additive ? 1f : 0f, ShaderUniformDataType.Float);
                _particleMat.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.Get(tex ?? _softParticle);
                int tris = batch.Draw(_particleMat);
                RenderStats.Triangles += tris;
                RenderStats.DrawCalls++;
                Queued(tris);
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    static void WriteParticles(ParticleEmitter e, ParticleBatch batch, Vector3 right, Vector3 up, Vector3 fwd)
    {
        var ps = e.Particles;
        bool local = e.SimulationSpace == SimulationSpace.Local;
        var world = e.Transform.LocalToWorld;
        var rot = e.Transform.Rotation;
        bool stretched = e.RenderMode == ParticleRenderMode.Stretched;
        float stretch = e.StretchPerSpeed;
        for (int i = 0; i < ps.Length; i++)
        {
            ref readonly var p = ref ps[i];
            Vector3 pos = local ? Vector3.Transform(p.Position, world) : p.Position;
            uint rgba = Pack(p.Color);
            float h = p.Size * 0.5f;
            if (h <= 0f || (rgba >> 24) == 0) continue;
            if (stretched)
            {
                Vector3 v = local ? Vector3.Transform(p.Velocity, rot) : p.Velocity;
                float speed = v.Length();
                Vector3 axis = speed > 1e-4f ? v / speed : up;
                Vector3 side = Vector3.Cross(axis, fwd);
                float sl = side.Length();
                side = sl > 1e-4f ? side / sl * h : right * h;
                Vector3 head = pos + axis * h, tail = pos - axis * (h + speed * stretch);
                batch.Add(tail - side, tail + side, head + side, head - side, rgba);
            }
            else
            {
                float c = MathF.Cos(p.Rotation) * h, s = MathF.Sin(p.Rotation) * h;
                batch.Add(pos, right * c + up * s, up * c - right * s, rgba);
            }
            if (batch.Full) break;
        }
    }

    // ---- helpers -----------------------------------------------------------------------------------

    int _queuedTriangles;

    /// <summary>
    /// Counts triangles handed to the GL and, past <see cref="FlushEveryTriangles"/>, flushes: a software
    /// rasteriser then shades what is queued on its worker threads while this thread goes on setting up the
    /// next draws, instead of doing all of it after the frame is swapped.
    /// </summary>
    void Queued(int triangles)
    {
        if (FlushEveryTriangles <= 0) return;
        _queuedTriangles += triangles;
        if (_queuedTriangles < FlushEveryTriangles) return;
        _queuedTriangles = 0;
        GlNative.Flush();
    }

    /// <summary>Flushes what is queued now (the end of a pass), when flushing part-way is on.</summary>
    void FlushQueued()
    {
        if (FlushEveryTriangles <= 0) return;
        Rlgl.DrawRenderBatchActive();
        _queuedTriangles = 0;
        GlNative.Flush();
    }

    /// <summary>Attribute location of the per-instance matrix in every instanced shader (four locations).</summary>
    internal const int InstanceMatrixLocation = 10;

    /// <summary>
    /// raylib leaves the instance matrix enabled on the mesh's vertex array, pointing at a buffer it has already
    /// freed; switch it off so a later plain draw of the mesh does not read it.
    /// </summary>
    static void ReleaseInstanceAttributes(GpuMesh gpu)
    {
        Rlgl.EnableVertexArray(gpu.Mesh.VaoId);
        for (uint i = 0; i < 4; i++) Rlgl.DisableVertexAttribute(InstanceMatrixLocation + i);
        Rlgl.DisableVertexArray();
    }

    Raylib_cs.Texture2D TextureFor(Material m) => m.MainTexture == null ? default : _textures.Get(m.MainTexture);

    static Vector4 FogParams()
    {
        if (!RenderSettings.Fog) return Vector4.Zero;
        float mode = RenderSettings.FogMode switch { FogMode.Linear => 1f, FogMode.Exponential => 2f, _ => 3f };
        return new Vector4(mode, RenderSettings.FogDensity, RenderSettings.FogStart, RenderSettings.FogEnd);
    }

    static RlShader Load(string name, string vs, string fs, RlShader fallback, out bool ok)
    {
        var s = Raylib.LoadShaderFromMemory(vs, fs);
        ok = s.Id != 0 && s.Id != Rlgl.GetShaderIdDefault();
        if (ok) return s;
        Log.Error($"the {name} shader did not compile; drawing with raylib's default shader");
        return fallback;
    }

    static RlMaterial NewMaterial(RlShader shader)
    {
        var m = Raylib.LoadMaterialDefault();
        m.Shader = shader;
        return m;
    }

    static ModelTexture MakeSoftParticle()
    {
        const int n = 64;
        var t = new ModelTexture(n, n, "soft particle") { Repeat = false };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                float r2 = MathF.Min(1f, dx * dx + dy * dy);
                float a = (1f - r2) * (1f - r2);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        t.Apply();
        return t;
    }

    internal static Vector3 ToVec3(Color c) => new(c.R, c.G, c.B);

    internal static RlColor ToRl(Color c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    static uint Pack(Color c)
    {
        uint r = (uint)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255);
        uint g = (uint)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255);
        uint b = (uint)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255);
        uint a = (uint)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255);
        return r | (g << 8) | (b << 16) | (a << 24);
    }

    /// <summary>Releases GPU resources (call before the window closes).</summary>
    public void Dispose()
    {
        _meshes.Dispose();
        _textures.Dispose();
        foreach (var c in _cells.Values) c?.Dispose();
        _cells.Clear();
        foreach (var b in _particleBatches.Values) b.Dispose();
        _particleBatches.Clear();
        _shadow?.Dispose();
        _shadow = null;
    }

    // ---- small types -------------------------------------------------------------------------------

    sealed class Batch(Material material, bool receive)
    {
        public readonly Material Material = material;
        public readonly bool Receive = receive;
        public GpuMesh? Gpu;
        public Matrix4x4[] Transforms = new Matrix4x4[8];
        public int Count;
        public long LastFrame;
        public float Nearest;   // smallest sort key among this frame's instances
        public float Around;    // smallest bounding radius among instances around the camera, else MaxValue

        public int Claimed;     // renderers that may draw into this batch this frame

        /// <summary>Grows the transform array ahead of need, so drawing never resizes it.</summary>
        public void Reserve(int count)
        {
            if (count > Transforms.Length) Array.Resize(ref Transforms, Math.Max(count, Transforms.Length * 2));
        }

        public void Add(GpuMesh gpu, in Matrix4x4 m)
        {
            Gpu = gpu;
            Transforms[Count++] = m;
        }
    }

    readonly record struct TransparentDraw(GpuMesh Gpu, Material Material, Matrix4x4 Transform, float DistanceSquared, bool Receive);

    readonly record struct EmitterDistance(ParticleEmitter Emitter, float DistanceSquared);
}
