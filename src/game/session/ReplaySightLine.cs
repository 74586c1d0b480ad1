using System.Numerics;
using Wreckfield.Platform.Physics;
using Wreckfield.Platform.Render;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Game.Session;

/// <summary>
/// Keeps a replay camera out of solid scenery. It looks from the car out to where the camera wants to be; where
/// something solid stands in the way (a static collider: the ground, a ramp, a wall; or a piece of the scenery,
/// which has no colliders and is tested by its triangles, within its box first) the camera comes in in front of it
/// at once, and when the way clears it eases back out rather than jumping. Moving along the line through the car keeps the car where it was
/// on screen. Flying debris and obstacles knocked loose do not count: the camera would twitch at every one.
/// </summary>
public sealed class ReplaySightLine
{
    /// <summary>How far in front of what is in the way the camera stays, and the nearest it comes to the car.</summary>
    public const float Margin = 0.5f, MinDistance = 1.5f;

    /// <summary>Seconds (real time) the camera takes to ease most of the way back out once the view clears.</summary>
    public const float EaseOutSeconds = 0.4f;

    // A scenery mesh where it stands: its world box, and the way from the world into its own axes.
    readonly record struct Piece(Bounds Box, Mesh Mesh, Matrix4x4 ToLocal);

    readonly List<Piece> _pieces = new();
    readonly Func<Collider, bool> _solid;
    PhysicsWorld? _physics;
    uint _mask = PhysicsWorld.AllLayers;
    float _allowed = float.PositiveInfinity;
    Vector3 _lastWanted = new(float.NaN);

    /// <summary>A view that moves further than this between two frames is a cut (or a jump): no easing across it.</summary>
    public const float CutDistance = 4f;

    public ReplaySightLine() => _solid = static c => c.AttachedRigidbody is not { IsKinematic: false };

    /// <summary>Scenery meshes taken in (for tests and the log).</summary>
    public int PieceCount => _pieces.Count;

    /// <summary>Takes the scene's solid things in: its physics and the boxes of the pieces under its "Scenery" roots.</summary>
    public void Begin(Scene? scene)
    {
        _pieces.Clear();
        _allowed = float.PositiveInfinity;
        _physics = scene?.PhysicsIfAny;
        // The car, its wheels and the crash's fragments are what the camera looks at, not what it hides behind.
        _mask = PhysicsWorld.AllLayers & ~Layers.GetMask("PlayerVehicle", "WheelCollider", "Fragment");
        if (scene == null) return;
        var renderers = new List<MeshRenderer>();
        foreach (var root in scene.RootTransforms)
            if (root.GameObject.Name == "Scenery") root.GameObject.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
        {
            if (r.DrawnMesh is not { VertexCount: > 0, TriangleCount: > 0 } mesh) continue;
            var toWorld = r.Transform.LocalToWorld;
            if (!Matrix4x4.Invert(toWorld, out var toLocal)) continue;
            _pieces.Add(new Piece(mesh.Bounds.Transformed(toWorld), mesh, toLocal));
        }
    }

    /// <summary>Lets go of the scene.</summary>
    public void End()
    {
        _pieces.Clear();
        _physics = null;
    }

    /// <summary>Forgets the eased distance: the next view starts where it wants to be (a cut to another camera).</summary>
    public void Reset() => _allowed = float.PositiveInfinity;

    /// <summary>
    /// Where the camera goes, given where it wants to be and what it looks at; <paramref name="dt"/> is the real
    /// time since the last view.
    /// </summary>
    public Vector3 Keep(Vector3 target, Vector3 wanted, float dt)
    {
        Vector3 to = wanted - target;
        float d = to.Length();
        if (!float.IsFinite(d) || d < 1e-3f) return wanted;
        Vector3 dir = to / d;
        if (!(Vector3.Distance(wanted, _lastWanted) <= CutDistance)) _allowed = float.PositiveInfinity;
        _lastWanted = wanted;
        float clear = Clear(target, dir, d);
        float limit = clear < d ? MathF.Max(MinDistance, clear - Margin) : d;
        if (!float.IsFinite(_allowed) || limit <= _allowed) _allowed = limit;
        else if (clear >= d && _allowed >= d) _allowed = d;
        else _allowed += (limit - _allowed) * (1f - MathF.Exp(-Math.Clamp(dt, 0f, 0.1f) / EaseOutSeconds * 3f));
        return target + dir * MathF.Min(d, _allowed);
    }

    // How far the line from the target runs before it meets something solid (its whole length when nothing).
    float Clear(Vector3 from, Vector3 dir, float length)
    {
        float nearest = length;
        if (_physics != null && _physics.Raycast(from, dir, out RaycastHit hit, length, _solid, _mask) && hit.Distance > 0f)
            nearest = MathF.Min(nearest, hit.Distance);
        for (int i = 0; i < _pieces.Count; i++)
        {
            var p = _pieces[i];
            if (!Enter(p.Box, from, dir, nearest, out _)) continue;
            // In the piece's own axes the ray keeps its length parameter: the direction is not made unit again.
            Vector3 o = Vector3.Transform(from, p.ToLocal), d = Vector3.TransformNormal(dir, p.ToLocal);
            var v = p.Mesh.Vertices;
            var tris = p.Mesh.Triangles;
            for (int k = 0; k + 2 < tris.Length; k += 3)
                if (Hit(o, d, v[tris[k]], v[tris[k + 1]], v[tris[k + 2]], out float t) && t < nearest) nearest = t;
        }
        return nearest;
    }

    // Where a ray meets a triangle from either side, if ahead of its origin (Moller and Trumbore's test).
    static bool Hit(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0f;
        Vector3 e1 = b - a, e2 = c - a, p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        Vector3 s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        Vector3 q = Vector3.Cross(s, e1);
        float w = Vector3.Dot(d, q) * inv;
        if (w < 0f || u + w > 1f) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t > 1e-4f;
    }

    // Where a ray enters a box, if it does before maxT.
    static bool Enter(in Bounds b, Vector3 o, Vector3 d, float maxT, out float t)
    {
        t = 0f;
        float lo = 0f, hi = maxT;
        Vector3 min = b.Min, max = b.Max;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], da = d[axis], mn = min[axis], mx = max[axis];
            if (MathF.Abs(da) < 1e-8f)
            {
                if (oa < mn || oa > mx) return false;
                continue;
            }
            float t0 = (mn - oa) / da, t1 = (mx - oa) / da;
            if (t0 > t1) (t0, t1) = (t1, t0);
            lo = MathF.Max(lo, t0);
            hi = MathF.Min(hi, t1);
            if (lo > hi) return false;
        }
        t = lo;
        return true;
    }
}
