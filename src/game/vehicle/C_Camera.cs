using System.Numerics;
using Wreckfield.Game.Level;
using Wreckfield.Game.Session;
using Wreckfield.Platform;
using Wreckfield.Platform.Anim;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Render;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Game.Vehicle;

/// <summary>
/// Moves the camera rig: idle in the menus (its animator plays the menu moves), chasing the vehicle from
/// behind and above during a run with a view that widens with speed, and circling the wreck once the run is over.
/// Scenery between the car and the camera brings the camera in front of it (<see cref="CameraSightLine"/>).
/// </summary>
public sealed class C_Camera : Component
{
    /// <summary>The camera on the rig whose field of view is driven here.</summary>
    public Camera? cam;
    /// <summary>The vehicle to follow; set by the game manager when a run starts.</summary>
    public C_CarController? playerCar;
    /// <summary>Holds the pose the rig is moving towards.</summary>
    public GameObject? targetTransform;
    public bool canTrack = true;
    public bool canOrbit;
    /// <summary>How far behind the vehicle the rig aims to be.</summary>
    public float distance = 10f;
    /// <summary>How far above the vehicle the rig aims to be while following.</summary>
    public float height = 2.5f;
    /// <summary>The fixed world rotation of the view while following (pitch, yaw, roll in degrees).</summary>
    public Vector3 rotation = new(20f, 0f, 0f);
    public float targetFOV = 45f;
    public float minFOV = 50f;
    public float maxFov = 90f;
    /// <summary>Velocity carried by the position smoothing from step to step.</summary>
    public Vector3 refVelocity;
    /// <summary>Plays the menu camera moves ("Idle", "Upgrade").</summary>
    [Editor(Optional = true)] public Animator? Cameraanimator;
    public float positionspeed;
    public float rotationspeed;

    /// <summary>How high above the car's origin the camera's sight line starts (clear of the ground it stands on).</summary>
    public const float SightHeight = 0.5f;

    // Where the smoothing has the rig, before the scenery brings it in: the smoothing follows its own path, so
    // that a camera held in front of a wall glides back out rather than springing.
    [NonSerialized] Vector3 _follow;
    [NonSerialized] bool _following;
    [NonSerialized] readonly CameraSightLine _sight = new() { HoldSeconds = SightHoldSeconds };

    /// <summary>Seconds the view behind the car must stay clear before the camera goes back out.</summary>
    public const float SightHoldSeconds = 0.3f;

    /// <summary>What keeps the camera out of the scenery (for tests).</summary>
    public CameraSightLine SightLine => _sight;

    protected override void OnEnabled()
    {
        C_GameManager.OnGameStarted += C_GameManager_OnGameStarted;
        C_GameManager.OnGameFinished += C_GameManager_OnGameFinished;
    }

    protected override void OnDisabled()
    {
        C_GameManager.OnGameStarted -= C_GameManager_OnGameStarted;
        C_GameManager.OnGameFinished -= C_GameManager_OnGameFinished;
        _sight.End();
        _following = false;
    }

    protected override void OnFirstActive()
    {
        cam = GetComponentInChildren<Camera>();
        targetTransform = new GameObject("Camera Target");
    }

    public void C_GameManager_OnGameStarted()
    {
        canTrack = true;
        canOrbit = false;
        _following = false;
        _sight.Begin(GameObject.Scene);
        if (Cameraanimator != null)
        {
            Cameraanimator.Enabled = false;
            Cameraanimator.Transform.LocalPosition = Vector3.Zero;
            Cameraanimator.Transform.LocalRotation = Quaternion.Identity;
        }
    }

    public void C_GameManager_OnGameFinished() => canOrbit = true;

    protected override void OnPhysicsStep()
    {
        if (!canTrack || playerCar == null || !playerCar.Exists || targetTransform == null) return;
        float dt = Time.DeltaTime;
        var rig = Transform;
        Quaternion r = rig.Rotation;
        Vector3 up = Vector3.Transform(Vector3.UnitY, r);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, r);
        Vector3 car = playerCar.Transform.Position;
        var target = targetTransform.Transform;

        if (!canOrbit)
        {
            target.Position = car + up * height - forward * distance;
            target.Rotation = Mathx.Euler(rotation);
            targetFOV = Mathx.Lerp(minFOV, maxFov, playerCar.speed / 50f);
            if (cam != null) cam.FieldOfView = Mathx.Lerp(cam.FieldOfView, targetFOV, dt);
            positionspeed = 0.05f;
            rotationspeed = 5f;
            Follow(rig, car, target.Position, positionspeed, dt);
            rig.Rotation = Blend(rig.Rotation, target.Rotation, dt * rotationspeed);
        }
        else
        {
            target.Position = car - forward * distance + up * 1f;
            // The turns accumulate from the follow rotation: the rig trails them round the wreck.
            target.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, dt * 10f * Mathx.Deg2Rad) * target.Rotation;
            if (cam != null) cam.FieldOfView = Mathx.Lerp(cam.FieldOfView, 30f, dt);
            Follow(rig, car, target.Position, 0.05f, dt);
            rig.Rotation = Blend(rig.Rotation, target.Rotation, dt * 5f);
        }
    }

    // The rig's smoothed way towards its target, then kept in front of whatever scenery stands between it and the car.
    void Follow(Transform rig, Vector3 car, Vector3 goal, float smoothTime, float dt)
    {
        _follow = Mathx.SmoothDamp(_following ? _follow : rig.Position, goal, ref refVelocity, smoothTime, dt);
        _following = true;
        rig.Position = _sight.Keep(car + Vector3.UnitY * SightHeight, _follow, dt);
    }

    /// <summary>A normalised linear blend of two rotations (the shorter way), the fraction clamped to 0..1.</summary>
    public static Quaternion Blend(Quaternion a, Quaternion b, float t) => Quaternion.Lerp(a, b, Mathx.Clamp01(t));
}
