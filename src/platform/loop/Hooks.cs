/*
 * Finds by reflection which Component hooks a type overrides and caches the answer per type as bit
 * flags. Lifecycle reads the flags to list components for the step and frame passes and to skip
 * hooks that are not overridden.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Platform.Loop;

/// <summary>Which hooks a component type overrides (looked up once per type).</summary>
[Flags]
internal enum Hooks
{
    None = 0,
    Created = 1 << 0,
    Enabled = 1 << 1,
    Disabled = 1 << 2,
    FirstActive = 1 << 3,
    PhysicsStep = 1 << 4,
    Frame = 1 << 5,
    AfterFrame = 1 << 6,
    Removed = 1 << 7,
    CollisionStart = 1 << 8,
    CollisionStay = 1 << 9,
    CollisionEnd = 1 << 10,
    TriggerEntered = 1 << 11,
    TriggerExited = 1 << 12,
    JointBreak = 1 << 13,
}

internal static class HookTable
{
    static readonly ConcurrentDictionary<Type, Hooks> Cache = new();

    /// <summary>
    /// Names must match Component's virtual methods exactly: a hook missing here gets no flag, so
    /// Lifecycle passes it over without an error.
    /// </summary>
    static readonly (string method, Hooks hook)[] Names =
    {
        ("OnCreated", Hooks.Created), ("OnEnabled", Hooks.Enabled), ("OnDisabled", Hooks.Disabled),
        ("OnFirstActive", Hooks.FirstActive), ("OnPhysicsStep", Hooks.PhysicsStep), ("OnFrame", Hooks.Frame),
        ("OnAfterFrame", Hooks.AfterFrame), ("OnRemoved", Hooks.Removed), ("OnCollisionStart", Hooks.CollisionStart),
        ("OnCollisionStay", Hooks.CollisionStay), ("OnCollisionEnd", Hooks.CollisionEnd),
        ("OnTriggerEntered", Hooks.TriggerEntered), ("OnTriggerExited", Hooks.TriggerExited), ("OnJointBreak", Hooks.JointBreak),
    };

    public static Hooks Of(Type t) => Cache.GetOrAdd(t, static type =>
    {
        Hooks h = Hooks.None;
        // Inherited methods are included, so an override in an intermediate base class counts too.
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (m.DeclaringType == typeof(Component) || !m.IsVirtual) continue;
            var baseDef = m.GetBaseDefinition();
            // A "new virtual" method reusing a hook's name has its own base definition; calls
            // through Component would not reach it.
            if (baseDef.DeclaringType != typeof(Component)) continue;
            foreach (var (name, hook) in Names) if (m.Name == name) h |= hook;
        }
        return h;
    });

    /// <summary>
    /// True when at least one flag in h is set: overriding OnCreated and OnFrame gives 1 | 32 = 33,
    /// and 33 &amp; 32 is nonzero.
    /// </summary>
    public static bool Has(Component c, Hooks h) => (Of(c.GetType()) & h) != 0;
}
