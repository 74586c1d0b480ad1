using System.Numerics;
using Wreckfield.Game.Level;
using Wreckfield.Platform;
using Wreckfield.Platform.Input;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Render;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;

namespace Wreckfield.Game.Session;

// The replay's three cameras: the chase camera as recorded, the cinematic cuts, and the free orbit.
public sealed partial class C_ReplayViewer
{
    /// <summary>Degrees a second the keys and sticks turn the orbit camera round, and up and down.</summary>
    public const float OrbitYawSpeed = 90f, OrbitPitchSpeed = 60f;

    /// <summary>Degrees the orbit camera turns per pixel the mouse is dragged.</summary>
    public const float OrbitDragDegrees = 0.3f;

    /// <summary>Zoom notches a second the keys and the stick give.</summary>
    public const float OrbitZoomSpeed = 3f;

    [NonSerialized] ReplayCameraMode _mode;
    [NonSerialized] Camera? _camera;
    [NonSerialized] Vector3 _camRestPos;
    [NonSerialized] Quaternion _camRestRot;
    [NonSerialized] float _camRestFov, _ground;
    [NonSerialized] ReplayDirector? _director;
    [NonSerialized] readonly ReplayOrbit _orbit = new();
    [NonSerialized] bool _dragging;
    [NonSerialized] int _firstMove;
    [NonSerialized] readonly CameraSightLine _sight = new();

    /// <summary>
    /// Where the replay opens: a second before the car first moves. A player often waits on the start line before
    /// holding the throttle, and seconds of a car standing still are not worth watching; the bar still goes back.
    /// </summary>
    public int FirstMoveIndex => _firstMove;

    /// <summary>The camera the replay is seen from.</summary>
    public ReplayCameraMode CameraMode => _mode;

    /// <summary>The cinematic camera's plan for the open replay (null when closed).</summary>
    public ReplayDirector? Director => _open ? _director : null;

    /// <summary>The free camera's yaw, pitch and distance.</summary>
    public ReplayOrbit Orbit => _orbit;

    /// <summary>The next camera: chase, cinematic, orbit, chase again.</summary>
    public void NextCamera() => SetCamera((ReplayCameraMode)(((int)_mode + 1) % 3));

    /// <summary>Shows the replay from <paramref name="mode"/>; the orbit camera starts where the view is now.</summary>
    public void SetCamera(ReplayCameraMode mode)
    {
        if (mode == ReplayCameraMode.Orbit && _mode != mode && _camera != null) _orbit.StartFrom(_camera.Transform.Position, OrbitTarget());
        _mode = mode;
        _sight.Reset();
        // The arrows turn the orbit camera; the focus still moves with Tab and the D-pad.
        if (controls?.GetComponent<FocusScope>() is { } scope) scope.DirectionKeys = mode != ReplayCameraMode.Orbit;
        if (_open) Show();
        ShowControls();
    }

    static string CameraName(ReplayCameraMode mode) => mode switch
    {
        ReplayCameraMode.Cinematic => "CINEMA",
        ReplayCameraMode.Orbit => "ORBIT",
        _ => "CHASE",
    };

