using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Wreckfield.Platform.Physics;

/// <summary>
/// A collider made of triangles. Static, it is an exact triangle mesh whose front faces are the side where
/// (B − A) × (C − A) points (objects behind a face fall through it). Under a rigid body, or with
/// <see cref="Convex"/> on, it is the convex hull of the vertices.
/// </summary>
public sealed class MeshCollider : Collider
{
    Vector3[]? _vertices;
    int[]? _triangles;
    bool _convex;
    bool _reportedConcave;

    /// <summary>When true the collider is the convex hull of the vertices (required for moving bodies).</summary>
    public bool Convex
    {
        get => _convex;
        set { if (_convex == value) return; _convex = value; Changed(); }
    }

    /// <summary>Number of triangles given to <see cref="SetTriangles"/>.</summary>
    public int TriangleCount => _triangles == null ? 0 : _triangles.Length / 3;

    /// <summary>
    /// Sets the triangles: vertices in local units and three vertex indices per triangle. The arrays are kept;
    /// call again after changing them. Takes effect before the next physics step.
    /// </summary>
    public void SetTriangles(Vector3[] vertices, int[] triangles)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0) { Log.Error($"MeshCollider on \"{Name}\": {triangles.Length} indices do not make whole triangles"); return; }
        foreach (int i in triangles)
            if ((uint)i >= (uint)vertices.Length) { Log.Error($"MeshCollider on \"{Name}\": index {i} is outside the {vertices.Length} vertices"); return; }
        foreach (var v in vertices)
            if (!Mathx.IsFinite(v)) { Refuse("vertex"); return; }
        _vertices = vertices;
        _triangles = triangles;
        Changed();
    }

    internal override void AddShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale, bool dynamic)
    {
        if (_vertices == null || _triangles == null || _triangles.Length == 0) return;
        if (dynamic && !_convex && !_reportedConcave)
        {
            _reportedConcave = true;
            Log.Warning($"MeshCollider on \"{Name}\" is part of a rigid body but not convex: its convex hull is used");
        }
        if (dynamic || _convex) AddHull(into, position, rotation, scale);
        else AddTriangles(into, position, rotation, scale);
    }

    void AddHull(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var points = new JVector[_vertices!.Length];
        for (int i = 0; i < points.Length; i++) points[i] = (_vertices[i] + Center) * scale;
        try
        {
            into.Add(new ColliderShape(this, new PointCloudShape(points), position, JMatrix.CreateFromQuaternion(rotation)));
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Error($"MeshCollider on \"{Name}\": the vertices enclose no volume, so it has no convex hull ({e.Message})");
        }
    }

    void AddTriangles(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // Baked into the body frame: triangle shapes cannot be wrapped without losing the edge filter.
        var points = new JVector[_vertices!.Length];
        for (int i = 0; i < points.Length; i++) points[i] = position + Vector3.Transform((_vertices[i] + Center) * scale, rotation);
        bool mirrored = scale.X * scale.Y * scale.Z < 0f;
        int[] indices = _triangles!;
        if (mirrored)
        {
            // A mirroring scale turns the faces round; swap two corners to keep the front where it was.
            indices = (int[])indices.Clone();
            for (int t = 0; t < indices.Length; t += 3) (indices[t + 1], indices[t + 2]) = (indices[t + 2], indices[t + 1]);
        }
        TriangleMesh mesh;
        try { mesh = new TriangleMesh(points, indices, true); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Error($"MeshCollider on \"{Name}\": the triangles could not be used ({e.Message})");
            return;
        }
        int count = mesh.Indices.Length;
        for (int i = 0; i < count; i++) into.Add(new ColliderTriangle(this, mesh, i));
    }
}
