using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Wreckfield.Platform.Scenes;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Wreckfield.Platform.Physics;

/// <summary>
/// A joint between the rigid body on this object and <see cref="ConnectedBody"/> (or the world when none).
/// It is built from the two bodies' poses at the moment it is made (and rebuilt the same way when its settings
/// change), and breaks for good when, in one physics step, it has to push harder than <see cref="BreakForce"/>
/// or twist harder than <see cref="BreakTorque"/>: its constraints go, OnJointBreak reaches this object's
/// components and the joint component is removed at the end of the frame.
/// </summary>
public abstract class Joint : Component
{
    RigidBody? _connected;
    Vector3 _anchor;
    float _breakForce = float.PositiveInfinity;
    float _breakTorque = float.PositiveInfinity;
    bool _enableCollision;

    // ---- world bookkeeping ----------------------------------------------------------------------
    internal PhysicsWorld? World;
    internal readonly List<Constraint> Parts = new();
    internal RigidBody? BuiltOwn, BuiltConnected;
    internal bool NeedsBuild;
    internal bool ReportedNoBody;
    internal float LinearAccumulated, AngularAccumulated;   // N·s and N·m·s over the substeps of this step

    /// <summary>The other body, or null to hold this object's body to the world. Takes effect before the next step.</summary>
    public RigidBody? ConnectedBody
    {
        get => _connected;
        set { if (_connected == value) return; _connected = value; Changed(); }
    }

    /// <summary>The joint's point in this object's local space (default its origin).</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set { if (!Mathx.IsFinite(value)) { Log.Error($"{GetType().Name} on \"{Name}\": an anchor that is not a finite number was refused"); return; } _anchor = value; Changed(); }
    }

    /// <summary>Force in newtons above which the joint breaks (infinity: never).</summary>
    public float BreakForce
    {
        get => _breakForce;
        set { if (float.IsNaN(value) || value < 0f) { Log.Error($"{GetType().Name} on \"{Name}\": a break force of {value} was refused"); return; } _breakForce = value; }
    }

    /// <summary>Torque in newton-metres above which the joint breaks (infinity: never).</summary>
    public float BreakTorque
    {
        get => _breakTorque;
        set { if (float.IsNaN(value) || value < 0f) { Log.Error($"{GetType().Name} on \"{Name}\": a break torque of {value} was refused"); return; } _breakTorque = value; }
    }

    /// <summary>When false (default) the two joined bodies pass through each other.</summary>
    public bool EnableCollision
    {
        get => _enableCollision;
        set { if (_enableCollision == value) return; _enableCollision = value; Changed(); }
    }

    /// <summary>True once the joint has broken; it stays broken.</summary>
    public bool IsBroken { get; internal set; }

    /// <summary>Force the joint carried in the last physics step, newtons.</summary>
    public float CurrentForce { get; internal set; }

    /// <summary>Torque the joint carried in the last physics step, newton-metres.</summary>
    public float CurrentTorque { get; internal set; }

    /// <summary>Rebuilds the constraints before the next step.</summary>
    protected void Changed() => World?.JointChanged(this);

    /// <summary>
    /// Creates the constraints between body1 (the connected body or the world) and body2 (this object's body),
    /// with the anchor and the joint's axes (x, y, z in the columns of <paramref name="frame"/>) in world space.
    /// </summary>
    internal abstract void CreateParts(JWorld world, JRigidBody body1, JRigidBody body2, Vector3 anchor, Quaternion frame);

    /// <summary>The joint's axes in this object's local space.</summary>
    internal virtual Quaternion LocalFrame => Quaternion.Identity;

    /// <summary>Adds the impulses of the substep just solved.</summary>
    internal void AccumulateSubstep()
    {
        float lin = 0f, ang = 0f;
        for (int i = 0; i < Parts.Count; i++)
        {
            switch (Parts[i])
            {
                case BallSocket b: lin += b.Impulse.LengthSquared(); break;
                case PointOnPlane p: lin += p.Impulse * p.Impulse; break;
                case FixedAngle f: ang += f.Impulse.LengthSquared(); break;
                case HingeAngle h: ang += h.Impulse.LengthSquared(); break;
                case TwistAngle t: ang += t.Impulse * t.Impulse; break;
                case ConeLimit c: ang += c.Impulse * c.Impulse; break;
            }
        }
        LinearAccumulated += MathF.Sqrt(lin);
        AngularAccumulated += MathF.Sqrt(ang);
    }

    protected internal override void OnEnabled() => GameObject.Scene?.Physics.AddJoint(this);

    protected internal override void OnDisabled() => World?.RemoveJoint(this);

    protected internal override void OnCopied(Component source)
    {
        World = null; BuiltOwn = BuiltConnected = null; NeedsBuild = false; ReportedNoBody = false;
        Parts.Clear();
        IsBroken = false;
        CurrentForce = CurrentTorque = 0f;
    }
}
