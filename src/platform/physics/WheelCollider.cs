using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Wreckfield.Platform.Scenes;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Wreckfield.Platform.Physics;

/// <summary>
/// A wheel of the rigid body above it, driven by the physics world each step (after the step hooks, before the
/// world moves): a ray along the object's down axis finds the ground, a spring-damper holds the body up, and the
/// tyre's grip along and across its rolling direction follows the friction curves of its slip. The object's
/// forward (+z) is the rolling direction at zero steer; it turns about its up (+y) axis by <see cref="SteerAngle"/>.
/// Wheels make no contacts of their own and raise no collision hooks.
/// </summary>
public sealed class WheelCollider : Collider
{
    const float RestSpeed = 0.5f;          // below this contact speed the tyre holds the car still
    const float MaxSpin = 600f;            // rad/s: a wheel spun up in the air stops somewhere sane

    float _radius = 0.5f;
    float _suspensionDistance = 0.3f;
    float _mass = 20f;
    SuspensionSpring _spring = new(35000f, 4500f, 0.5f);
    WheelFrictionCurve _forward = WheelFrictionCurve.DefaultForward;
    WheelFrictionCurve _sideways = WheelFrictionCurve.DefaultSideways;
    float _motorTorque, _brakeTorque, _steerAngle;
    float _substepSpeed = 5f;
    int _substepsBelow = 5, _substepsAbove = 5;
    float _motorTopSpeed = float.PositiveInfinity;
    bool _tractionControl;

    // ---- state --------------------------------------------------------------------------------
    float _omega;                  // spin, rad/s, positive rolling forward
    float _spinDegrees;
    bool _grounded;
    WheelHit _hit;
    float _hitDistance;            // along the ray from the mount, metres
    float _compression;
    JRigidBody? _groundBody;
    DynamicTree.RayCastFilterPre? _rayFilter;
    JRigidBody? _self;
    JVector _impulse;
    bool _pushGround;

    internal Vector3 MountOffset;               // mount point from the body's centre of mass, in the body's axes
    internal Quaternion MountRotation = Quaternion.Identity;   // wheel axes in the body's axes
    internal float Scale = 1f;                  // the body object's scale along y

    /// <summary>Tyre radius in local units (scaled by the body's scale along y).</summary>
    public float Radius { get => _radius; set => SetPositive(ref _radius, value, "radius"); }

    /// <summary>Suspension travel from full extension to full compression, local units.</summary>
    public float SuspensionDistance { get => _suspensionDistance; set => SetNonNegative(ref _suspensionDistance, value, "suspension distance"); }

    /// <summary>Spring, damper and rest point of the suspension.</summary>
    public SuspensionSpring SuspensionSpring
    {
        get => _spring;
        set
        {
            if (!float.IsFinite(value.Spring) || !float.IsFinite(value.Damper) || !float.IsFinite(value.TargetPosition) || value.Spring < 0f || value.Damper < 0f)
            { Refuse("suspension spring"); return; }
            value.TargetPosition = Math.Clamp(value.TargetPosition, 0f, 1f);
            _spring = value;
        }
    }

    /// <summary>Mass of the wheel in kilograms; with the radius it sets how quickly torques spin it.</summary>
    public float Mass { get => _mass; set => SetPositive(ref _mass, value, "mass"); }

    /// <summary>Grip along the rolling direction against forward slip.</summary>
    public WheelFrictionCurve ForwardFriction { get => _forward; set { if (ValidCurve(value)) _forward = value; } }

    /// <summary>Grip across the rolling direction against sideways slip.</summary>
    public WheelFrictionCurve SidewaysFriction { get => _sideways; set { if (ValidCurve(value)) _sideways = value; } }

    /// <summary>Drive torque on the axle, N·m; positive drives forward.</summary>
    public float MotorTorque { get => _motorTorque; set { if (!float.IsFinite(value)) { Refuse("motor torque"); return; } _motorTorque = value; } }

    /// <summary>
    /// Rim speed (m/s) at which the motor runs out of drive: its torque fades linearly from full at a standing
    /// wheel to nothing at this speed, so a car's top speed is felt as a limit of the engine rather than found by
    /// spinning the tyres. Infinite (the default) keeps the full torque at any speed; torque against the spin is never faded.
    /// </summary>
    public float MotorTopSpeed { get => _motorTopSpeed; set => SetPositive(ref _motorTopSpeed, value, "motor top speed"); }

