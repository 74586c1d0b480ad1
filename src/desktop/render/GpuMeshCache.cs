using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Wreckfield.Platform;
using Color = Wreckfield.Platform.Color;
using ModelMesh = Wreckfield.Platform.Render.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Wreckfield.Desktop.Render;

/// <summary>
/// Model meshes on the GPU, uploaded on first use and again only when their revision moves. A mesh that changes
/// after its first upload is kept in dynamic buffers and refreshed in place while its size stays the same.
/// Meshes not drawn for a while are released.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    const long ReleaseAfterFrames = 300;
    readonly Dictionary<ModelMesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    readonly List<ModelMesh> _stale = new();
    long _frame;

    /// <summary>Uploads done since start (for tests and the overlay).</summary>
    public int UploadCount { get; private set; }

    /// <summary>Meshes held.</summary>
    public int Count => _meshes.Count;

    /// <summary>Marks the start of a frame; now and then releases meshes nobody drew lately.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        foreach (var (mesh, gpu) in _meshes)
            if (_frame - gpu.LastUsedFrame > ReleaseAfterFrames) _stale.Add(mesh);
        foreach (var m in _stale)
        {
            Release(_meshes[m]);
            _meshes.Remove(m);
        }
        _stale.Clear();
    }

    /// <summary>Keeps a mesh held while a renderer still shows it, even when it is out of view.</summary>
    public void Touch(ModelMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var gpu)) gpu.LastUsedFrame = _frame;
    }

    /// <summary>The GPU copy of a mesh, uploaded or refreshed as needed; null when the mesh cannot be drawn.</summary>
    public GpuMesh? Get(ModelMesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh();
            _meshes.Add(mesh, gpu);
        }
        gpu.LastUsedFrame = _frame;
        if (gpu.Revision == mesh.Revision) return gpu.Broken ? null : gpu;
        gpu.Revision = mesh.Revision;
        string? problem = mesh.VertexCount == 0 ? "no vertices" : mesh.Problem();
        if (problem != null)
        {
            Log.Error($"{mesh} cannot be drawn: {problem}");
            gpu.Broken = true;
            return null;
        }
        gpu.Broken = false;
        int vc = mesh.VertexCount, ic = mesh.Triangles.Length;
        if (gpu.Uploaded && gpu.VertexCount == vc && gpu.IndexCount == ic && gpu.Dynamic)
        {
            Fill(ref gpu.Mesh, mesh);
            int n = vc * sizeof(Vector3);
            Raylib.UpdateMeshBuffer(gpu.Mesh, RlMesh.VboIdIndexVertices, gpu.Mesh.Vertices, n, 0);
            Raylib.UpdateMeshBuffer(gpu.Mesh, RlMesh.VboIdIndexNormals, gpu.Mesh.Normals, n, 0);
            Raylib.UpdateMeshBuffer(gpu.Mesh, RlMesh.VboIdIndexTexCoords, gpu.Mesh.TexCoords, vc * sizeof(Vector2), 0);
            Raylib.UpdateMeshBuffer(gpu.Mesh, RlMesh.VboIdIndexColors, gpu.Mesh.Colors, vc * 4, 0);
            Raylib.UpdateMeshBuffer(gpu.Mesh, RlMesh.VboIdIndexIndices, gpu.Mesh.Indices, ic * sizeof(ushort), 0);
        }
        else
        {
            // A mesh edited after its first upload will likely be edited again: keep it dynamic.
            bool dynamic = mesh.IsDynamic || gpu.Uploaded;
            if (gpu.Uploaded) Release(gpu);
            var rm = NewMesh(vc, ic);
            Fill(ref rm, mesh);
            Raylib.UploadMesh(ref rm, dynamic);
            gpu.Mesh = rm;
            gpu.VertexCount = vc;
            gpu.IndexCount = ic;
            gpu.Dynamic = dynamic;
            gpu.Uploaded = true;
        }
        gpu.Uploads++;
        UploadCount++;
        return gpu;
    }

    /// <summary>A raylib mesh with room for this many vertices and indices in every buffer the renderer fills.</summary>
    internal static RlMesh NewMesh(int vertices, int indices)
    {
        var rm = new RlMesh(vertices, indices / 3);
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocTexCoords();
        rm.AllocColors();
        rm.AllocIndices();
        return rm;
    }

    internal static void Fill(ref RlMesh rm, ModelMesh mesh)
    {
        int vc = mesh.VertexCount;
        MemoryMarshal.Cast<Vector3, float>(mesh.Vertices.AsSpan()).CopyTo(rm.VerticesAs<float>());
        var normals = rm.NormalsAs<Vector3>();
        if (mesh.Normals.Length == vc) mesh.Normals.AsSpan().CopyTo(normals);
        else FaceNormals(mesh, normals);
        var uv = rm.TexCoordsAs<Vector2>();
        if (mesh.UV.Length == vc) mesh.UV.AsSpan().CopyTo(uv); else uv.Clear();
        var colors = rm.ColorsAs<byte>();
        var src = mesh.Colors;
        for (int i = 0; i < vc; i++)
        {
            Color c = src.Length == vc ? src[i] : Color.White;
            colors[i * 4] = ToByte(c.R);
            colors[i * 4 + 1] = ToByte(c.G);
            colors[i * 4 + 2] = ToByte(c.B);
            colors[i * 4 + 3] = ToByte(c.A);
        }
        // Our triangles are clockwise seen from the front; with +x shown on the right they land clockwise on
        // screen, so swap two corners to give OpenGL its counter-clockwise front faces.
        var idx = rm.IndicesAs<ushort>();
        var t = mesh.Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            idx[i] = (ushort)t[i];
            idx[i + 1] = (ushort)t[i + 2];
            idx[i + 2] = (ushort)t[i + 1];
        }
    }

    static void FaceNormals(ModelMesh mesh, Span<Vector3> into)
    {
        into.Clear();
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            Vector3 f = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            into[t[i]] += f; into[t[i + 1]] += f; into[t[i + 2]] += f;
        }
        for (int i = 0; i < into.Length; i++) into[i] = into[i].LengthSquared() > 1e-20f ? Vector3.Normalize(into[i]) : Vector3.UnitY;
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    static void Release(GpuMesh gpu)
    {
        if (!gpu.Uploaded) return;
        Raylib.UnloadMesh(gpu.Mesh);
        gpu.Mesh = default;
        gpu.Uploaded = false;
    }

    public void Dispose()
    {
        foreach (var gpu in _meshes.Values) Release(gpu);
        _meshes.Clear();
    }
}
