using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Scenes;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Wreckfield.Platform.Physics;

/// <summary>
/// Puts an object under physics: the colliders of the object and its descendants (down to the next rigid body)
/// form one body that gravity, contacts, joints and forces move; the object's transform follows it after each
/// physics step. Setting the transform by code moves the body before the next step. Units: kilograms, metres,
/// seconds, radians per second for angular speeds; directions and points are in world space unless named relative.
/// </summary>
public sealed class RigidBody : Component
{
    /// <summary>Linear speed above which a body is slowed back and reported (m/s).</summary>
    public const float MaxSpeed = 500f;

    float _mass = 1f;
    float _drag;
    float _angularDrag = 0.05f;
    float _maxAngularVelocity = 50f;
    bool _kinematic;
    bool _useGravity = true;
    bool _ccd;
    bool _customCom;
    Vector3 _com;
    RigidBodyConstraints _constraints;
    Vector3 _pendingVelocity, _pendingAngularVelocity;

    // ---- world bookkeeping (PhysicsWorld owns these) --------------------------------------------
    internal PhysicsWorld? World;
    internal JRigidBody? Body;
    internal int Serial;
    internal int Depth;
    internal int ListIndex;            // where it stands in the world's body list
    internal long AwakeStep;           // the last step it was gathered among the awake bodies
    internal readonly List<Collider> Colliders = new();     // by serial
    internal readonly List<WheelCollider> Wheels = new();   // by serial
    internal bool ShapesDirty;
    internal bool WheelMountsDirty;
    internal float WheelRestTime;
    internal bool SleepAfterStep;
    internal Vector3 ComBody;          // body origin (centre of mass) from the object's origin, in the object's axes, world units
    internal uint ChainRevision;
    internal Vector3 BuiltScale;
    internal Vector3 LastGoodPosition;
    internal JQuaternion LastGoodOrientation = JQuaternion.Identity;
    internal bool ReportedSpeed, ReportedPose;
    internal List<JRigidBody>? JointPartners;
    internal bool MovePending, RotatePending;
    internal Vector3 MoveTarget;
    internal Quaternion RotateTarget = Quaternion.Identity;
    internal bool RestoreVelocities;
    internal JVector SavedVelocity, SavedAngularVelocity;
    internal Action<Arbiter>? BeginHandler, EndHandler;

    // ---- mass and shape -------------------------------------------------------------------------

