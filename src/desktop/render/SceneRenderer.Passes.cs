using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Wreckfield.Platform.Render;
using Material = Wreckfield.Platform.Render.Material;
using Mesh = Wreckfield.Platform.Render.Mesh;
using ModelTexture = Wreckfield.Platform.Render.Texture2D;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Wreckfield.Desktop.Render;

// Passes: the shadow map, the opaque and see-through meshes with their lit shader variants, part-way flushes.
public sealed unsafe partial class SceneRenderer
{
    // ---- passes ------------------------------------------------------------------------------------

    void DrawShadowPass(int width, int height)
    {
        var sm = _shadow!;
        sm.Begin();
        // The map is small and cheap to fill: flushing it part-way only makes the rasteriser threads meet more often.
        _holdFlushes = true;
        // Front faces into the map, like the main pass; the bias in the lit shader handles acne.
        foreach (var b in _usedShadowBatches)
        {
            bool instanced = b.Count >= InstancingThreshold && _instancing;
            DrawBatch(b, instanced ? _depthInstMat : _depthMat, instanced);
        }
        sm.End(width, height);
        _holdFlushes = false;
        _queuedTriangles = 0;
    }

    void DrawOpaque()
    {
        // What the camera stands in or over comes first: the ground and the road fill most of the view, and on a
        // software rasteriser their pixels are then shaded while this thread is still busy with everything else,
        // instead of all at the end of the frame. Smallest first, so a road hides the ground under it.
        // The rest goes nearest first, so the depth test turns away hidden pixels before they are shaded.
        // Opaque means opaque: without blending a software rasteriser writes each pixel instead of reading the
        // one under it and mixing (see-through materials are drawn later, blended).
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        DrawColdVariants();
        CollectionsMarshal.AsSpan(_usedBatches).Sort(DrawOrder);
        bool around = true;
        foreach (var b in _usedBatches)
        {
            // The ground and road cover most of the view: hand their pixels to the rasteriser threads at once.
            if (around && b.Around == float.MaxValue)
            {
                around = false;
                if (_queuedTriangles > 0) FlushQueued();
            }
            var mat = b.Material;
            if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
            bool instanced = b.Count >= InstancingThreshold && _instancing;
            DrawBatch(b, Prepare(mat, b.Receive, b.Lamps, instanced), instanced);
            if (mat.DoubleSided) Rlgl.EnableBackfaceCulling();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    void DrawTransparent()
    {
        if (_transparent.Count == 0) return;
        CollectionsMarshal.AsSpan(_transparent).Sort(FarthestFirst);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var d in _transparent)
        {
            if (d.Material.DoubleSided) Rlgl.DisableBackfaceCulling();
            var rm = Prepare(d.Material, d.Receive, true, false);
            Raylib.DrawMesh(d.Gpu.Mesh, rm, d.Transform);
            RenderStats.DrawCalls++;
            RenderStats.Triangles += d.Gpu.IndexCount / 3;
            if (d.Material.DoubleSided) Rlgl.EnableBackfaceCulling();
            Queued(d.Gpu.IndexCount / 3);
        }
        Rlgl.EnableDepthMask();
    }

    /// <summary>The lit variant for a material, with this frame's values sent, as a raylib material.</summary>
    RlMaterial Prepare(Material mat, bool receive, bool lamps, bool instanced)
    {
        var lit = Lit(VariantFor(mat, receive && _shadowsThisFrame, lamps && _pointCount > 0, instanced));
        lit.SetFrame(_frame, _frameUniforms, _shadowTexture);
        return lit.Prepare(mat, TextureFor(mat));
    }

    LitVariant VariantFor(Material mat, bool shadows, bool lamps, bool instanced)
    {
        var v = instanced ? LitVariant.Instanced : LitVariant.None;
        if (mat.MainTexture != null) v |= LitVariant.Textured;
        v |= _fogVariant;
        if (mat.Unlit) return v | LitVariant.Unlit;
        if (shadows) v |= LitVariant.Shadows;
        if (mat.Smoothness > 0f) v |= LitVariant.Specular;
        if (lamps) v |= LitVariant.Points;
        return v;
    }

    /// <summary>
    /// Compiles, at a material's first sight (a scene's first frame), every lit variant it may be drawn with here:
    /// one on its own or many at once, with or without the shadow lookup and the lamps. Compiling one in the
    /// middle of a crash, when the first batch of it goes instanced or a lamp first reaches it, stalls that frame.
    /// </summary>
    void Warm(Material mat, bool receive)
    {
        if (mat.Transparent) return;
        bool shadows = receive && ShadowsEnabled, lamps = _sceneHasLamps;
        for (int k = 0; k < 8; k++)
        {
            bool instanced = (k & 1) != 0, shadowed = (k & 2) != 0, lit = (k & 4) != 0;
            if ((instanced && !_instancing) || (shadowed && !shadows) || (lit && !lamps)) continue;
            var v = VariantFor(mat, shadowed, lit, instanced);
            if (_litVariants[(int)v] != null) continue;
            Lit(v);
            _coldVariants.Add(v);
        }
    }

    readonly List<LitVariant> _coldVariants = new();
    static readonly Mesh WarmMesh = new("warm-up") { Vertices = [Vector3.Zero, Vector3.Zero, Vector3.Zero], Triangles = [0, 1, 2] };
    readonly Matrix4x4[] _warmTransform = [Matrix4x4.Identity];

    /// <summary>
    /// Draws a triangle of no size with each variant compiled since the last frame, in the opaque pass's state: the
    /// software rasteriser builds its machine code for a shader at its first draw, and this way that too happens
    /// in the scene's first frame.
    /// </summary>
    void DrawColdVariants()
    {
        if (_coldVariants.Count == 0) return;
        var gpu = _meshes.Get(WarmMesh);
        if (gpu != null)
        {
            foreach (var v in _coldVariants)
            {
                var lit = Lit(v);
                lit.SetFrame(_frame, _frameUniforms, _shadowTexture);
                var rm = lit.Prepare(DefaultMaterial, default);
                if ((v & LitVariant.Instanced) != 0)
                {
                    Raylib.DrawMeshInstanced(gpu.Mesh, rm, _warmTransform, 1);
                    ReleaseInstanceAttributes(gpu);
                }
                else Raylib.DrawMesh(gpu.Mesh, rm, Matrix4x4.Identity);
            }
        }
        _coldVariants.Clear();
    }

    /// <summary>A lit shader variant, compiled on first use; a variant that fails falls back to the plain one.</summary>
    LitShader Lit(LitVariant v)
    {
        if (_litVariants[(int)v] is { } have) return have;
        var (vs, fs) = ShaderSources.Lit(v, _hardwareFilter, SharedShadowTaps);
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

    int _queuedTriangles;
    bool _holdFlushes;      // in the shadow pass

    /// <summary>
    /// Counts triangles handed to the GL and, past <see cref="FlushEveryTriangles"/>, flushes: a software
    /// rasteriser then shades what is queued on its worker threads while this thread goes on setting up the
    /// next draws, instead of doing all of it after the frame is swapped.
    /// </summary>
    void Queued(int triangles)
    {
        if (FlushEveryTriangles <= 0 || _holdFlushes) return;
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
}
