using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace Wreckfield.Desktop.Render;

/// <summary>
/// Camera-facing particle quads of one blend mode and texture, written into one dynamic mesh each frame and
/// drawn in one call. The mesh grows (rarely) and never shrinks.
/// </summary>
internal sealed unsafe class ParticleBatch : IDisposable
{
    const int MaxQuads = Platform.Render.Mesh.MaxVertices / 4;
    RlMesh _mesh;
    int _capacity;
    int _quads;

    public ParticleBatch(int quads) => Grow(Math.Clamp(quads, 64, MaxQuads));

    /// <summary>Quads written this frame.</summary>
    public int Count => _quads;

    /// <summary>True when no more quads fit.</summary>
    public bool Full => _quads >= MaxQuads;

    public void Clear() => _quads = 0;

    /// <summary>Adds a quad from its centre and two half-axes; colour as RGBA bytes.</summary>
    public void Add(Vector3 centre, Vector3 halfRight, Vector3 halfUp, uint rgba)
    {
        if (_quads >= _capacity)
        {
            if (_capacity >= MaxQuads) return;
            Grow(Math.Min(_capacity * 2, MaxQuads));
        }
        int v = _quads * 4;
        var pos = (Vector3*)_mesh.Vertices;
        pos[v] = centre - halfRight - halfUp;
        pos[v + 1] = centre + halfRight - halfUp;
        pos[v + 2] = centre + halfRight + halfUp;
        pos[v + 3] = centre - halfRight + halfUp;
        var col = (uint*)_mesh.Colors;
        col[v] = col[v + 1] = col[v + 2] = col[v + 3] = rgba;
        _quads++;
    }

    /// <summary>Adds a quad from four corners in order around its edge.</summary>
    public void Add(Vector3 a, Vector3 b, Vector3 c, Vector3 d, uint rgba)
    {
        if (_quads >= _capacity)
        {
            if (_capacity >= MaxQuads) return;
            Grow(Math.Min(_capacity * 2, MaxQuads));
        }
        int v = _quads * 4;
        var pos = (Vector3*)_mesh.Vertices;
        pos[v] = a; pos[v + 1] = b; pos[v + 2] = c; pos[v + 3] = d;
        var col = (uint*)_mesh.Colors;
        col[v] = col[v + 1] = col[v + 2] = col[v + 3] = rgba;
        _quads++;
    }

    /// <summary>Uploads this frame's quads (only the part written).</summary>
    public void Upload()
    {
        if (_quads == 0) return;
        int vc = _quads * 4;
        Raylib.UpdateMeshBuffer(_mesh, RlMesh.VboIdIndexVertices, _mesh.Vertices, vc * sizeof(Vector3), 0);
        Raylib.UpdateMeshBuffer(_mesh, RlMesh.VboIdIndexColors, _mesh.Colors, vc * 4, 0);
    }

    /// <summary>Draws the uploaded quads with the material; returns the triangles drawn.</summary>
    public int Draw(RlMaterial material)
    {
        if (_quads == 0) return 0;
        int vc = _quads * 4;
        var m = _mesh;
        m.TriangleCount = _quads * 2;   // draw only the part written this frame
        m.VertexCount = vc;
        Raylib.DrawMesh(m, material, Matrix4x4.Identity);
        return _quads * 2;
    }

    void Grow(int quads)
    {
        var m = new RlMesh(quads * 4, quads * 2);
        m.AllocVertices();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        var uv = (Vector2*)m.TexCoords;
        var idx = (ushort*)m.Indices;
        for (int q = 0; q < quads; q++)
        {
            int v = q * 4;
            uv[v] = new Vector2(0, 1); uv[v + 1] = new Vector2(1, 1); uv[v + 2] = new Vector2(1, 0); uv[v + 3] = new Vector2(0, 0);
            int i = q * 6;
            idx[i] = (ushort)v; idx[i + 1] = (ushort)(v + 1); idx[i + 2] = (ushort)(v + 2);
            idx[i + 3] = (ushort)v; idx[i + 4] = (ushort)(v + 2); idx[i + 5] = (ushort)(v + 3);
        }
        if (_capacity > 0)
        {
            // Keep what this frame already wrote.
            long vBytes = (long)_quads * 4 * sizeof(Vector3), cBytes = (long)_quads * 4 * 4;
            Buffer.MemoryCopy(_mesh.Vertices, m.Vertices, vBytes, vBytes);
            Buffer.MemoryCopy(_mesh.Colors, m.Colors, cBytes, cBytes);
            Raylib.UnloadMesh(_mesh);
        }
        Raylib.UploadMesh(ref m, true);
        _mesh = m;
        _capacity = quads;
    }

    public void Dispose()
    {
        if (_capacity > 0) Raylib.UnloadMesh(_mesh);
        _capacity = 0;
    }
}
