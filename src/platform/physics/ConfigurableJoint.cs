using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Wreckfield.Platform.Physics;

/// <summary>
/// A joint whose six degrees of freedom are each locked, limited or free, along and about its own axes:
/// x = <see cref="Axis"/>, y = <see cref="SecondaryAxis"/> made square to it, z = x × y (local to this object).
/// Linear limits are ± <see cref="LinearLimit"/> along each limited axis. Angular x is the twist (limits low..high),
/// y and z swing (± their limits). Changing any setting rebuilds the joint in the bodies' current pose.
/// </summary>
/// <remarks>
/// With one free or limited rotation the joint is an exact hinge. With several, twist and swing are limited
/// separately, and a locked swing axis next to an unlocked one is held only by the other's cone limit.
/// </remarks>
public sealed class ConfigurableJoint : Joint
{
    JointMotion _x = JointMotion.Free, _y = JointMotion.Free, _z = JointMotion.Free;
    JointMotion _ax = JointMotion.Free, _ay = JointMotion.Free, _az = JointMotion.Free;
    float _linearLimit;
    float _lowAngularX, _highAngularX, _angularY, _angularZ;
    Vector3 _axis = Vector3.UnitX, _secondary = Vector3.UnitY;

    /// <summary>Motion along the joint's x axis.</summary>
    public JointMotion XMotion { get => _x; set => Set(ref _x, value); }
    /// <summary>Motion along the joint's y axis.</summary>
    public JointMotion YMotion { get => _y; set => Set(ref _y, value); }
    /// <summary>Motion along the joint's z axis.</summary>
    public JointMotion ZMotion { get => _z; set => Set(ref _z, value); }
    /// <summary>Rotation about the joint's x axis (twist).</summary>
    public JointMotion AngularXMotion { get => _ax; set => Set(ref _ax, value); }
    /// <summary>Rotation about the joint's y axis (swing).</summary>
    public JointMotion AngularYMotion { get => _ay; set => Set(ref _ay, value); }
    /// <summary>Rotation about the joint's z axis (swing).</summary>
    public JointMotion AngularZMotion { get => _az; set => Set(ref _az, value); }

    /// <summary>How far a limited linear axis may move either way from where the joint was built, metres.</summary>
    public float LinearLimit { get => _linearLimit; set => SetAmount(ref _linearLimit, value, "linear limit"); }

    /// <summary>Lowest twist about x, degrees (negative turns back).</summary>
    public float LowAngularXLimit { get => _lowAngularX; set => SetAngle(ref _lowAngularX, value); }
    /// <summary>Highest twist about x, degrees.</summary>
    public float HighAngularXLimit { get => _highAngularX; set => SetAngle(ref _highAngularX, value); }
    /// <summary>Swing about y either way, degrees.</summary>
    public float AngularYLimit { get => _angularY; set => SetAmount(ref _angularY, value, "angular y limit"); }
    /// <summary>Swing about z either way, degrees.</summary>
    public float AngularZLimit { get => _angularZ; set => SetAmount(ref _angularZ, value, "angular z limit"); }

    /// <summary>The joint's x axis in this object's local space.</summary>
    public Vector3 Axis { get => _axis; set => SetAxis(ref _axis, value); }
    /// <summary>The joint's y axis in this object's local space (made square to <see cref="Axis"/>).</summary>
    public Vector3 SecondaryAxis { get => _secondary; set => SetAxis(ref _secondary, value); }

    internal override Quaternion LocalFrame
    {
        get
        {
            Vector3 x = Vector3.Normalize(_axis);
            Vector3 y = _secondary - x * Vector3.Dot(_secondary, x);
            if (y.LengthSquared() < 1e-8f) y = MathF.Abs(x.Y) < 0.9f ? Vector3.UnitY - x * x.Y : Vector3.UnitZ - x * x.Z;
            y = Vector3.Normalize(y);
            Vector3 z = Vector3.Cross(x, y);
            var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
            return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        }
    }

