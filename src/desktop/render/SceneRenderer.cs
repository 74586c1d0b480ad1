using System.Diagnostics;
using System.Numerics;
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
public sealed unsafe partial class SceneRenderer : IDisposable
{
    // Two of a kind already go in one instanced draw: on a software GL each draw call costs the feeding thread more
    // than the instanced shader's extra work on a few hundred vertices.
    const int InstancingThreshold = 2;
    static readonly Material DefaultMaterial = new("default");

    readonly GpuMeshCache _meshes = new();
    readonly Dictionary<Mesh, CellMesh?> _cells = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<(CellMesh, Material, int), Batch> _cellBatches = new();
    readonly List<(CellMesh cells, MeshRenderer renderer, Matrix4x4 world)> _cellDraws = new();
    readonly List<Bounds> _casterBoxes = new();
    readonly List<Mesh> _idleMeshes = new();
    readonly List<(CellMesh, Material, int)> _idleCellKeys = new();
    readonly TextureCache _textures = new();
    readonly SkyPainter _sky = new();
    // Per mesh, material and whether it takes shadows: four variants, with or without the shadow lookup and the lamps.
    readonly Dictionary<(Mesh, Material, bool), Batch[]> _batches = new();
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
    LitVariant _fogVariant;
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
        _shadowsPossible = litOk && depthOk;
        ShadowsEnabled = shadows && _shadowsPossible && SetShadowMapSize(shadowMapSize);
        _softParticle = MakeSoftParticle();
    }

    readonly bool _shadowsPossible;

    /// <summary>
    /// Makes the sun's shadow map with a side of this many pixels, replacing the old one; false (and no map) when
    /// shadows cannot be drawn here. Every map is set up alike, since the shaders are built for its comparison mode.
    /// </summary>
    public bool SetShadowMapSize(int size)
    {
        if (!_shadowsPossible) return false;
        if (_shadow is { IsValid: true } old && old.Size == size) return true;
        _shadow?.Dispose();
        _shadow = new ShadowMap(Math.Clamp(size, 256, 8192));
        if (!_shadow.IsValid) { _shadow = null; return false; }
        if (GlNative.Available)
        {
            // Depth comparisons with linear filtering, for the shadow tent's four taps.
            GlNative.TexParameters(_shadow.Depth.Id, [
                (GlNative.TextureCompareMode, GlNative.CompareRefToTexture), (GlNative.TextureCompareFunc, GlNative.Lequal),
                (GlNative.TextureMinFilter, GlNative.Linear), (GlNative.TextureMagFilter, GlNative.Linear),
                (GlNative.TextureWrapS, GlNative.ClampToEdge), (GlNative.TextureWrapT, GlNative.ClampToEdge)]);
            _hardwareFilter = true;
        }
        return true;
    }

    /// <summary>
    /// Each 2x2 block of pixels shares out the four comparisons of its shadow lookups (a quarter of the lookups,
    /// the tent a little coarser). Worth it on software GL, where the lookups are most of a shadowed pixel's cost;
    /// a GPU's samplers make all four for next to nothing. Set before the first frame.
    /// </summary>
    public bool SharedShadowTaps { get; init; }

    /// <summary>Sun shadows on or off (off when the shadow map could not be made).</summary>
    public bool ShadowsEnabled { get; set; }

    /// <summary>
    /// Triangles after which the frame is flushed part-way, 0 for never. Worth it on software GL (where it lets
    /// the rasteriser threads start while the frame is still being built); pointless on a GPU.
    /// </summary>
    public int FlushEveryTriangles { get; set; }

    /// <summary>The flush interval that measured best under llvmpipe at 1280x720.</summary>
    public const int SoftwareFlushTriangles = 12000;

    /// <summary>Mesh uploads since start (a mesh uploads once per revision).</summary>
    public int MeshUploads => _meshes.UploadCount;

    /// <summary>
    /// Draws the 3D scene filling the screen; call between BeginDrawing and EndDrawing. What lies under
    /// <paramref name="occluders"/> (window rectangles the widgets will paint over) is left unshaded.
    /// </summary>
    public void Render(int width, int height, ReadOnlySpan<Wreckfield.Platform.UI.Rect> occluders = default)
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
            _shadowEye = camPos;
            _shadowReach = shadowDistance;
            lightFrustum = Frustum.From(_shadow.View * _shadow.Projection);
        }

        // The fog and the lamps first: the gathering picks and compiles shader variants by them.
        _fogVariant = FogParams().X switch { 1f => LitVariant.FogLinear, 2f => LitVariant.FogExp, 3f => LitVariant.FogExp2, _ => LitVariant.None };
        GatherPointLights(camPos + cam.Transform.Forward * 12f);
        _pixelSize = 2f * MathF.Tan(cam.FieldOfView * Mathx.Deg2Rad * 0.5f) / Math.Max(1, height);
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
        ClearScreen(ToRl(sky ? cam.SkyHorizonColor : cam.BackgroundColor));
        DrawOccluders(occluders);
        PassTimer.Mark(3, "clear");

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        var fog = FogParams();
        var lightVP = shadows ? _shadow!.View * _shadow.Projection : Matrix4x4.Identity;
        var shadowParams = shadows ? new Vector4(5f / shadowDistance, 1f / _shadow!.Size, sun!.ShadowStrength, _shadow.Size) : Vector4.Zero;
        // Offsets in world metres along the normal, and the depth bias as a fraction of the depth range.
        var shadowBias = shadows ? new Vector2(_shadow!.TexelWorld * 1.5f, _shadow.TexelWorld * 0.75f / _shadow.DepthRange) : Vector2.Zero;
        _frameUniforms = new FrameUniforms(towardsSun, sunColor, camPos, fog, lightVP, shadowParams, shadowBias, _pointPos, _pointColor);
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
            if (cam.Stars > 0f) _sky.DrawStars(cam, width, height);
            Raylib.EndShaderMode();
            Rlgl.EnableDepthMask();
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        }
        PassTimer.Mark(9, "sky");
        DrawTransparent();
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

    // ---- helpers -----------------------------------------------------------------------------------

    /// <summary>
    /// Clears colour, depth and stencil together. The window's depth buffer shares its words with the stencil, so a
    /// depth-only clear (raylib's) makes a software rasteriser keep the stencil bits of every pixel by reading and
    /// masking each word; clearing both lets it fill the buffer straight.
    /// </summary>
    static void ClearScreen(RlColor color)
    {
        if (!GlNative.Available)
        {
            Raylib.ClearBackground(color);
            return;
        }
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        GlNative.Clear(GlNative.ColorBufferBit | GlNative.DepthBufferBit | GlNative.StencilBufferBit);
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

    readonly record struct TransparentDraw(GpuMesh Gpu, Material Material, Matrix4x4 Transform, float DistanceSquared, bool Receive);

    readonly record struct EmitterDistance(ParticleEmitter Emitter, float DistanceSquared);
}
