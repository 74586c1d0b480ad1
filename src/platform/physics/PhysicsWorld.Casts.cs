using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Wreckfield.Platform.Scenes;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Wreckfield.Platform.Physics;

// Ray and sphere casts through Jitter2's dynamic tree, with layer, trigger and predicate filters.
public sealed partial class PhysicsWorld
{
    // ---- casts ----------------------------------------------------------------------------------

    /// <summary>
    /// The nearest collider on a layer of <paramref name="layerMask"/> along a ray from <paramref name="origin"/>
    /// (world) in <paramref name="direction"/> (need not be unit) within <paramref name="maxDistance"/> metres.
    /// Triggers count only when asked. A ray that starts inside a collider hits it at distance 0.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, uint layerMask, out RaycastHit hit, bool hitTriggers = false)
    {
        hit = default;
        if (!PrepareCast(origin, direction, maxDistance, out Vector3 dir)) return false;
        _castMask = layerMask;
        _castTriggers = hitTriggers;
        var tree = _world.DynamicTree;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(origin, dir, _castFilter, null, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
            : tree.RayCast(origin, dir, maxDistance, _castFilter, null, out proxy, out normal, out lambda);
        if (!found || ColliderShape.Of(proxy) is not { } collider) return false;
        Vector3 n = normal;
        hit = new RaycastHit { Point = origin + dir * lambda, Normal = n.LengthSquared() > 0.5f ? n : -dir, Distance = lambda, Collider = collider };
        return true;
    }

    /// <summary>
    /// The nearest collider along a ray (see <see cref="Raycast(Vector3, Vector3, float, uint, out RaycastHit, bool)"/>)
    /// that <paramref name="accept"/> takes; triggers only when asked. The predicate runs during the cast.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, Func<Collider, bool>? accept, uint layerMask = AllLayers, bool hitTriggers = false)
    {
        _castAccept = accept;
        try { return Raycast(origin, direction, maxDistance, layerMask, out hit, hitTriggers); }
        finally { _castAccept = null; }
    }

    /// <summary>
    /// Every collider along a ray (see <see cref="Raycast(Vector3, Vector3, float, uint, out RaycastHit, bool)"/>), nearest first, written into
    /// <paramref name="results"/>; returns how many. When there are more hits than room, the nearest are kept.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, uint layerMask, RaycastHit[] results, bool hitTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0 || !PrepareCast(origin, direction, maxDistance, out Vector3 dir)) return 0;
        _castMask = layerMask;
        _castTriggers = hitTriggers;
        _allResults = results;
        _allCount = 0;
        _allOrigin = origin;
        _allDirection = dir;
        var tree = _world.DynamicTree;
        if (float.IsPositiveInfinity(maxDistance)) tree.RayCast(origin, dir, _castFilter, _collectAll, out _, out _, out _);
        else tree.RayCast(origin, dir, maxDistance, _castFilter, _collectAll, out _, out _, out _);
        int count = _allCount;
        _allResults = null;
        results.AsSpan(0, count).Sort(ByDistance);
        return count;
    }

    bool CollectHit(DynamicTree.RayCastResult r)
    {
        if (ColliderShape.Of(r.Entity) is not { } collider) return false;
        Vector3 n = r.Normal;
        var hit = new RaycastHit
        {
            Point = _allOrigin + _allDirection * r.Lambda,
            Normal = n.LengthSquared() > 0.5f ? n : -_allDirection,
            Distance = r.Lambda,
            Collider = collider,
        };
        var results = _allResults!;
        if (_allCount < results.Length) { results[_allCount++] = hit; return false; }
        int far = 0;
        for (int i = 1; i < results.Length; i++) if (results[i].Distance > results[far].Distance) far = i;
        if (results[far].Distance > hit.Distance) results[far] = hit;
        return false;   // keep looking: every hit is wanted
    }

    /// <summary>
    /// The first collider a sphere of <paramref name="radius"/> metres meets when swept from
    /// <paramref name="origin"/> along <paramref name="direction"/> up to <paramref name="maxDistance"/> metres;
    /// the hit's point is on that collider and its distance is how far the sphere's centre travelled.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, uint layerMask, out RaycastHit hit, bool hitTriggers = false)
    {
        hit = default;
        if (!float.IsFinite(radius) || radius <= 0f) { Log.Error($"a sphere cast with a radius of {radius} was refused"); return false; }
        if (!PrepareCast(origin, direction, maxDistance, out Vector3 dir)) return false;
        _castMask = layerMask;
        _castTriggers = hitTriggers;
        var tree = _world.DynamicTree;
        JVector o = origin, d = dir;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.SweepCastSphere(radius, in o, in d, _sweepFilter, null, out IDynamicTreeProxy? proxy, out _, out JVector pointB, out JVector normal, out float lambda)
            : tree.SweepCastSphere(radius, in o, in d, maxDistance, _sweepFilter, null, out proxy, out _, out pointB, out normal, out lambda);
        if (!found || ColliderShape.Of(proxy) is not { } collider) return false;
        Vector3 n = normal;
        bool overlapping = n.LengthSquared() < 0.5f;
        hit = new RaycastHit
        {
            Point = overlapping ? origin : pointB,
            Normal = overlapping ? -dir : -n,
            Distance = lambda,
            Collider = collider,
        };
        return true;
    }

    bool PrepareCast(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 dir)
    {
        dir = default;
        if (_disposed) return false;
        if (!Mathx.IsFinite(origin) || !Mathx.IsFinite(direction) || float.IsNaN(maxDistance))
        {
            Log.Error("a cast with an origin, direction or distance that is not a number was refused");
            return false;
        }
        float length = direction.Length();
        if (length < 1e-12f || maxDistance < 0f) return false;
        dir = direction / length;
        Flush();
        return true;
    }
}
