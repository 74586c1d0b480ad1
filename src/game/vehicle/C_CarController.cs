using System.Numerics;
using Wreckfield.Game.Level;
using Wreckfield.Game.Screens;
using Wreckfield.Game.Session;
using Wreckfield.Platform;
using Wreckfield.Platform.Audio;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Physics;
using Wreckfield.Platform.Render;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Game.Vehicle;

/// <summary>
/// The player's vehicle: driven straight up the run-up under one throttle, launched by the ramp's trigger,
/// pushed by a fading booster in flight and levelled a little every step until it first touches down. It measures
/// what the run is scored by: speed in km/h, the wheels' slip and the drag value built by skidding after launch.
/// Crash damage and the vehicle's own set-up and effects live in the other parts of this class.
/// </summary>
public partial class C_CarController : Component
{
    /// <summary>Handlers of the launch notice: no arguments, no result.</summary>
    public delegate void Isvehiclelauncheddel();

    /// <summary>One wheel: its physics, its visible model, which jobs it does, and what it did last.</summary>
    public sealed class Wheel
    {
        public WheelCollider? wheelCollider;
        public GameObject? wheelModel;
        public bool canSteering;
        public bool canTorque = true;
        public bool canBrake = true;
        public float wheelRotation;
        public float slip;
        public int lastSkidmark = -1;
        public ParticleEmitter? particles;
        /// <summary>The dust emitter's emission switch and rate (the platform keeps both on the emitter itself).</summary>
        public ParticleEmitter? emission;
    }

    /// <summary>Subscribers to the launch notice, raised at every launch.</summary>
    public static Isvehiclelauncheddel? isvehiclelaunchedevent;

    /// <summary>Forgets every launch-notice subscriber (tests and a clean start).</summary>
    public static void ResetStatics() => isvehiclelaunchedevent = null;

    /// <summary>World gravity from the launch on.</summary>
    public static readonly Vector3 LaunchGravity = new(0f, -9.81f, 0f);

    /// <summary>Pitch the flight levelling turns towards (nose 5 degrees up).</summary>
    public static readonly Quaternion FlightAttitude = Mathx.Euler(-5f, 0f, 0f);

    /// <summary>Pitch the booster pulls towards (nose 25 degrees up).</summary>
    public static readonly Quaternion BoostAttitude = Mathx.Euler(-25f, 0f, 0f);

    internal RigidBody? rigid;
    public GameObject? COM;
    public bool isControllable = true;
    public bool isCrashed;
    public Wheel[] wheels = Array.Empty<Wheel>();
    public float motorTorque = 1000f;
    public float boostTorque = 1000f;
    public float brakeTorque = 1000f;
    public float motorInput;
    public float boostTime = 3f;
    /// <summary>
    /// Angular drag while the wreck, after its first touch-down, is thrown clear through the air with the booster
    /// off; negative keeps the body's own throughout. The body's heavier drag steadies the launch and the boosted
    /// flight, but left on in the crash it smothers every tumble, and a wreck kicked up by an obstacle should be
    /// free to somersault.
    /// </summary>
    public float wreckAngularDrag = -1f;
    public float speed;
    public int crashScore;
    public float totalSlip;
    public ParticleEmitter[] boostParticles = Array.Empty<ParticleEmitter>();
    /// <summary>Run-up smoke; editor-set (public here so the content builder can fill it).</summary>
    public ParticleEmitter[] Smokeparticles = Array.Empty<ParticleEmitter>();
    public float Dragvalue;
    public bool Isonground;
    public bool Islaunched;
    public bool Isboosterapplied;

    /// <summary>The vehicle's rigid body.</summary>
    public RigidBody? Rigid => rigid;

    // ---- each frame -------------------------------------------------------------------------------

    protected override void OnFrame()
    {
        ApplyCenterOfMass();
        Inputs();
        Audio();
        Wheels();
        Particles();
    }

    void ApplyCenterOfMass()
    {
        if (rigid != null && COM != null) rigid.CenterOfMass = Transform.InverseTransformPoint(COM.Transform.Position);
    }

    /// <summary>Reads the throttle from the scene's input hub while the player drives.</summary>
    public void Inputs()
    {
        motorInput = isControllable ? DriveModel.Throttle(C_InputManager.Instance?.motorInput ?? 0f, true) : 0f;
    }

