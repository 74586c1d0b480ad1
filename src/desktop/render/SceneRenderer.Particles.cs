/*
 * Turns the live particles into camera-facing quads and draws them last in the 3D scene.
 * PrepareParticles runs before the main pass: it sorts the emitters that have particles, has
 * WriteParticles append their quads to a batch shared by blend and texture, then uploads the
 * batches. DrawParticles later replays the list left in _particleDraws, so it must follow
 * PrepareParticles in the same frame. Distance order holds between emitters only: particles within
 * one keep their array order, and a batch is drawn whole.
 */
using System.Numerics;
using Raylib_cs;
using Wreckfield.Platform.Render;
using Color = Wreckfield.Platform.Color;
using Mesh = Wreckfield.Platform.Render.Mesh;
using ModelTexture = Wreckfield.Platform.Render.Texture2D;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;

namespace Wreckfield.Desktop.Render;

// Particles: every emitter's quads written and uploaded per blend and texture, drawn farthest emitter first.
public sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// Writes this frame's particle quads and uploads them. Done while the shadow map is still being rasterised
    /// (the main pass has to wait for it), so this work costs no frame time on a software rasteriser.
    /// </summary>
    void PrepareParticles(Camera cam, Vector3 camPos)
    {
        // Emptied before the early return below, so a frame without particles leaves DrawParticles
        // nothing to draw.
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

        // Batches outlive the frame and are reused; only those filled last time need emptying.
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
                // The size is set by the first emitter to need this blend and texture, and later
                // emitters with the same key share that room.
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
        // Drops the emitter references, so the reused array does not keep removed emitters alive.
        _emitters.AsSpan(0, n).Clear();
        foreach (var (batch, _, _) in _particleDraws) batch.Upload();
    }

    void DrawParticles(Vector3 camPos, Vector4 fog)
    {
        if (_particleDraws.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        // Particles are still tested against the scene's depth but write none, so a near quad
        // cannot cut out one drawn after it.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.SetShaderValue(_particleShader, _pViewPos, camPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_particleShader, _pFogColor, ToVec3(RenderSettings.FogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_particleShader, _pFogParams, fog, ShaderUniformDataType.Vec4);
        // Blended particles go first and additive ones second, so smoke never dims a glow, even
        // one behind it.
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
            // Pack puts alpha in the top byte, so an alpha under about 0.002 rounds to 0 and the
            // particle is skipped.
            if (h <= 0f || (rgba >> 24) == 0) continue;
            if (stretched)
            {
                // Velocity takes the emitter's rotation only, while a local position takes the
                // whole matrix, scale included.
                Vector3 v = local ? Vector3.Transform(p.Velocity, rot) : p.Velocity;
                float speed = v.Length();
                Vector3 axis = speed > 1e-4f ? v / speed : up;
                Vector3 side = Vector3.Cross(axis, fwd);
                float sl = side.Length();
                // Motion straight along the view gives a cross product near zero, so the camera's
                // right stands in for the width.
                side = sl > 1e-4f ? side / sl * h : right * h;
                // With size 0.2, speed 10 and stretch 0.05, the head lies 0.1 ahead and the tail
                // 0.6 behind.
                Vector3 head = pos + axis * h, tail = pos - axis * (h + speed * stretch);
                batch.Add(tail - side, tail + side, head + side, head - side, rgba);
            }
            else
            {
                // Scaling by h here makes both vectors below half-edges of the turned square; at
                // rotation 0 they are right * h and up * h.
                float c = MathF.Cos(p.Rotation) * h, s = MathF.Sin(p.Rotation) * h;
                batch.Add(pos, right * c + up * s, up * c - right * s, rgba);
            }
            if (batch.Full) break;
        }
    }

    static ModelTexture MakeSoftParticle()
    {
        const int n = 64;
        var t = new ModelTexture(n, n, "soft particle") { Repeat = false };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Pixel centres map to -1..1: x = 0 gives about -0.984 and x = 63 gives 0.984.
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                float r2 = MathF.Min(1f, dx * dx + dy * dy);
                // Squaring makes the fade flatten out at the rim, so no edge shows: halfway out r2
                // is 0.25 and alpha 0.5625, and the corners, clamped to r2 = 1, get 0.
                float a = (1f - r2) * (1f - r2);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        t.Apply();
        return t;
    }
}
