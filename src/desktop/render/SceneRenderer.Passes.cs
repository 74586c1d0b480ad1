using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Wreckfield.Platform.Render;
using Material = Wreckfield.Platform.Render.Material;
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
        // Front faces into the map, like the main pass; the bias in the lit shader handles acne.
        foreach (var b in _usedShadowBatches)
        {
            bool instanced = b.Count >= InstancingThreshold && _instancing;
            DrawBatch(b, instanced ? _depthInstMat : _depthMat, instanced);
        }
        sm.End(width, height);
        _queuedTriangles = 0;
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
            DrawBatch(b, Prepare(mat, b.Receive, b.Lamps, instanced), instanced);
            if (mat.DoubleSided) Rlgl.EnableBackfaceCulling();
        }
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
        var v = instanced ? LitVariant.Instanced : LitVariant.None;
        if (mat.MainTexture != null) v |= LitVariant.Textured;
        v |= _fogVariant;
        if (mat.Unlit) v |= LitVariant.Unlit;
        else
        {
            if (receive && _shadowsThisFrame) v |= LitVariant.Shadows;
            if (mat.Smoothness > 0f) v |= LitVariant.Specular;
            if (lamps && _pointCount > 0) v |= LitVariant.Points;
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
}