    void BeginCameras()
    {
        var rec = _rec!;
        _camera = (_cameraId >= 0 ? rec.TransformOf(_cameraId)?.GameObject.GetComponent<Camera>() : null) ?? Camera.Main;
        if (_camera != null)
        {
            _camRestPos = _camera.Transform.Position;
            _camRestRot = _camera.Transform.Rotation;
            _camRestFov = _camera.FieldOfView;
        }
        // The car's path, for the cinematic cuts and the ground the cameras keep above.
        int n = rec.StepCount;
        var path = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            _timeline!.Sample(i, _pos, _rot, _has);
            path[i] = _vehicleId >= 0 && _has[_vehicleId] ? _pos[_vehicleId] : (i > 0 ? path[i - 1] : Vector3.Zero);
        }
        int launch = -1;
        var impacts = new List<int>();
        foreach (var m in _marks)
        {
            if (m.kind == Platform.Replay.ReplayMarkKind.Launch && launch < 0) launch = m.index;
            else if (m.kind == Platform.Replay.ReplayMarkKind.Impact) impacts.Add(m.index);
        }
        _director = new ReplayDirector(path, launch, impacts, _stepSeconds);
        _firstMove = 0;
        for (int i = 1; i < n; i++)
            if (Vector3.DistanceSquared(path[i], path[0]) > 0.05f * 0.05f) { _firstMove = Math.Max(0, i - (int)(1f / _stepSeconds)); break; }
        _ground = n > 0 ? path[0].Y : 0f;
        foreach (var p in path) _ground = MathF.Min(_ground, p.Y);
        _dragging = false;
        if (controls?.GetComponent<FocusScope>() is { } scope) scope.DirectionKeys = _mode != ReplayCameraMode.Orbit;
        _sight.Begin(GameObject.Scene);
    }

    void EndCameras()
    {
        _sight.End();
        if (_camera is not { Exists: true } cam) return;
        cam.Transform.Position = _camRestPos;
        cam.Transform.Rotation = _camRestRot;
        cam.FieldOfView = _camRestFov;
    }

    Vector3 CarAt() => _vehicleId >= 0 && _vehicleId < _has.Length && _has[_vehicleId] ? _pos[_vehicleId] : _camRestPos;

    Vector3 OrbitTarget() => CarAt() + Vector3.UnitY * 0.5f;

    // The slow-down the cinematic camera asks for at the impacts (1 for the others).
    float CameraRate(double cursor) => _mode == ReplayCameraMode.Cinematic && _director != null ? _director.RateAt(cursor) : 1f;

    void PlaceCamera()
    {
        if (_camera is not { Exists: true } cam || _rec == null) return;
        Vector3 position;
        Quaternion rotation;
        float fov;
        switch (_mode)
        {
            // The replay's own cameras stay out of the scenery; the chase camera shows what the player saw.
            case ReplayCameraMode.Cinematic when _director != null:
                _director.Place(_cursor, CarAt(), out position, out rotation, out fov);
                position = _sight.Keep(OrbitTarget(), position, Time.UnscaledDeltaTime);
                break;
            case ReplayCameraMode.Orbit:
                _orbit.Place(OrbitTarget(), _ground, out position, out rotation);
                position = _sight.Keep(OrbitTarget(), position, Time.UnscaledDeltaTime);
                fov = 50f;
                break;
            default:
                if (_cameraId < 0 || !_has[_cameraId]) return;
                position = _pos[_cameraId];
                rotation = _rot[_cameraId];
                fov = RecordedFov();
                break;
        }
        cam.Transform.Position = position;
        cam.Transform.Rotation = rotation;
        if (fov > 0f) cam.FieldOfView = fov;
    }

    float RecordedFov()
    {
        int last = _rec!.StepCount - 1, i = Math.Clamp((int)Math.Floor(_cursor), 0, last), j = Math.Min(last, i + 1);
        float a = _rec.FieldOfViewAt(i), b = _rec.FieldOfViewAt(j);
        if (a <= 0f) return _camRestFov;
        return b > 0f ? a + (b - a) * (float)(_cursor - i) : a;
    }

    /// <summary>Mouse drag (left or right button, begun on the scene, not on the controls), wheel, keys and sticks.</summary>
    void SteerOrbit()
    {
        float dt = Math.Min(Time.UnscaledDeltaTime, 0.1f);
        bool pressed = Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1);
        float wheel = Input.MouseScrollDelta;
        // Asked only when it matters: a hit test every frame would cost for nothing.
        bool overControls = (pressed || wheel != 0f) && GameObject.Engine?.GetSystem<UISystem>()?.Raycast(Input.State.PointerPosition) != null;
        if (pressed) _dragging = !overControls;
        if (!Input.GetMouseButton(0) && !Input.GetMouseButton(1)) _dragging = false;
        // The drag counts from where it was pressed: a touch lands far from where the pointer was before.
        if (_dragging && !pressed)
        {
            var d = Input.MouseDelta;
            _orbit.Turn(d.X * OrbitDragDegrees, -d.Y * OrbitDragDegrees);
        }
        if (!overControls && wheel != 0f) _orbit.Zoom(wheel);

        float yaw = (Input.AnyHeld(Key.D, Key.Right) ? 1f : 0f) - (Input.AnyHeld(Key.A, Key.Left) ? 1f : 0f);
        float pitch = (Input.AnyHeld(Key.W, Key.Up) ? 1f : 0f) - (Input.AnyHeld(Key.S, Key.Down) ? 1f : 0f);
        float zoom = (Input.AnyHeld(Key.Equals, Key.PageUp, Key.E) ? 1f : 0f) - (Input.AnyHeld(Key.Minus, Key.PageDown, Key.Q) ? 1f : 0f);
        yaw += Input.GetGamepadStick(GamepadAxis.RightX) + Input.GetGamepadStick(GamepadAxis.LeftX);
        pitch += Input.GetGamepadStick(GamepadAxis.RightY);
        zoom += Input.GetGamepadStick(GamepadAxis.LeftY)
                + Input.GetGamepadStick(GamepadAxis.RightTrigger) - Input.GetGamepadStick(GamepadAxis.LeftTrigger);
        _orbit.Turn(Math.Clamp(yaw, -1f, 1f) * OrbitYawSpeed * dt, Math.Clamp(pitch, -1f, 1f) * OrbitPitchSpeed * dt);
        _orbit.Zoom(Math.Clamp(zoom, -1f, 1f) * OrbitZoomSpeed * dt);
    }
}
