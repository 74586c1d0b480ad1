using System.Numerics;
using Wreckfield.Platform;
using Wreckfield.Platform.Render;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Game.Vehicle;

/// <summary>
/// The tyre marks of every sliding wheel in the scene: a fixed ring of mark sections, each joined to the previous
/// section of its strip, drawn as one world-space mesh of dark quads whose alpha is the slip intensity. The mesh
/// is rebuilt after a frame in which marks were laid, into arrays sized once for the whole ring.
/// </summary>
public sealed class C_Skidmarks : Component
{
    /// <summary>The ring is capped so that its quads fit one mesh (four vertices each).</summary>
    public const int MaxCapacity = Mesh.MaxVertices / 4;

    /// <summary>One cross-line of a strip.</summary>
    public struct markSection
    {
        public Vector3 pos;
        public Vector3 normal;
        public Vector4 tangent;
        public Vector3 posl;
        public Vector3 posr;
        public float intensity;
        public int lastIndex;
    }

    public int maxMarks = 1024;
    public float markWidth = 0.275f;
    public float groundOffset = 0.02f;
    public int numMarks;
    public markSection[] skidmarks = Array.Empty<markSection>();
    public bool updated;

    [NonSerialized] Vector3[]? _positions;
    [NonSerialized] Vector3[]? _normals;
    [NonSerialized] Color[]? _colors;
    [NonSerialized] Vector2[]? _uv;
    [NonSerialized] int[]? _triangles;
    [NonSerialized] int _quadsDrawn;
    [NonSerialized] MeshFilter? _filter;

    /// <summary>Number of quads the last rebuild drew.</summary>
    public int QuadCount => _quadsDrawn;

    protected override void OnCreated()
    {
        // A ring larger than one mesh holds, or an empty one, would break the rebuild.
        maxMarks = Math.Clamp(maxMarks, 1, MaxCapacity);
        skidmarks = new markSection[maxMarks];
        _positions = new Vector3[maxMarks * 4];
        _normals = new Vector3[maxMarks * 4];
        _colors = new Color[maxMarks * 4];
        _uv = new Vector2[maxMarks * 4];
        _triangles = new int[maxMarks * 6];
        _filter = GetComponent<MeshFilter>();
        if (_filter != null && _filter.SharedMesh == null) _filter.Mesh = new Mesh("Skidmarks") { IsDynamic = true };
    }

    protected override void OnFirstActive()
    {
        // The sections are world positions: the mesh must sit at the origin to draw them where they were laid.
        if (Transform.Position != Vector3.Zero) Transform.Position = Vector3.Zero;
    }

    /// <summary>
    /// Lays one section at a world position with the ground normal and an intensity 0..1, joined to the section
    /// <paramref name="lastIndex"/> (or starting a strip with -1). Returns the new section's running index, or -1
    /// when nothing was laid (negative intensity).
    /// </summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, int lastIndex)
    {
        intensity = Math.Min(intensity, 1f);
        if (!(intensity >= 0f)) return -1;
        if (skidmarks.Length != maxMarks) OnCreated(); // used before creation (tests, benches)
        if (!Mathx.IsFinite(pos) || !Mathx.IsFinite(normal)) return -1;

        // A strip can only continue from a section still in the ring; anything else starts a new strip,
        // so a stale index never joins the mark to a section that was overwritten (or to itself).
        if (lastIndex != -1 && (lastIndex < 0 || lastIndex >= numMarks || lastIndex <= numMarks - maxMarks)) lastIndex = -1;

        ref markSection curr = ref skidmarks[numMarks % maxMarks];
        curr.pos = pos + normal * groundOffset;
        curr.normal = normal;
        curr.intensity = intensity;
        curr.lastIndex = lastIndex;

        if (lastIndex != -1)
        {
            ref markSection last = ref skidmarks[lastIndex % maxMarks];
            Vector3 dir = curr.pos - last.pos;
            Vector3 across = Vector3.Cross(dir, normal);
            float len = across.Length();
            // Standing still or moving along the normal gives no direction across: keep the strip's last one.
            across = len > 1e-6f ? across / len : (last.tangent.W != 0f ? new Vector3(last.tangent.X, last.tangent.Y, last.tangent.Z) : AnyPerpendicular(normal));
            Vector3 half = across * (markWidth * 0.5f);
            curr.posl = curr.pos + half;
            curr.posr = curr.pos - half;
            curr.tangent = new Vector4(across, 1f);
            if (last.lastIndex == -1)
            {
                last.tangent = curr.tangent;
                last.posl = curr.pos + half;
                last.posr = curr.pos - half;
            }
        }
        else
        {
            curr.tangent = default;
            curr.posl = curr.pos;
            curr.posr = curr.pos;
        }

        int i = numMarks;
        updated = true;
        // The count only matters modulo the ring from here on; wrap it well before it could overflow.
        numMarks = numMarks == int.MaxValue ? maxMarks + (numMarks % maxMarks) : numMarks + 1;
        return i;
    }

    protected override void OnAfterFrame()
    {
        if (!updated) return;
        updated = false;
        Rebuild();
    }

    /// <summary>Writes every visible quad into the mesh; quads that no longer exist collapse to nothing.</summary>
    public void Rebuild()
    {
        if (_positions == null || skidmarks.Length != maxMarks) OnCreated();
        var positions = _positions!; var normals = _normals!; var colors = _colors!; var uv = _uv!; var tris = _triangles!;
        int filled = Math.Min(numMarks, maxMarks);
        int q = 0;
        for (int i = 0; i < filled; i++)
        {
            ref markSection curr = ref skidmarks[i];
            if (curr.lastIndex == -1 || curr.lastIndex <= numMarks - maxMarks) continue;
            ref markSection last = ref skidmarks[curr.lastIndex % maxMarks];
            int v = q * 4;
            positions[v] = last.posl; positions[v + 1] = last.posr; positions[v + 2] = curr.posl; positions[v + 3] = curr.posr;
            normals[v] = last.normal; normals[v + 1] = last.normal; normals[v + 2] = curr.normal; normals[v + 3] = curr.normal;
            var lastColor = new Color(0f, 0f, 0f, last.intensity);
            var currColor = new Color(0f, 0f, 0f, curr.intensity);
            colors[v] = lastColor; colors[v + 1] = lastColor; colors[v + 2] = currColor; colors[v + 3] = currColor;
            uv[v] = new Vector2(0, 0); uv[v + 1] = new Vector2(1, 0); uv[v + 2] = new Vector2(0, 1); uv[v + 3] = new Vector2(1, 1);
            int t = q * 6;
            tris[t] = v; tris[t + 1] = v + 2; tris[t + 2] = v + 1;
            tris[t + 3] = v + 2; tris[t + 4] = v + 3; tris[t + 5] = v + 1;
            q++;
        }
        // Quads drawn last time but not now become degenerate triangles.
        if (q < _quadsDrawn) Array.Clear(tris, q * 6, (_quadsDrawn - q) * 6);
        _quadsDrawn = q;

        var mesh = _filter?.SharedMesh;
        if (mesh == null) return;
        mesh.Vertices = positions;
        mesh.Normals = normals;
        mesh.Triangles = tris;
        mesh.Colors = colors;
        mesh.UV = uv;
    }

    static Vector3 AnyPerpendicular(Vector3 n)
    {
        Vector3 c = Vector3.Cross(n, MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        float l = c.Length();
        return l > 1e-6f ? c / l : Vector3.UnitX;
    }
}
