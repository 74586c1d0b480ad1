using System.Numerics;
using System.Runtime.InteropServices;
using Wreckfield.Platform.Render;
using ModelMesh = Wreckfield.Platform.Render.Mesh;

namespace Wreckfield.Desktop.Render;

/// <summary>
/// What a mesh casts its shadow with: the shadow map keeps depth alone, so two meshes of the same shape throw the
/// same shadow whatever their colours. A plain box of any size casts as one shared unit cube stretched to it, and
/// meshes whose positions and triangles are the same cast as the first of them, so all of them go into one
/// instanced draw instead of one draw each. Unchanging meshes only; an edit of either side is noticed by revision.
/// </summary>
internal sealed class ShadowProxies
{
    /// <summary>The cube every box casts through: corners at ±0.5.</summary>
    public static readonly ModelMesh UnitCube = MeshFactory.Box(Vector3.One, Platform.Color.White);

    readonly Dictionary<ModelMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<ulong, List<ModelMesh>> _byShape = new();
    readonly List<ModelMesh> _idle = new();

    record struct Entry(ModelMesh Proxy, Matrix4x4 Local, int Revision, int ProxyRevision, long LastFrame);

    /// <summary>Meshes known, for tests.</summary>
    public int Count => _entries.Count;

    /// <summary>
    /// The mesh to cast with in place of <paramref name="mesh"/>, and the transform taking it onto the mesh (its
    /// vertices times <paramref name="local"/> land on the mesh's own).
    /// </summary>
    public ModelMesh For(ModelMesh mesh, long frame, out Matrix4x4 local)
    {
        if (mesh.IsDynamic)
        {
            local = Matrix4x4.Identity;
            return mesh;
        }
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, mesh, out bool known);
        if (!known || e.Revision != mesh.Revision || e.ProxyRevision != e.Proxy.Revision)
        {
            var proxy = Find(mesh, out var m);
            e = new Entry(proxy, m, mesh.Revision, proxy.Revision, frame);
        }
        e.LastFrame = frame;
        local = e.Local;
        return e.Proxy;
    }

    ModelMesh Find(ModelMesh mesh, out Matrix4x4 local)
    {
        if (IsBox(mesh))
        {
            var b = mesh.Bounds;
            local = Matrix4x4.CreateScale(b.Size) * Matrix4x4.CreateTranslation(b.Center);
            return UnitCube;
        }
        local = Matrix4x4.Identity;
        ulong key = Shape(mesh);
        if (!_byShape.TryGetValue(key, out var same)) _byShape.Add(key, same = new List<ModelMesh>());
        foreach (var other in same)
            if (other != mesh && !other.IsDynamic && _entries.TryGetValue(other, out var oe) && oe.Proxy == other
                && oe.Revision == other.Revision && SameShape(other, mesh))
                return other;
        if (!same.Contains(mesh)) same.Add(mesh);
        return mesh;
    }

    /// <summary>Forgets meshes not cast for a while, so dropped scenes are not kept alive.</summary>
    public void DropIdle(long frame, long after)
    {
        foreach (var (m, e) in _entries) if (frame - e.LastFrame > after) _idle.Add(m);
        foreach (var m in _idle) _entries.Remove(m);
        if (_idle.Count > 0)
        {
            foreach (var (k, list) in _byShape)
            {
                for (int i = list.Count - 1; i >= 0; i--) if (!_entries.ContainsKey(list[i])) list.RemoveAt(i);
                if (list.Count == 0) _idleKeys.Add(k);
            }
            foreach (var k in _idleKeys) _byShape.Remove(k);
            _idleKeys.Clear();
        }
        _idle.Clear();
    }

    readonly List<ulong> _idleKeys = new();

    /// <summary>
    /// True for a closed box along the mesh's own axes: twelve triangles facing out, every corner on a corner of its
    /// bounds, each face of the bounds covered by two triangles that meet along its diagonal.
    /// </summary>
    internal static bool IsBox(ModelMesh mesh)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        if (t.Length != 36 || v.Length < 8) return false;
        var b = mesh.Bounds;
        Vector3 lo = b.Min, hi = b.Max;
        if (!(hi.X - lo.X > 1e-6f && hi.Y - lo.Y > 1e-6f && hi.Z - lo.Z > 1e-6f)) return false;
        // Bounds are kept as centre and extents, so their corners may differ from the vertices in the last bits.
        float tol = 1e-5f * MathF.Max(hi.X - lo.X, MathF.Max(hi.Y - lo.Y, hi.Z - lo.Z)) + 1e-6f * (lo.Length() + hi.Length());
        // A corner is three bits (x, y, z on the max side); a face is bit 2*axis + side.
        Span<int> missing = stackalloc int[6];      // per face: the corner its first triangle leaves out, + 1
        Span<int> count = stackalloc int[6];
        missing.Clear();
        count.Clear();
        for (int i = 0; i < 12; i++)
        {
            int common = 0b111111, set = 0;
            for (int k = 0; k < 3; k++)
            {
                int idx = t[i * 3 + k];
                if ((uint)idx >= (uint)v.Length) return false;
                int c = CornerOf(v[idx], lo, hi, tol);
                if (c < 0) return false;
                set |= 1 << c;
                int on = 0;
                for (int axis = 0; axis < 3; axis++) on |= 1 << (2 * axis + ((c >> axis) & 1));
                common &= on;
            }
            if (BitOperations.PopCount((uint)set) != 3 || BitOperations.PopCount((uint)common) != 1) return false;
            int face = BitOperations.TrailingZeroCount(common), axisOf = face >> 1;
            Vector3 outward = Vector3.Zero;
            outward[axisOf] = (face & 1) != 0 ? 1f : -1f;
            Vector3 a = v[t[i * 3]], front = Vector3.Cross(v[t[i * 3 + 1]] - a, v[t[i * 3 + 2]] - a);
            if (Vector3.Dot(front, outward) <= 0f) return false;
            // The corner of the face this triangle leaves out.
            int faceSet = 0;
            for (int c = 0; c < 8; c++) if (((c >> axisOf) & 1) == (face & 1)) faceSet |= 1 << c;
            int left = BitOperations.TrailingZeroCount((uint)(faceSet & ~set));
            if (count[face]++ == 0) missing[face] = left + 1;
            else if (count[face] > 2 || BitOperations.PopCount((uint)((missing[face] - 1) ^ left)) != 2) return false;
        }
        for (int f = 0; f < 6; f++) if (count[f] != 2) return false;
        return true;
    }

    static int CornerOf(Vector3 p, Vector3 lo, Vector3 hi, float tol)
    {
        int c = 0;
        for (int axis = 0; axis < 3; axis++)
        {
            if (MathF.Abs(p[axis] - hi[axis]) <= tol) c |= 1 << axis;
            else if (MathF.Abs(p[axis] - lo[axis]) > tol) return -1;
        }
        return c;
    }

    static ulong Shape(ModelMesh mesh)
    {
        var h = new HashCode();
        h.Add(mesh.VertexCount);
        h.Add(mesh.Triangles.Length);
        h.AddBytes(MemoryMarshal.AsBytes(mesh.Vertices.AsSpan()));
        h.AddBytes(MemoryMarshal.AsBytes(mesh.Triangles.AsSpan()));
        return (uint)h.ToHashCode() | ((ulong)(uint)mesh.VertexCount << 32);
    }

    static bool SameShape(ModelMesh a, ModelMesh b) =>
        a.Vertices.AsSpan().SequenceEqual(b.Vertices) && a.Triangles.AsSpan().SequenceEqual(b.Triangles);
}
