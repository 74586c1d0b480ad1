using Wreckfield.Game.Vehicle;
using Wreckfield.Platform;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Replay;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Game.Session;

/// <summary>
/// Records every run of its scene, from the start to the finish screen, at the physics rate: every body of the
/// scene, the vehicle's wheels and the camera, with marks at the launch, each obstacle hit, each flip bonus and the
/// finish. The recording stays in memory for the replay; with a path set (--record) it is also written to disk once
/// the run is paid. Sits on the game manager's object.
/// </summary>
public sealed class C_RunRecorder : Component
{
    /// <summary>Where to write each finished run's replay (null: keep it in memory only).</summary>
    public static string? RecordPath;

    /// <summary>The last finished run's recording and summary, for the replay.</summary>
    public static (ReplayInfo info, PoseRecorder recording)? Last { get; private set; }

    /// <summary>Forgets the last recording and the path (tests and a clean start).</summary>
    public static void ResetStatics()
    {
        Last = null;
        RecordPath = null;
    }

    // One ring for the whole process: a fresh scene must not take another 16 MB each time.
    static PoseRecorder? _shared;

    PoseRecorder? _recorder;
    C_CarController? _car;
    Platform.Render.Camera? _camera;
    int _vehicleId = -1, _cameraId = -1;
    long _step;
    int _lastCrash;
    bool _recording, _writePending;
    C_GameManager.onGameStarted? _started;
    C_GameManager.onPlayerLaunched? _launched;
    C_GameManager.onGameFinished? _finished;
    C_GameManager.Checkflipnow? _flipped;

    /// <summary>The recording in progress (or the one just finished), if any.</summary>
    public PoseRecorder? Recording => _recorder;

    /// <summary>The recorded ids of the player's vehicle and of the camera (-1: not followed).</summary>
    public int VehicleId => _vehicleId;
    public int CameraId => _cameraId;

    /// <summary>True from the start of a run until its finish.</summary>
    public bool IsRecording => _recording;

    protected override void OnEnabled()
    {
        // The ring is taken while the scene loads: made and cleared at the first Play, its 16 MB held up the run's
        // first frame.
        _shared ??= new PoseRecorder();
        C_GameManager.OnGameStarted += _started ??= Begin;
        C_GameManager.OnPlayerLaunched += _launched ??= () => Mark(ReplayMarkKind.Launch, 0);
        C_GameManager.OnGameFinished += _finished ??= Finish;
        C_GameManager._checkflipnowevent += _flipped ??= v => Mark(ReplayMarkKind.Flip, v);
    }

    protected override void OnDisabled()
    {
        C_GameManager.OnGameStarted -= _started;
        C_GameManager.OnPlayerLaunched -= _launched;
        C_GameManager.OnGameFinished -= _finished;
        C_GameManager._checkflipnowevent -= _flipped;
        _recording = false;
    }

    void Begin()
    {
        var gm = C_GameManager.Instance;
        _car = gm?.playerVehicle;
        if (gm == null || _car == null || GameObject.Scene is not { } scene) return;
        _recorder = _shared ??= new PoseRecorder();
        _recorder.Clear();
        _step = 0;
        _lastCrash = _car.crashScore;
        _vehicleId = -1;
        foreach (var body in scene.Physics.Bodies)
        {
            int id = _recorder.Track(body.Transform, body.Name);
            if (body.GameObject == _car.GameObject) _vehicleId = id;
        }
        foreach (var wheel in _car.wheels)
            if (wheel.wheelModel != null) _recorder.Track(wheel.wheelModel.Transform, wheel.wheelModel.Name);
        var cam = gm.playerCamera?.cam;
        _camera = cam;
        _cameraId = cam != null ? _recorder.Track(cam.Transform, "Camera") : -1;
        _recording = true;
        _recorder.Mark(0, ReplayMarkKind.Start);
    }

    protected override void OnPhysicsStep()
    {
        if (!_recording || _recorder == null) return;
        if (_car != null && _car.crashScore != _lastCrash)
        {
            _recorder.Mark(_step, ReplayMarkKind.Impact, _car.crashScore - _lastCrash);
            _lastCrash = _car.crashScore;
        }
        // The time scale with each step lets the replay show the slow motion as the player saw it.
        _recorder.Capture(_step++, Time.TimeScale, _camera?.FieldOfView ?? 0f);
    }

    void Mark(ReplayMarkKind kind, int value)
    {
        if (_recording) _recorder?.Mark(_step, kind, value);
    }

    void Finish()
    {
        if (!_recording || _recorder == null) return;
        _recorder.Capture(_step, Time.TimeScale, _camera?.FieldOfView ?? 0f);
        _recorder.Mark(_step, ReplayMarkKind.Finish);
        _recording = false;
        // The payout is fixed just after the finish: the summary is taken on the next frame.
        _writePending = true;
    }

    protected override void OnFrame()
    {
        if (!_writePending || _recorder == null) return;
        _writePending = false;
        var gm = C_GameManager.Instance;
        var info = new ReplayInfo
        {
            Theme = GameObject.Scene?.Name ?? "",
            Vehicle = _car?.GameObject.Name ?? "",
            Seed = RandomSource.Seed,
            StepSeconds = Time.FixedDeltaTime,
            Score = gm?.score ?? 0,
            Distance = gm?.distance ?? 0f,
            CrashScore = gm?.crashScore ?? 0,
            VehicleId = Math.Max(0, _vehicleId),
            CameraId = Math.Max(0, _cameraId),
        };
        Last = (info, _recorder);
        if (RecordPath is not { } path) return;
        try
        {
            ReplayFile.Write(path, info, _recorder);
            Log.Info($"replay: {_recorder.StepCount} steps of {info.Theme} written to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"replay: could not write {path}: {e.Message}");
        }
    }
}
