using System.Numerics;
using Jitter2.Collision.Shapes;
using Wreckfield.Platform.Scenes;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Wreckfield.Platform.Physics;

/// <summary>
/// A collision shape on an object. Under a <see cref="RigidBody"/> (on this object or an ancestor, down to the
/// nearest one) it is part of that body; without one it is static. Sizes are in the object's local units and
/// follow its scale. Changes take effect before the next physics step.
/// </summary>
public abstract class Collider : Component
{
    bool _isTrigger;
    PhysicsMaterial? _material;
    Vector3 _center;

    // ---- world bookkeeping (PhysicsWorld owns these) --------------------------------------------
    internal PhysicsWorld? World;
    internal int Serial;                      // creation order in the world: contact hooks are raised in this order
    internal RigidBody? Owner;                // the body whose compound holds this collider's shapes
    internal JRigidBody? StaticBody;          // the body of a static collider
    internal readonly List<RigidBodyShape> Shapes = new();
    internal bool Dirty;                      // queued for owner resolution and a rebuild
    internal uint LayerBit = 1u;
    internal uint CollisionMask = uint.MaxValue;
    internal bool TriggerFlag;                // the trigger switch as the world last applied it
    internal uint RelativeRevision;           // revisions between this object and its owner's (or the root, when static)
    internal Vector3 BuiltScale;
    internal int HookCount = -1;              // component count when the contact hook flags were cached
    internal int HookFlags;
    Action<GameObject>? _layerHandler;

    /// <summary>When true the collider reports overlaps (trigger hooks) and makes no contacts.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; Changed(); }
    }

    /// <summary>Surface friction and bounce; null uses friction 0.6 and no bounce.</summary>
    public PhysicsMaterial? Material
    {
        get => _material;
        set { _material = value; Changed(); }
    }

    /// <summary>Offset of the shape's centre from the object's origin, in local units.</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (!Mathx.IsFinite(value)) { Refuse("centre"); return; } if (_center == value) return; _center = value; Changed(); }
    }

    /// <summary>The body this collider is part of, or null while it is static (or not yet in a running scene).</summary>
    public RigidBody? AttachedRigidbody => Owner;

    /// <summary>World bounding box of the collider's shapes as of the last step; false when it has none yet.</summary>
    public bool TryGetBounds(out Vector3 min, out Vector3 max)
    {
        min = max = default;
        if (Shapes.Count == 0) return false;
        var b = Shapes[0].WorldBoundingBox;
        Vector3 lo = b.Min, hi = b.Max;
        for (int i = 1; i < Shapes.Count; i++)
        {
            var s = Shapes[i].WorldBoundingBox;
            lo = Vector3.Min(lo, s.Min);
            hi = Vector3.Max(hi, s.Max);
        }
        min = lo;
        max = hi;
        return true;
    }

    /// <summary>The point of the collider nearest to a world point (the point itself when inside), world metres.</summary>
    public virtual Vector3 ClosestPoint(Vector3 worldPoint)
    {
        if (!TryGetBounds(out var min, out var max)) return Transform.Position;
        return Vector3.Clamp(worldPoint, min, max);
    }

    /// <summary>
    /// Adds this collider's Jitter2 shapes, placed in a body frame where the collider's object sits at
    /// <paramref name="position"/> with <paramref name="rotation"/> and world scale <paramref name="scale"/>.
    /// </summary>
    internal abstract void AddShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale, bool dynamic);

    /// <summary>Wheels are driven by the world, not by Jitter2 shapes.</summary>
    internal virtual bool MakesShapes => true;

    /// <summary>Marks the collider for a rebuild before the next step.</summary>
    protected void Changed() => World?.ColliderChanged(this);

    /// <summary>Logs a refused setting.</summary>
    protected void Refuse(string what) => Log.Error($"{GetType().Name} on \"{Name}\": a {what} that is not a valid number was refused");

    /// <summary>The centre in world space.</summary>
    protected Vector3 WorldCenter => Transform.TransformPoint(_center);

    internal void RefreshLayer()
    {
        int layer = GameObject.Layer;
        LayerBit = 1u << layer;
        CollisionMask = Layers.CollisionMask(layer);
    }

    protected internal override void OnEnabled()
    {
        var scene = GameObject.Scene;
        if (scene == null) return;
        RefreshLayer();
        _layerHandler ??= _ => World?.ColliderLayerChanged(this);
        GameObject.LayerChanged += _layerHandler;
        scene.Physics.AddCollider(this);
    }

    protected internal override void OnDisabled()
    {
        if (_layerHandler != null) GameObject.LayerChanged -= _layerHandler;
        World?.RemoveCollider(this);
    }

    protected internal override void OnCopied(Component source)
    {
        World = null; Owner = null; StaticBody = null; Serial = 0; Dirty = false; _layerHandler = null;
        HookCount = -1;
        Shapes.Clear(); // copying gave the copy its own list, still holding the original's shapes
    }
}