    internal override void CreateParts(JWorld world, JRigidBody body1, JRigidBody body2, Vector3 anchor, Quaternion frame)
    {
        Vector3 ax = Vector3.Transform(Vector3.UnitX, frame);
        Vector3 ay = Vector3.Transform(Vector3.UnitY, frame);
        Vector3 az = Vector3.Transform(Vector3.UnitZ, frame);

        // Linear: a ball socket when all three are locked, else one plane constraint per held axis.
        if (_x == JointMotion.Locked && _y == JointMotion.Locked && _z == JointMotion.Locked)
        {
            var ball = world.CreateConstraint<BallSocket>(body1, body2);
            ball.Initialize(anchor);
            Parts.Add(ball);
        }
        else
        {
            AddPlane(world, body1, body2, anchor, ax, _x);
            AddPlane(world, body1, body2, anchor, ay, _y);
            AddPlane(world, body1, body2, anchor, az, _z);
        }

        JointMotion mx = Effective(_ax, MathF.Max(MathF.Abs(_lowAngularX), MathF.Abs(_highAngularX)));
        JointMotion my = Effective(_ay, _angularY), mz = Effective(_az, _angularZ);
        int open = (mx != JointMotion.Locked ? 1 : 0) + (my != JointMotion.Locked ? 1 : 0) + (mz != JointMotion.Locked ? 1 : 0);
        if (open == 0)
        {
            var fixedAngle = world.CreateConstraint<FixedAngle>(body1, body2);
            fixedAngle.Initialize();
            Parts.Add(fixedAngle);
            return;
        }
        if (open == 1)
        {
            // One rotation: an exact hinge about that axis.
            var (axis, limit) = mx != JointMotion.Locked ? (ax, TwistLimit(mx))
                : my != JointMotion.Locked ? (ay, SwingLimit(my, _angularY)) : (az, SwingLimit(mz, _angularZ));
            var hinge = world.CreateConstraint<HingeAngle>(body1, body2);
            hinge.Initialize(axis, limit);
            Parts.Add(hinge);
            return;
        }
        if (mx != JointMotion.Free)
        {
            var twist = world.CreateConstraint<TwistAngle>(body1, body2);
            if (mx == JointMotion.Locked) twist.Initialize(ax, ax);
            else twist.Initialize(ax, ax, TwistLimit(mx));
            Parts.Add(twist);
        }
        float swing = MathF.Max(my == JointMotion.Limited ? _angularY : my == JointMotion.Free ? 180f : 0f,
                                mz == JointMotion.Limited ? _angularZ : mz == JointMotion.Free ? 180f : 0f);
        if (swing < 179f)
        {
            var cone = world.CreateConstraint<ConeLimit>(body1, body2);
            cone.Initialize(ax, AngularLimit.FromDegree(0f, MathF.Max(swing, 0.5f)));
            Parts.Add(cone);
        }
    }

    void AddPlane(JWorld world, JRigidBody body1, JRigidBody body2, Vector3 anchor, Vector3 normal, JointMotion motion)
    {
        if (motion == JointMotion.Free) return;
        float l = motion == JointMotion.Limited ? _linearLimit : 0f;
        var plane = world.CreateConstraint<PointOnPlane>(body1, body2);
        plane.Initialize(normal, anchor, anchor, new Jitter2.Dynamics.Constraints.LinearLimit(-l, l));
        Parts.Add(plane);
    }

    AngularLimit TwistLimit(JointMotion m) =>
        m == JointMotion.Free ? AngularLimit.Full : AngularLimit.FromDegree(MathF.Min(_lowAngularX, _highAngularX), MathF.Max(_lowAngularX, _highAngularX));

    static AngularLimit SwingLimit(JointMotion m, float limit) =>
        m == JointMotion.Free ? AngularLimit.Full : AngularLimit.FromDegree(-limit, limit);

    // A limited axis with no room is locked.
    static JointMotion Effective(JointMotion m, float limit) => m == JointMotion.Limited && limit <= 0f ? JointMotion.Locked : m;

    void Set(ref JointMotion field, JointMotion value)
    {
        if (field == value) return;
        field = value;
        Changed();
    }

    void SetAmount(ref float field, float value, string what)
    {
        if (!float.IsFinite(value) || value < 0f) { Log.Error($"ConfigurableJoint on \"{Name}\": a {what} of {value} was refused"); return; }
        if (field == value) return;
        field = value;
        Changed();
    }

    void SetAngle(ref float field, float value)
    {
        if (!float.IsFinite(value)) { Log.Error($"ConfigurableJoint on \"{Name}\": an angular limit of {value} was refused"); return; }
        if (field == value) return;
        field = value;
        Changed();
    }

    void SetAxis(ref Vector3 field, Vector3 value)
    {
        if (!Mathx.IsFinite(value) || value.LengthSquared() < 1e-12f) { Log.Error($"ConfigurableJoint on \"{Name}\": an axis of {value} was refused"); return; }
        if (field == value) return;
        field = value;
        Changed();
    }
}