    /// <summary>Poses the wheel models on the ground (or hanging at full travel) and measures each wheel's slip.</summary>
    public void Wheels()
    {
        if (wheels.Length == 0) return;
        float s = Transform.LocalScale.Y;
        float dt = Time.DeltaTime;
        float sum = 0f;
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            var wc = w.wheelCollider;
            if (wc == null) continue;
            var t = wc.Transform;
            Vector3 c = t.TransformPoint(wc.Center);
            wc.GetGroundHit(out WheelHit hit);
            Vector3 up = t.Up;

            if (w.wheelModel != null)
            {
                Vector3 pos = GroundBelow(c, -up, (wc.SuspensionDistance + wc.Radius) * s, out Vector3 ground)
                    ? ground + up * (wc.Radius * s)
                    : c - up * (wc.SuspensionDistance * s);
                w.wheelRotation = Mathx.Wrap360(w.wheelRotation + wc.Rpm * 6f * dt);
                // Roll r = 0 keeps the model square with its collider.
                Quaternion rot = t.Rotation * Mathx.Euler(w.wheelRotation, wc.SteerAngle, 0f);
                w.wheelModel.Transform.SetPositionAndRotation(pos, rot);
            }

            w.slip = DriveModel.WheelSlip(hit.ForwardSlip, hit.SidewaysSlip);
            sum += w.slip;
        }
        totalSlip = Math.Clamp(sum / wheels.Length, 0f, 1f);
    }

    /// <summary>The first hit along a ray that is neither this vehicle nor a trigger.</summary>
    bool GroundBelow(Vector3 origin, Vector3 direction, float length, out Vector3 point)
    {
        point = default;
        var world = GameObject.Scene?.PhysicsIfAny;
        if (world == null) return false;
        // The wheel sits on the nearest thing below it that is not this vehicle (one filtered cast: every wheel,
        // every frame, so no list of all the hits to sort).
        if (!world.Raycast(origin, direction, out RaycastHit hit, length, _notThisVehicle ??= c => !c.Transform.IsChildOf(Transform))) return false;
        point = hit.Point;
        return true;
    }

    [NonSerialized] Func<Collider, bool>? _notThisVehicle;

    // ---- each physics step ------------------------------------------------------------------------

    protected override void OnPhysicsStep()
    {
        if (rigid == null) return;
        speed = DriveModel.SpeedKmh(rigid.Velocity);
        Torques();
        if (skidmarks != null) Skidmarks();
        Stability();
        FlightLevelling();
        WreckDrag();
    }

    /// <summary>Drive torque on the driven wheels, brakes on the braked ones: the released throttle brakes fully.</summary>
    public void Torques()
    {
        // One store read per step: the level cannot change between the wheels of a step.
        int level = currentEngineLevel;
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            var wc = w.wheelCollider;
            if (wc == null) continue;
            wc.MotorTorque = DriveModel.MotorTorque(motorTorque, motorInput, level, w.canTorque);
            wc.BrakeTorque = DriveModel.BrakeTorque(brakeTorque, motorInput, w.canBrake);
        }
    }

    /// <summary>Lays skidmarks under sliding wheels; after launch skidding builds the drag value and marks touch-down.</summary>
    public void Skidmarks()
    {
        if (skidmarks == null || rigid == null) return;
        Vector3 v = rigid.Velocity;
        float dt = Time.DeltaTime;
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            var wc = w.wheelCollider;
            if (wc == null) continue;
            // A wheel that left the ground since the frame read its slip has no contact to mark.
            if (!wc.GetGroundHit(out WheelHit hit) || w.slip <= 0.25f) { w.lastSkidmark = -1; continue; }
            Vector3 p = hit.Point + v * 2f * dt;
            if (v.Length() <= 1f) { w.lastSkidmark = -1; continue; }
            w.lastSkidmark = skidmarks.AddSkidMark(p, hit.Normal, w.slip, w.lastSkidmark);

            if (isControllable) continue;
            Dragvalue = DriveModel.AddDrag(Dragvalue);
            if (Dragvalue > DriveModel.DragBonusThreshold) C_GameManager._checkdragowevent?.Invoke(DriveModel.DragScore(Dragvalue));
            // A wheel still rolling off the ramp's lip skids as the brakes come on: that is not a landing.
            if (!Isonground && !WheelOnLauncher())
            {
                Log.Info(Isonground ? "Drag now...True" : "Drag now...False");
                TouchDown();
            }
        }
    }

    /// <summary>Whether a wheel still stands on the ramp (objects tagged "Launcher", as the crash hook tests them).</summary>
    public bool WheelOnLauncher()
    {
        for (int i = 0; i < wheels.Length; i++)
            if (wheels[i].wheelCollider is { } wc && wc.GetGroundHit(out WheelHit hit) && hit.Collider?.GameObject.Tag == "Launcher") return true;
        return false;
    }

    /// <summary>On the run-up yaw and roll are forced to zero; the pitch follows the road.</summary>
    public void Stability()
    {
        if (!isControllable || rigid == null) return;
        float pitch = Mathx.ToEuler(rigid.Rotation).X;
        rigid.Rotation = Mathx.Euler(pitch, 0f, 0f);
    }

    void FlightLevelling()
    {
        if (!Islaunched || isControllable || Isonground || Isboosterapplied || rigid == null) return;
        rigid.Rotation = Quaternion.Lerp(rigid.Rotation, FlightAttitude, Math.Clamp(Time.DeltaTime, 0f, 1f));
    }

    /// <summary>
    /// After touch-down the wreck keeps the flight's drag while anything holds it (a wheel on the ground, the body
    /// against something) or the booster fires, and turns freely only while thrown clear through the air.
    /// </summary>
    void WreckDrag()
    {
        bool touching = bodyContact;
        bodyContact = false;
        if (rigid == null || wreckAngularDrag < 0f) return;
        if (flightAngularDrag < 0f) flightAngularDrag = rigid.AngularDrag;
        bool thrown = Isonground && !Isboosterapplied && !touching && !AnyWheelGrounded();
        float drag = thrown ? wreckAngularDrag : flightAngularDrag;
        if (rigid.AngularDrag != drag) rigid.AngularDrag = drag;
    }

    bool AnyWheelGrounded()
    {
        for (int i = 0; i < wheels.Length; i++)
            if (wheels[i].wheelCollider is { } wc && wc.GetGroundHit(out _)) return true;
        return false;
    }

    protected override void OnCollisionStay(Collision collision) => bodyContact = true;

    // The drag the body was built with, taken at the first step; and whether the body touched anything last step.
    [NonSerialized] float flightAngularDrag = -1f;
    [NonSerialized] bool bodyContact;

    /// <summary>The first touch-down after launch: from here on the vehicle is free on every axis.</summary>
    void TouchDown()
    {
        Isonground = true;
        if (rigid != null) rigid.Constraints = RigidBodyConstraints.None;
    }

    // ---- launch and booster -----------------------------------------------------------------------

    protected override void OnTriggerEntered(Collider other)
    {
        // Only a marker on the trigger's own object launches; one on a parent does not. The car launches once a
        // run: its body, cabin and every panel on it enter the trigger one after another, and each entry would
        // otherwise take the launch speed again and replay the camera's kick. Only a car the player drives launches:
        // a parked one (in the garage, or after its run has ended) rolling into the ramp is no launch.
        if (other.GetComponent<C_Launcher>() == null || Islaunched || !isControllable) return;
        C_GameManager.Instance?.Launch();
        Islaunched = true;
        if (GameObject.Scene is { } scene) scene.Physics.Gravity = LaunchGravity;
        for (int i = 0; i < Smokeparticles.Length; i++) if (Smokeparticles[i] != null) Smokeparticles[i].Emitting = false;
        isvehiclelaunchedevent?.Invoke();
    }

    /// <summary>
    /// One booster step: a push that fades with the booster time left, flames on, nose pulled up. The push is the
    /// world forward vector taken in the vehicle's own axes, so a pitched car is pushed along twice its pitch.
    /// </summary>
    public void Applyboostertovehicle()
    {
        if (!Islaunched || rigid == null) return;
        Vector3 f = Transform.Forward * (2f * boostTorque * boostTime * DriveModel.UpgradeFactor(currentBoostLevel));
        rigid.AddRelativeForce(f, ForceMode.Force);
        for (int i = 0; i < boostParticles.Length; i++) if (boostParticles[i] != null) boostParticles[i].Emitting = true;
        Isboosterapplied = true;
        rigid.Rotation = Quaternion.Lerp(rigid.Rotation, BoostAttitude, Math.Clamp(2f * Time.DeltaTime, 0f, 1f));
    }

    /// <summary>Switches the booster off.</summary>
    public void Disableboostereffect()
    {
        for (int i = 0; i < boostParticles.Length; i++) if (boostParticles[i] != null) boostParticles[i].Emitting = false;
        Isboosterapplied = false;
    }
}