    /// <summary>
    /// When on, the drive never spins the tyre past the slip of its forward curve's peak: torque beyond what the
    /// tyre can hold is not turned into wheel spin, so more torque always means at least as much push.
    /// </summary>
    public bool TractionControl { get => _tractionControl; set => _tractionControl = value; }

    /// <summary>Brake torque, N·m (not negative); it slows the spin and never reverses it.</summary>
    public float BrakeTorque { get => _brakeTorque; set => SetNonNegative(ref _brakeTorque, value, "brake torque"); }

    /// <summary>Steering angle about the wheel's up axis, degrees; positive turns right.</summary>
    public float SteerAngle { get => _steerAngle; set { if (!float.IsFinite(value)) { Refuse("steer angle"); return; } _steerAngle = value; } }

    /// <summary>Spin in revolutions per minute, positive rolling forward.</summary>
    public float Rpm => _omega * 60f / (2f * MathF.PI);

    /// <summary>True when the wheel touched the ground in the last physics step.</summary>
    public bool IsGrounded => _grounded;

    /// <summary>
    /// The contact of the last step; false (and zero slips) when the wheel is in the air.
    /// </summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = _grounded ? _hit : default;
        return _grounded;
    }

    /// <summary>World position and rotation for the wheel's model: centre at the suspension's travel, turned by the steer angle and the spin.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        Vector3 up = t.Up;
        float sd = _suspensionDistance * Scale, r = _radius * Scale;
        float travel = _grounded ? Math.Clamp(_hitDistance - r, 0f, sd) : sd;
        position = t.TransformPoint(Center) - up * travel;
        rotation = t.Rotation
            * Quaternion.CreateFromAxisAngle(Vector3.UnitY, _steerAngle * Mathx.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spinDegrees * Mathx.Deg2Rad);
    }

    /// <summary>Number of spin sub-steps per physics step below and above a contact speed (m/s).</summary>
    public void ConfigureVehicleSubsteps(float speedThreshold, int stepsBelowThreshold, int stepsAboveThreshold)
    {
        if (!float.IsFinite(speedThreshold)) { Refuse("sub-step threshold"); return; }
        _substepSpeed = speedThreshold;
        _substepsBelow = Math.Clamp(stepsBelowThreshold, 1, 50);
        _substepsAbove = Math.Clamp(stepsAboveThreshold, 1, 50);
    }

    internal override bool MakesShapes => false;

    internal override void AddShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale, bool dynamic) { }

    /// <summary>Resets the wheel's motion state (the body went away or came back).</summary>
    internal void ResetState()
    {
        _omega = 0f;
        _grounded = false;
        _hit = default;
        _groundBody = null;
    }

    // ---- the step ---------------------------------------------------------------------------------

    /// <summary>Casts the suspension ray. Returns true when the wheel touches ground.</summary>
    internal bool Sense(DynamicTree tree, JRigidBody body)
    {
        _self = body;
        _rayFilter ??= RayAccepts;
        Quaternion bodyRotation = body.Orientation;
        Vector3 mount = (Vector3)body.Position + Vector3.Transform(MountOffset, bodyRotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, bodyRotation * MountRotation);
        float r = _radius * Scale, length = r + _suspensionDistance * Scale;

        if (!tree.RayCast(mount, -up, length, _rayFilter, null, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda))
        {
            _grounded = false;
            _hitDistance = length;
            _groundBody = null;
            return false;
        }
        Vector3 n = normal;
        if (n.LengthSquared() < 0.5f) n = up;   // the ray began inside the ground: fully compressed
        _grounded = true;
        _hitDistance = lambda;
        _compression = length - lambda;
        _groundBody = (proxy as RigidBodyShape)?.RigidBody;
        _hit.Point = mount - up * lambda;
        _hit.Normal = Vector3.Normalize(n);
        _hit.Collider = ColliderShape.Of(proxy);
        return true;
    }

    bool RayAccepts(IDynamicTreeProxy proxy)
    {
        var c = ColliderShape.Of(proxy);
        if (c == null || c.TriggerFlag || (CollisionMask & c.LayerBit) == 0) return false;
        return proxy is not RigidBodyShape s || s.RigidBody != _self;
    }

    /// <summary>Spins the wheel and pushes the body for one step; <paramref name="sharing"/> wheels carry the body.</summary>
    internal void Drive(JRigidBody body, float dt, int sharing, Vector3 gravityStep)
    {
        float r = _radius * Scale;
        float inertia = 0.5f * _mass * r * r;
        Quaternion wheelRotation = (Quaternion)body.Orientation * MountRotation;
        Vector3 steered = Vector3.Transform(
            Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, _steerAngle * Mathx.Deg2Rad)), wheelRotation);

        _impulse = JVector.Zero;
        if (!_grounded)
        {
            SpinFree(inertia, dt);
            _hit.Force = 0f;
            _hit.ForwardSlip = _hit.SidewaysSlip = 0f;
            return;
        }

        // Contact frame: rolling direction laid on the ground, sideways to its right.
        Vector3 n = _hit.Normal;
        Vector3 f = steered - n * Vector3.Dot(steered, n);
        if (f.LengthSquared() < 1e-8f) f = Vector3.Cross(Vector3.Transform(Vector3.UnitX, wheelRotation), n);
        f = Vector3.Normalize(f);
        Vector3 s = Vector3.Cross(n, f);

        Vector3 point = _hit.Point;
        Vector3 rc = point - (Vector3)body.Position;
        Vector3 v = (Vector3)body.Velocity + Vector3.Cross(body.AngularVelocity, rc);
        JRigidBody? ground = _groundBody;
        bool groundDynamic = ground != null && ground.MotionType == MotionType.Dynamic;
        if (ground != null && ground.MotionType != MotionType.Static)
            v -= (Vector3)ground.Velocity + Vector3.Cross(ground.AngularVelocity, point - (Vector3)ground.Position);

        // Suspension: the spring pushes once compressed past its rest point; the damper resists the
        // compression speed but never more than it takes to stop it this step.
        float sd = _suspensionDistance * Scale;
        float rate = -Vector3.Dot(v, n);
        float kn = PhysicsWorld.InverseMassAt(body, rc, n) * sharing;
        float springForce = _spring.Spring * (_compression - (1f - _spring.TargetPosition) * sd);
        float damperForce = _spring.Damper * rate;
        if (kn > 0f) damperForce = Math.Clamp(damperForce, -MathF.Abs(rate) / (kn * dt), MathF.Abs(rate) / (kn * dt));
        float load = MathF.Max(0f, springForce + damperForce);

        // Tyre: sideways slip is the share of the contact's speed across the tyre.
        float vf = Vector3.Dot(v, f), vs = Vector3.Dot(v, s);
        float planar = MathF.Sqrt(vf * vf + vs * vs);
        float sideSlip = vs / MathF.Max(planar, 1f);
        float sideForce = -MathF.Sign(vs) * _sideways.Evaluate(sideSlip) * load;
        float maxForce = MathF.Max(_forward.ExtremumValue * _forward.Stiffness, _sideways.ExtremumValue * _sideways.Stiffness) * load;
        float kf = PhysicsWorld.InverseMassAt(body, rc, f) * sharing;
        float ks = PhysicsWorld.InverseMassAt(body, rc, s) * sharing;

        // Spin and forward grip, sub-stepped so a braked or spinning wheel stays stable; each sub-step's
        // impulse stops at the point where tyre and ground would run at the same speed.
        int steps = MathF.Abs(vf) < _substepSpeed ? _substepsBelow : _substepsAbove;
        float h = dt / steps;
        float vfe = vf, jf = 0f, js = 0f, forwardSlip = 0f;
        float mobility = kf + r * r / inertia;
        for (int i = 0; i < steps; i++)
        {
            float before = _omega;
            _omega += DriveTorque(r) * h / inertia;
            if (_tractionControl && _motorTorque != 0f)
            {
                // The drive may bring the rim up to the peak slip ahead of the ground, never beyond; a wheel
                // already spinning faster is left to the tyre and the brake.
                float peak = (vfe + MathF.Sign(_motorTorque) * _forward.ExtremumSlip * MathF.Max(MathF.Abs(vfe), 1f)) / r;
                if (_motorTorque > 0f && _omega > peak) _omega = MathF.Max(before, peak);
                else if (_motorTorque < 0f && _omega < peak) _omega = MathF.Min(before, peak);
            }
            float slipSpeed = _omega * r - vfe;
            forwardSlip = slipSpeed / MathF.Max(MathF.Abs(vfe), 1f);
            float ff = MathF.Sign(forwardSlip) * _forward.Evaluate(forwardSlip) * load;
            float fs = sideForce;
            float total = MathF.Sqrt(ff * ff + fs * fs);
            if (total > maxForce && total > 0f) { float k = maxForce / total; ff *= k; fs *= k; }
            float j = ff * h;
            float jmax = MathF.Abs(slipSpeed) / mobility;
            if (MathF.Abs(j) > jmax) j = MathF.Sign(j) * jmax;
            _omega -= j * r / inertia;
            vfe += j * kf;
            jf += j;
            js += fs * h;
            ApplyBrake(inertia, h);
        }
        if (ks > 0f) { float jsMax = MathF.Abs(vs) / ks; js = Math.Clamp(js, -jsMax, jsMax); }

        // Near rest the tyre holds: blend into the impulse that leaves the contact still at the end of the
        // step (gravity's pull in the step included), within grip and, along the rolling direction, within
        // what the brake can hold. Full hold below half the rest speed, none above it.
        float hold = Math.Clamp(2f - 2f * planar / RestSpeed, 0f, 1f);
        if (hold > 0f)
        {
            float grip = maxForce * dt;
            float cancelSide = ks > 0f ? Math.Clamp(-(vs + Vector3.Dot(gravityStep, s)) / ks, -grip, grip) : 0f;
            js += (cancelSide - js) * hold;
            if (_brakeTorque > MathF.Abs(_motorTorque) && kf > 0f)
            {
                float brakeHold = MathF.Min(grip, (_brakeTorque - MathF.Abs(_motorTorque)) / r * dt);
                float cancelForward = Math.Clamp(-(vf + Vector3.Dot(gravityStep, f)) / kf, -brakeHold, brakeHold);
                jf += (cancelForward - jf) * hold;
                _omega += (0f - _omega) * hold;
            }
        }

        // Applied by the world once every wheel of the body has measured the same velocities: one wheel's
        // push would otherwise tilt the body under the next and they would fight.
        _impulse = n * (load * dt) + f * jf + s * js;
        _pushGround = groundDynamic;

        _omega = Math.Clamp(_omega, -MaxSpin, MaxSpin);
        _spinDegrees = Mathx.Wrap360(_spinDegrees + _omega * dt * Mathx.Rad2Deg);
        _hit.ForwardDir = f;
        _hit.SidewaysDir = s;
        _hit.Force = load;
        _hit.ForwardSlip = forwardSlip;
        _hit.SidewaysSlip = sideSlip;
    }

    /// <summary>
    /// Pushes the body (and a dynamic ground) with a share of the impulse worked out by <see cref="Drive"/>.
    /// Spread over the substeps like gravity, a car at rest ends each step at rest instead of with a
    /// residue of half a substep's fall.
    /// </summary>
    internal void Push(JRigidBody body, float share)
    {
        if (!_grounded || _impulse == JVector.Zero) return;
        JVector point = _hit.Point;
        JVector j = _impulse * share;
        PushBody(body, j, point);
        if (_pushGround && _groundBody is { IsValid: true } ground) ground.ApplyImpulse(GroundShare(body, ground, -j, point), point, true);
    }

    /// <summary>How much faster (m/s) than the car's own tyre point a loose ground may be pushed along the push.</summary>
    const float GroundSlack = 1f;

    /// <summary>
    /// The part of the wheel's reaction a dynamic ground takes: no more than a contact could give it, so its point under
    /// the tyre never moves along the push faster than the car's own point there (plus a little). In full, a landing's
    /// load (tens of kN) on a 4 kg cone under a wheel flings the cone at hundreds of m/s; the ground below holds the
    /// car up instead, as it would hold up anything wedged between them.
    /// </summary>
    static JVector GroundShare(JRigidBody car, JRigidBody ground, in JVector reaction, in JVector point)
    {
        float size = reaction.Length();
        if (size < 1e-9f) return reaction;
        JVector d = reaction * (1f / size);
        ref RigidBodyData g = ref ground.Data;
        ref RigidBodyData c = ref car.Data;
        JVector rg = point - g.Position, rc = point - c.Position;
        float groundSpeed = JVector.Dot(g.Velocity + JVector.Cross(g.AngularVelocity, rg), d);
        float carSpeed = JVector.Dot(c.Velocity + JVector.Cross(c.AngularVelocity, rc), d);
        // The ground point's speed change along d per unit of impulse there: linear plus turning.
        JVector turn = JVector.Transform(JVector.Cross(rg, d), g.InverseInertiaWorld);
        float perImpulse = JVector.Dot(JVector.Multiply(d, g.InverseMassVector), d) + JVector.Dot(JVector.Cross(turn, rg), d);
        if (!(perImpulse > 0f)) return reaction;
        float most = MathF.Max(0f, carSpeed + GroundSlack - groundSpeed) / perImpulse;
        return size > most ? reaction * (most / size) : reaction;
    }

    /// <summary>
    /// ApplyImpulse(j, point, false) without its broad-phase refresh: on a body with CCD every velocity change
    /// re-inserts its shapes in the tree (two tree updates per wheel and substep), and the step's own broad
    /// phase updates them anyway before they are next used.
    /// </summary>
    static void PushBody(JRigidBody body, in JVector j, in JVector point)
    {
        ref RigidBodyData d = ref body.Data;
        if (d.MotionType != MotionType.Dynamic || !d.IsActive) return;
        body.SetActivationState(true);   // as ApplyImpulse does: restarts the sleep timer
        JVector angular = JVector.Cross(point - d.Position, j);
        d.Velocity += JVector.Multiply(j, d.InverseMassVector);
        d.AngularVelocity += JVector.Transform(angular, d.InverseInertiaWorld);
    }

    /// <summary>The wheel of a sleeping body stands still.</summary>
    internal void Rest()
    {
        _omega = 0f;
        _hit.ForwardSlip = _hit.SidewaysSlip = 0f;
    }

    // The motor's torque at the present spin: full when standing or turning against the drive, fading to
    // nothing as the rim reaches the motor's top speed.
    float DriveTorque(float r)
    {
        if (_motorTorque == 0f || float.IsPositiveInfinity(_motorTopSpeed) || MathF.Sign(_omega) != MathF.Sign(_motorTorque)) return _motorTorque;
        return _motorTorque * Math.Clamp(1f - MathF.Abs(_omega) * r / _motorTopSpeed, 0f, 1f);
    }

    void SpinFree(float inertia, float dt)
    {
        int steps = _substepsBelow;
        float h = dt / steps;
        float r = _radius * Scale;
        for (int i = 0; i < steps; i++)
        {
            _omega += DriveTorque(r) * h / inertia;
            ApplyBrake(inertia, h);
        }
        _omega = Math.Clamp(_omega, -MaxSpin, MaxSpin);
        _spinDegrees = Mathx.Wrap360(_spinDegrees + _omega * dt * Mathx.Rad2Deg);
    }

    void ApplyBrake(float inertia, float h)
    {
        float dw = _brakeTorque * h / inertia;
        _omega = MathF.Abs(_omega) <= dw ? 0f : _omega - MathF.Sign(_omega) * dw;
    }

    bool ValidCurve(WheelFrictionCurve c)
    {
        if (float.IsFinite(c.ExtremumSlip) && float.IsFinite(c.ExtremumValue) && float.IsFinite(c.AsymptoteSlip)
            && float.IsFinite(c.AsymptoteValue) && float.IsFinite(c.Stiffness) && c.ExtremumSlip >= 0f && c.AsymptoteSlip >= c.ExtremumSlip && c.Stiffness >= 0f)
            return true;
        Refuse("friction curve");
        return false;
    }

    void SetPositive(ref float field, float value, string what)
    {
        if (!float.IsFinite(value) || value <= 0f) { Refuse(what); return; }
        field = value;
    }

    void SetNonNegative(ref float field, float value, string what)
    {
        if (!float.IsFinite(value) || value < 0f) { Refuse(what); return; }
        field = value;
    }

    protected internal override void OnCopied(Component source)
    {
        base.OnCopied(source);
        _rayFilter = null;
        _self = null;
        ResetState();
    }
}
