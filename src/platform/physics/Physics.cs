using System.Numerics;
using Wreckfield.Platform.Loop;

namespace Wreckfield.Platform.Physics;

/// <summary>Casts and settings on the physics world of the active scene, for game code.</summary>
public static class Physics
{
    /// <summary>A layer mask that takes every layer.</summary>
    public const uint AllLayers = PhysicsWorld.AllLayers;

    /// <summary>The active scene's world, or null while no scene runs.</summary>
    public static PhysicsWorld? World => Engine.Current?.ActiveScene?.Physics;

    /// <summary>Gravity of the active scene's world (and of worlds made later), m/s².</summary>
    public static Vector3 Gravity
    {
        get => World?.Gravity ?? PhysicsWorld.DefaultGravity;
        set
        {
            if (!Mathx.IsFinite(value)) { Log.Error($"a gravity of {value} was refused"); return; }
            PhysicsWorld.DefaultGravity = value;
            if (World is { } w) w.Gravity = value;
        }
    }

    /// <summary>The nearest collider along a ray in the active scene (see <see cref="PhysicsWorld.Raycast(Vector3, Vector3, float, uint, out RaycastHit, bool)"/>).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, uint layerMask, out RaycastHit hit, bool hitTriggers = false)
    {
        if (World is { } w) return w.Raycast(origin, direction, maxDistance, layerMask, out hit, hitTriggers);
        hit = default;
        return false;
    }

    /// <summary>The nearest collider on any layer along a ray, up to a distance (metres).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Raycast(origin, direction, maxDistance, AllLayers, out hit);

    /// <summary>The nearest collider along a ray in the active scene that a predicate accepts.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, Func<Collider, bool>? accept, uint layerMask = AllLayers, bool hitTriggers = false)
    {
        if (World is { } w) return w.Raycast(origin, direction, out hit, maxDistance, accept, layerMask, hitTriggers);
        hit = default;
        return false;
    }

    /// <summary>Every collider along a ray in the active scene, nearest first (see <see cref="PhysicsWorld.RaycastAll"/>).</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, uint layerMask, RaycastHit[] results, bool hitTriggers = false) =>
        World?.RaycastAll(origin, direction, maxDistance, layerMask, results, hitTriggers) ?? 0;

    /// <summary>The first collider a swept sphere meets in the active scene (see <see cref="PhysicsWorld.SphereCast"/>).</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, uint layerMask, out RaycastHit hit, bool hitTriggers = false)
    {
        if (World is { } w) return w.SphereCast(origin, radius, direction, maxDistance, layerMask, out hit, hitTriggers);
        hit = default;
        return false;
    }
}