    /// <summary>Mass in kilograms (default 1); takes effect at once.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) { Refuse("mass", value); return; }
            _mass = value;
            World?.ApplyMass(this);
        }
    }

    /// <summary>
    /// Centre of mass in the object's local space. Computed from the colliders' volumes until set; setting it
    /// (the car lowers it) keeps the shapes where they are and moves the point the body turns about.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get
        {
            if (_customCom || Body == null) return _com;
            Vector3 s = Transform.LossyScale;
            return new Vector3(Div(ComBody.X, s.X), Div(ComBody.Y, s.Y), Div(ComBody.Z, s.Z));
        }
        set
        {
            if (!Mathx.IsFinite(value)) { Refuse("centre of mass", value); return; }
            bool same = _customCom && Vector3.DistanceSquared(value, _com) < 1e-10f;
            _customCom = true;
            _com = value;
            if (!same) World?.CenterOfMassChanged(this);
        }
    }

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        if (!_customCom) return;
        _customCom = false;
        World?.CenterOfMassChanged(this);
    }

    internal bool HasCustomCenterOfMass => _customCom;
    internal Vector3 CustomCenterOfMass => _com;

    /// <summary>The centre of mass in world space, metres.</summary>
    public Vector3 WorldCenterOfMass => Body != null ? (Vector3)Body.Position : Transform.TransformPoint(CenterOfMass);

    // ---- motion settings ------------------------------------------------------------------------

    /// <summary>Linear drag per second: each step velocity is multiplied by 1 / (1 + drag × step). 0 keeps speed.</summary>
    public float Drag
    {
        get => _drag;
        set { if (!float.IsFinite(value) || value < 0f) { Refuse("drag", value); return; } _drag = value; World?.ApplyDamping(this); }
    }

    /// <summary>Angular drag per second, as <see cref="Drag"/> for rotation (default 0.05).</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { if (!float.IsFinite(value) || value < 0f) { Refuse("angular drag", value); return; } _angularDrag = value; World?.ApplyDamping(this); }
    }

    /// <summary>Largest angular speed the body may reach, rad/s (default 50); applied after each step.</summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set { if (!float.IsFinite(value) || value < 0f) { Refuse("maximum angular velocity", value); return; } _maxAngularVelocity = value; }
    }

    /// <summary>When true the body is moved only by code (velocity, MovePosition, its transform) and pushes dynamic bodies aside.</summary>
    public bool IsKinematic
    {
        get => _kinematic;
        set
        {
            if (_kinematic == value) return;
            _kinematic = value;
            if (Body == null) return;
            Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (!value)
            {
                World?.ApplyMass(this);
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>
    /// For a kinematic body that stands frozen until struck (a brick of a wall): the world turns it dynamic just
    /// before the step in which a moving body reaches it, when they approach at <paramref name="minSpeed"/> m/s or
    /// more and the mover's collider is on none of <paramref name="ignoredLayers"/> (a bit per layer). The striker then
    /// pushes it aside with the momentum they share, instead of meeting an immovable wall and stopping dead; the
    /// contact hooks after the step see the body already free. "Reaches" is judged by bounds swept over the step, so
    /// a body grazed by a near miss may come free too.
    /// </summary>
    public void ReleaseOnImpact(float minSpeed, uint ignoredLayers)
    {
        if (!float.IsFinite(minSpeed) || minSpeed < 0f) { Refuse("release speed", minSpeed); return; }
        ReleaseSpeed = minSpeed;
        ReleaseIgnoredLayers = ignoredLayers;
        GameObject.Scene?.Physics.WatchImpacts();
    }

    /// <summary>Whether the body waits, kinematic, for an impact to free it (see <see cref="ReleaseOnImpact"/>).</summary>
    public bool ReleasesOnImpact => _kinematic && ReleaseSpeed >= 0f;

    internal float ReleaseSpeed = -1f;
    internal uint ReleaseIgnoredLayers;
    internal bool ReleaseQueued;

    /// <summary>Whether the world's gravity pulls the body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Body != null) Body.AffectedByGravity = value; }
    }

    /// <summary>Continuous collision detection, for fast bodies that must not pass through thin ones.</summary>
    public bool ContinuousCollision
    {
        get => _ccd;
        set { _ccd = value; if (Body != null) Body.EnableCcd = value; }
    }

    /// <summary>World axes the body may not move along or turn about; takes effect at once and clears those velocities.</summary>
    public RigidBodyConstraints Constraints
    {
        get => _constraints;
        set { _constraints = value; if (Body != null) Body.AllowedMotion = ToMotionAxes(value); }
    }

    // ---- pose and velocity ----------------------------------------------------------------------

    /// <summary>World position of the object as the body holds it (between steps, the same as the transform's).</summary>
    public Vector3 Position
    {
        get => Body == null ? Transform.Position : (Vector3)Body.Position - Vector3.Transform(ComBody, (Quaternion)Body.Orientation);
        set
        {
            if (!Mathx.IsFinite(value)) { Refuse("position", value); return; }
            if (Body == null) { Transform.Position = value; return; }
            Quaternion q = Body.Orientation;
            Body.Position = value + Vector3.Transform(ComBody, q);
            World?.WriteBack(this);
        }
    }

    /// <summary>World rotation of the body.</summary>
    public Quaternion Rotation
    {
        get => Body == null ? Transform.Rotation : (Quaternion)Body.Orientation;
        set
        {
            if (!Mathx.IsFinite(value) || value.LengthSquared() < 1e-12f) { Log.Error($"RigidBody on \"{Name}\": a rotation that is not a valid quaternion was refused"); return; }
            value = Quaternion.Normalize(value);
            if (Body == null) { Transform.Rotation = value; return; }
            Vector3 pos = Position;
            Body.Orientation = value;
            Body.Position = pos + Vector3.Transform(ComBody, value);
            World?.WriteBack(this);
        }
    }

    /// <summary>Velocity of the centre of mass, m/s.</summary>
    public Vector3 Velocity
    {
        get => Body != null ? (Vector3)Body.Velocity : _pendingVelocity;
        set
        {
            if (!Mathx.IsFinite(value)) { Refuse("velocity", value); return; }
            if (Body == null) { _pendingVelocity = value; return; }
            Body.Velocity = value;
            if (RestoreVelocities) SavedVelocity = value;
            if (value != Vector3.Zero) Body.SetActivationState(true);
        }
    }

    /// <summary>Angular velocity, rad/s about the world axis it points along.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? (Vector3)Body.AngularVelocity : _pendingAngularVelocity;
        set
        {
            if (!Mathx.IsFinite(value)) { Refuse("angular velocity", value); return; }
            if (Body == null) { _pendingAngularVelocity = value; return; }
            Body.AngularVelocity = value;
            if (RestoreVelocities) SavedAngularVelocity = value;
            if (value != Vector3.Zero) Body.SetActivationState(true);
        }
    }

    /// <summary>Velocity of a world point fixed to the body, m/s.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Body == null) return _pendingVelocity;
        return (Vector3)Body.Velocity + Vector3.Cross(Body.AngularVelocity, worldPoint - (Vector3)Body.Position);
    }

    /// <summary>
    /// Moves the body to a world position over the next step: a kinematic body travels there (pushing what is in
    /// the way), a dynamic one is placed there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!Mathx.IsFinite(position)) { Refuse("position", position); return; }
        if (Body == null || !_kinematic) { Position = position; return; }
        MoveTarget = position;
        MovePending = true;
    }

    /// <summary>Turns the body to a world rotation over the next step (kinematic) or at once (dynamic).</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!Mathx.IsFinite(rotation) || rotation.LengthSquared() < 1e-12f) { Log.Error($"RigidBody on \"{Name}\": a rotation that is not a valid quaternion was refused"); return; }
        if (Body == null || !_kinematic) { Rotation = rotation; return; }
        RotateTarget = Quaternion.Normalize(rotation);
        RotatePending = true;
    }

    // ---- forces ---------------------------------------------------------------------------------

    /// <summary>Pushes the body's centre of mass with a world force; a Force or Acceleration acts over one step, starting with the current one.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Mathx.IsFinite(force)) { Refuse("force", force); return; }
        if (!IsDynamicBody) return;
        Body!.ApplyImpulse(LinearImpulse(force, mode));
    }

    /// <summary>Pushes the body with a world force at a world point (which also turns it).</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!Mathx.IsFinite(force)) { Refuse("force", force); return; }
        if (!Mathx.IsFinite(position)) { Refuse("force position", position); return; }
        if (!IsDynamicBody) return;
        Body!.ApplyImpulse(LinearImpulse(force, mode), position);
    }

    /// <summary>Pushes the body with a force given in its own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Mathx.IsFinite(force)) { Refuse("force", force); return; }
        AddForce(Vector3.Transform(force, Rotation), mode);
    }

    /// <summary>Turns the body with a world torque (N·m for Force, N·m·s for Impulse, rad/s or rad/s² for the mass-free modes).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Mathx.IsFinite(torque)) { Refuse("torque", torque); return; }
        if (!IsDynamicBody) return;
        float dt = StepLength;
        JVector dw;
        switch (mode)
        {
            case ForceMode.VelocityChange: dw = torque; break;
            case ForceMode.Acceleration: dw = torque * dt; break;
            default:
                JVector l = mode == ForceMode.Impulse ? torque : torque * dt;
                dw = PhysicsWorld.Multiply(Body!.Data.InverseInertiaWorld, l);
                break;
        }
        Body!.AngularVelocity += dw;
        Body.SetActivationState(true);
    }

    /// <summary>Turns the body with a torque given in its own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Mathx.IsFinite(torque)) { Refuse("torque", torque); return; }
        AddTorque(Vector3.Transform(torque, Rotation), mode);
    }

    // ---- sleeping -------------------------------------------------------------------------------

    /// <summary>True while the body rests and is not simulated; a contact, force or velocity wakes it.</summary>
    public bool IsSleeping => Body != null && !Body.IsActive;

    /// <summary>Wakes the body at the start of the next step.</summary>
    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>Puts the body (with what rests on it) to sleep at the start of the next step; it stays put until woken.</summary>
    public void Sleep()
    {
        // The world applies it once the body's shapes are built: building them would wake it again.
        if (World != null) World.RequestSleep(this);
        else SleepRequested = true;
    }

    /// <summary>Set when <see cref="Sleep"/> came before the body existed.</summary>
    internal bool SleepRequested;

    // ---- lifecycle ------------------------------------------------------------------------------

    protected internal override void OnEnabled() => GameObject.Scene?.Physics.AddBody(this);

    protected internal override void OnDisabled() => World?.RemoveBody(this);

    protected internal override void OnCopied(Component source)
    {
        World = null; Body = null; Serial = 0; ShapesDirty = false; JointPartners = null;
        Colliders.Clear(); Wheels.Clear();
        BeginHandler = EndHandler = null;
        MovePending = RotatePending = RestoreVelocities = false;
        ReportedSpeed = ReportedPose = false;
    }

    // ---- helpers --------------------------------------------------------------------------------

    internal void ConfigureNewBody(JRigidBody body)
    {
        body.MotionType = _kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = _useGravity;
        body.EnableCcd = _ccd;
        body.AllowedMotion = ToMotionAxes(_constraints);
        if (_pendingVelocity != Vector3.Zero) body.Velocity = _pendingVelocity;
        if (_pendingAngularVelocity != Vector3.Zero) body.AngularVelocity = _pendingAngularVelocity;
        _pendingVelocity = _pendingAngularVelocity = Vector3.Zero;
    }

    bool IsDynamicBody => Body != null && !_kinematic;

    static float StepLength => Time.FixedDeltaTime > 0f ? Time.FixedDeltaTime : 0.02f;

    JVector LinearImpulse(Vector3 f, ForceMode mode) => mode switch
    {
        ForceMode.Impulse => f,
        ForceMode.VelocityChange => f * _mass,
        ForceMode.Acceleration => f * (_mass * StepLength),
        _ => f * StepLength,
    };

    internal static MotionAxes ToMotionAxes(RigidBodyConstraints c)
    {
        MotionAxes m = MotionAxes.All;
        if ((c & RigidBodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidBodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidBodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidBodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidBodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidBodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    static float Div(float a, float b) => b == 0f ? a : a / b;

    void Refuse(string what, float value) => Log.Error($"RigidBody on \"{Name}\": a {what} of {value} was refused");
    void Refuse(string what, Vector3 value) => Log.Error($"RigidBody on \"{Name}\": a {what} of {value} was refused (not a finite number)");
}
