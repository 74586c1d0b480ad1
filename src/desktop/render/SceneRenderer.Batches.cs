using System.Numerics;
using Raylib_cs;
using Wreckfield.Platform.Render;
using Material = Wreckfield.Platform.Render.Material;
using Mesh = Wreckfield.Platform.Render.Mesh;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Wreckfield.Desktop.Render;

// Batches: one per mesh, material and shadow lookup, drawn instanced when many share them; idle ones are dropped.
public sealed unsafe partial class SceneRenderer
{
    readonly List<(Mesh, Material, bool)> _idleKeys = new();
    readonly List<Mesh> _idleShadowKeys = new();

    void DropIdleBatches()
    {
        foreach (var (k, set) in _batches) if (_frame - set[0].LastFrame > 600) _idleKeys.Add(k);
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
        foreach (var (mesh, entry) in _lods) if (_frame - entry.LastFrame > 600) _idleMeshes.Add(mesh);
        foreach (var m in _idleMeshes) _lods.Remove(m);
        _idleMeshes.Clear();
        _idleCellKeys.Clear();
        _idleKeys.Clear();
        _idleShadowKeys.Clear();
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

    sealed class Batch(Material material, bool receive, bool lamps)
    {
        public readonly Material Material = material;
        public readonly bool Receive = receive;
        public readonly bool Lamps = lamps;     // lit by this frame's lamps (when there are any)
        public GpuMesh? Gpu;
        public Matrix4x4[] Transforms = new Matrix4x4[8];
        public int Count;
        public long LastFrame;
        public float Nearest;   // smallest sort key among this frame's instances
        public float Around;    // smallest bounding radius among instances around the camera, else MaxValue

        public int Claimed;     // renderers that may draw into this batch (or, for a set of variants, into its first) this frame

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
}
