/*
 * Collider and body changes are queued by MarkDirty and MarkShapes and take effect together in
 * Flush. Resolve gives a collider to the nearest live RigidBody at or above it, or makes it a
 * static body when there is none; RebuildShapes then replaces the shapes of an owning body and
 * sets its mass, material, pose and wheel mounts. Jitter2 places a body by its centre of mass
 * while the transform has its own origin, so shapes, body position and wheel offsets are all
 * shifted by the same ComBody. The _shapes map must hold exactly the ids of the shapes now in use.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Wreckfield.Platform.Scenes;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Wreckfield.Platform.Physics;

// Shapes and mass: pending collider changes resolved into Jitter2 shapes, centre of mass, inertia, materials, wheel mounts.
public sealed partial class PhysicsWorld
{
    // ---- building -------------------------------------------------------------------------------

    /// <summary>Resolves pending collider, body and joint changes (before a step or a cast).</summary>
    internal void Flush()
    {
        // The order of the three passes matters: Resolve marks bodies whose shapes must be
        // rebuilt, and joints need bodies that RebuildShapes has already placed. Each loop reads
        // Count afresh, so an entry appended during a pass is still handled in it.
        if (_dirtyColliders.Count > 0)
        {
            for (int i = 0; i < _dirtyColliders.Count; i++)
            {
                var c = _dirtyColliders[i];
                c.Dirty = false;
                Resolve(c);
            }
            _dirtyColliders.Clear();
        }
        if (_dirtyBodies.Count > 0)
        {
            for (int i = 0; i < _dirtyBodies.Count; i++)
            {
                var rb = _dirtyBodies[i];
                if (rb.Body != null && rb.ShapesDirty) RebuildShapes(rb);
                rb.ShapesDirty = false;
            }
            _dirtyBodies.Clear();
        }
        if (_jointsDirty)
        {
            _jointsDirty = false;
            for (int i = 0; i < _joints.Count; i++)
                if (_joints[i].NeedsBuild) BuildJoint(_joints[i]);
        }
    }

    void Resolve(Collider c)
    {
        bool active = c.World == this && c.IsActiveAndEnabled && !c.Removing;
        var owner = active ? FindOwner(c) : null;
        // On a change of owner the collider leaves the old body before it joins the new one.
        // Wheels make no shapes, so they only ask for new mounts, while other colliders ask for a
        // shape rebuild.
        if (c.Owner != owner)
        {
            if (c.Owner is { } old) Detach(c, old, grace: true);
            c.Owner = owner;
            if (owner != null)
            {
                InsertBySerial(owner.Colliders, c);
                if (c is WheelCollider w) { InsertBySerial(owner.Wheels, w); owner.WheelMountsDirty = true; _wheeledDirty = true; }
                else MarkShapes(owner);
            }
        }
        else if (owner != null)
        {
            if (c is WheelCollider) owner.WheelMountsDirty = true;
            else MarkShapes(owner);
        }
        // A static body is remade from scratch on each resolve, which also removes it when the
        // collider has gained an owner or been switched off.
        if (c.StaticBody != null) RemoveStatic(c);
        if (active && owner == null && c.MakesShapes) BuildStatic(c);
        if (owner != null) c.RelativeRevision = RevisionBetween(c.Transform, owner.Transform);
    }

    void Detach(Collider c, RigidBody owner, bool grace)
    {
        owner.Colliders.Remove(c);
        if (c is WheelCollider w) { owner.Wheels.Remove(w); w.ResetState(); _wheeledDirty = true; return; }
        _contacts.Purge(c, grace);
        _triggers.Purge(c);
        // The mass is left as it was here; the MarkShapes call that follows brings a rebuild,
        // where ApplyMass sets it.
        RemoveShapesOf(c, owner.Body);
        MarkShapes(owner);
    }

    void RemoveShapesOf(Collider c, JRigidBody? body)
    {
        for (int i = 0; i < c.Shapes.Count; i++)
        {
            var s = c.Shapes[i];
            _shapes.Remove(s.ShapeId);
            // The body is asked to remove a shape only if it holds it; the id and the collider's
            // own list are cleared either way.
            if (body != null && s.RigidBody == body) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        c.Shapes.Clear();
    }

    RigidBody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not RigidBody rb || rb.Removed) continue;
                if (rb.Body != null && rb.World == this) return rb;
                // The break leaves only the component loop, so the search goes on at the parent: a
                // collider under a switched-off door body ends up with the car body above it, or
                // static if no live body is found.
                break;   // a switched-off body hands its colliders up
            }
        }
        return null;
    }

    void RebuildShapes(RigidBody rb)
    {
        var body = rb.Body!;
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var c = ColliderShape.Of(shapes[i]);
            // A collider can have several shapes on the body. Its list is emptied at the first
            // one, so the later ones are skipped and its contacts are purged once.
            if (c == null || c.Shapes.Count == 0) continue;
            _contacts.Purge(c, grace: true);
            for (int k = 0; k < c.Shapes.Count; k++) _shapes.Remove(c.Shapes[k].ShapeId);
            c.Shapes.Clear();
        }
        body.ClearShapes(MassInertiaUpdateMode.Preserve);

        var bt = rb.Transform;
        Vector3 bodyPosition = bt.Position;
        Quaternion bodyRotation = bt.Rotation;
        Quaternion inverse = Quaternion.Inverse(bodyRotation);
        _scratch.Clear();
        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            if (!c.MakesShapes || !c.IsActiveAndEnabled) continue;
            var ct = c.Transform;
            int first = _scratch.Count;
            Vector3 scale = ct.LossyScale;
            // Position and rotation are given in the body transform's frame without its scale,
            // which is why the collider's full world scale is passed separately.
            c.AddShapes(_scratch, Vector3.Transform(ct.Position - bodyPosition, inverse), inverse * ct.Rotation, scale, dynamic: true);
            for (int k = first; k < _scratch.Count; k++) c.Shapes.Add(_scratch[k]);
            // The flag must be set before Centroid and ApplyMass run, as both use it to leave
            // triggers out.
            c.TriggerFlag = c.IsTrigger;
            c.BuiltScale = scale;
            c.RelativeRevision = RevisionBetween(ct, bt);
        }
        Vector3 bodyScale = bt.LossyScale;
        Vector3 com = rb.HasCustomCenterOfMass ? rb.CustomCenterOfMass * bodyScale : Centroid(_scratch);
        // Moving the shapes by -com and the body by +com leaves them in place in the world: with
        // com (0, 0.5, 0), a shape at height 0 goes to -0.5 and the body sits 0.5 above its
        // transform.
        if (com != Vector3.Zero)
        {
            for (int i = 0; i < _scratch.Count; i++)
            {
                if (_scratch[i] is ColliderShape cs) { cs.Translation -= com; continue; }
                if (ColliderShape.Of(_scratch[i]) is not { } owner) continue;
                // A shape placed at the origin moves off it with the centre of mass: wrap it now.
                var wrapped = new ColliderShape(owner, _scratch[i], -com, JMatrix.Identity);
                // The collider's list must name the wrapper, since removal and the _shapes map go
                // by the shape that is really on the body.
                int at = owner.Shapes.IndexOf(_scratch[i]);
                if (at >= 0) owner.Shapes[at] = wrapped;
                _scratch[i] = wrapped;
            }
        }
        if (_scratch.Count > 0) body.AddShapes(_scratch, MassInertiaUpdateMode.Preserve);
        // Ids are registered only now, after the wrapping, so that they belong to the final
        // shapes.
        for (int i = 0; i < _scratch.Count; i++) _shapes[_scratch[i].ShapeId] = _scratch[i];
        _scratch.Clear();

        rb.ComBody = com;
        rb.BuiltScale = bodyScale;
        rb.ChainRevision = ChainRevision(bt);
        ApplyMass(rb);
        ApplyMaterial(body, rb.Colliders);
        body.Orientation = bodyRotation;
        body.Position = bodyPosition + Vector3.Transform(com, bodyRotation);
        rb.LastGoodPosition = body.Position;
        rb.LastGoodOrientation = body.Orientation;
        // Comes last because the mounts are measured from the ComBody set above.
        ComputeWheelMounts(rb);
    }

    /// <summary>
    /// Averages the shapes' centres weighted by mass: masses 1 at x = 0 and 3 at x = 2 give 6 / 4 =
    /// 1.5. With no solid shape the result is zero, the transform's own origin.
    /// </summary>
    static Vector3 Centroid(List<RigidBodyShape> shapes)
    {
        JVector sum = JVector.Zero;
        float mass = 0f;
        for (int i = 0; i < shapes.Count; i++)
        {
            if (ColliderShape.Of(shapes[i]) is { TriggerFlag: true }) continue;
            shapes[i].CalculateMassInertia(out _, out JVector com, out float m);
            sum += com * m;
            mass += m;
        }
        return mass > 0f ? (Vector3)(sum * (1f / mass)) : Vector3.Zero;
    }

    /// <summary>Mass and inertia of the body's solid (non-trigger) shapes about its centre, scaled to its mass.</summary>
    internal void ApplyMass(RigidBody rb)
    {
        if (rb.Body is not { } body) return;
        var inertia = JSymmetricMatrix.Zero;
        float mass = 0f;
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            if (ColliderShape.Of(shapes[i]) is { TriggerFlag: true }) continue;
            shapes[i].CalculateMassInertia(out JSymmetricMatrix si, out _, out float m);
            inertia = JSymmetricMatrix.Add(inertia, si);
            mass += m;
        }
        if (mass > 1e-9f && inertia.Determinant() > 1e-20f)
        {
            // Inertia grows in proportion to mass, so shapes that sum to 8 on a body of 1200 have
            // theirs multiplied by 150. A body without solid shapes, a nearly singular inertia or
            // a matrix Jitter2 rejects falls through to the overload that takes the mass alone.
            var scaled = JSymmetricMatrix.Multiply(inertia, rb.Mass / mass);
            try { body.SetMassInertia(scaled, rb.Mass, false); return; }
            catch (ArgumentException) { }
        }
        body.SetMassInertia(rb.Mass);
    }

    static void ApplyMaterial(JRigidBody body, List<Collider> colliders)
    {
        float friction = 0f, bounce = 0f;
        bool any = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.MakesShapes) continue;
            // Tells a body whose materials all have friction 0, which keeps 0, from one with no
            // shape-making collider, which gets the default 0.6.
            any = true;
            friction = MathF.Max(friction, c.Material?.Friction ?? 0.6f);
            bounce = MathF.Max(bounce, c.Material?.Bounciness ?? 0f);
        }
        body.Friction = any ? friction : 0.6f;
        body.Restitution = bounce;
    }

    void ComputeWheelMounts(RigidBody rb)
    {
        rb.WheelMountsDirty = false;
        if (rb.Wheels.Count == 0) return;
        var bt = rb.Transform;
        Quaternion inverse = Quaternion.Inverse(bt.Rotation);
        Vector3 origin = bt.Position;
        float scale = MathF.Abs(bt.LossyScale.Y);
        for (int i = 0; i < rb.Wheels.Count; i++)
        {
            var w = rb.Wheels[i];
            var wt = w.Transform;
            Quaternion relative = Quaternion.Normalize(inverse * wt.Rotation);
            w.MountRotation = relative;
            // Measured from the centre of mass, in the body's frame: a wheel centre 0.3 below the
            // transform with the centre of mass 0.2 above it gives -0.5.
            w.MountOffset = Vector3.Transform(wt.TransformPoint(w.Center) - origin, inverse) - rb.ComBody;
            w.Scale = scale > 0f ? scale : 1f;
            w.RelativeRevision = RevisionBetween(wt, bt);
        }
    }

    void MarkDirty(Collider c)
    {
        // The flag keeps a collider from being queued twice between flushes; MarkShapes does the
        // same for bodies.
        if (c.Dirty) return;
        c.Dirty = true;
        _dirtyColliders.Add(c);
    }

    void MarkShapes(RigidBody rb)
    {
        if (rb.ShapesDirty) return;
        rb.ShapesDirty = true;
        _dirtyBodies.Add(rb);
    }

    void OnMatrixChanged()
    {
        if (_disposed) return;
        // The layer masks are refreshed first, then the cached contacts of moving and static
        // bodies are dropped, so that pairs already touching are judged by the new matrix.
        for (int i = 0; i < _colliders.Count; i++) _colliders[i].RefreshLayer();
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].Body?.ClearContactCache();
        for (int i = 0; i < _colliders.Count; i++) _colliders[i].StaticBody?.ClearContactCache();
    }

    /// <summary>
    /// Gives null for an id whose shape has since been removed or rebuilt, so callers must expect
    /// that.
    /// </summary>
    internal RigidBodyShape? ShapeById(ulong id) => _shapes.TryGetValue(id, out var s) ? s : null;
}
