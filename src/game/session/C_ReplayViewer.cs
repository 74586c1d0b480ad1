using System.Numerics;
using Wreckfield.Platform;
using Wreckfield.Platform.Input;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Render;
using Wreckfield.Platform.Replay;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;

namespace Wreckfield.Game.Session;

/// <summary>
/// Instant replay: plays a recorded run back in the scene at 1/8× to 2×, forwards or in reverse, pauses, scrubs,
/// and shows it from the recorded chase camera, a cinematic camera that cuts to the impacts, or a free orbit camera.
/// The run's slow motion plays as it happened; sparks fly and the crash sounds at the impacts as the replay passes
/// them. Game time stands still while it is open (no physics step, no animation, no payout moves): it only places
/// what was recorded, and puts everything back on leaving, so the finish screen comes back exactly as it was.
/// Sits on the game manager's object beside the <see cref="C_RunRecorder"/>.
/// </summary>
public sealed partial class C_ReplayViewer : Component
{
    /// <summary>The speeds the speed button steps through.</summary>
    public static readonly float[] Speeds = [1f, 2f, 0.125f, 0.25f, 0.5f];

    /// <summary>The replay's controls (shown while it plays).</summary>
    [Editor(Optional = true)] public GameObject? controls;

    /// <summary>The scrub bar: 0 at the start of the recording, 1 at its end.</summary>
    [Editor(Optional = true)] public Slider? scrub;

    /// <summary>Shows the speed ("1×").</summary>
    [Editor(Optional = true)] public Text? speedText;

    /// <summary>Shows PLAY or PAUSE.</summary>
    [Editor(Optional = true)] public Text? playText;

    /// <summary>Shows the camera ("CHASE").</summary>
    [Editor(Optional = true)] public Text? cameraText;

    /// <summary>Shows which way it plays (REWIND, or FORWARD while rewinding).</summary>
    [Editor(Optional = true)] public Text? rewindText;

    [NonSerialized] PoseRecorder? _rec;
    [NonSerialized] ReplayInfo? _info;
    [NonSerialized] PoseTimeline? _timeline;
    [NonSerialized] Vector3[] _pos = [], _restPos = [];
    [NonSerialized] Quaternion[] _rot = [], _restRot = [];
    [NonSerialized] bool[] _has = [], _restHas = [];
    [NonSerialized] int _index = -1, _speed, _rangeEnd = -1, _vehicleId = -1, _cameraId = -1;
    [NonSerialized] double _cursor, _scrubFrom, _scrubTo;
    [NonSerialized] bool _scrubbed, _scrubOpen, _pausedByHand;
    [NonSerialized] float _timeScale = 1f, _stepSeconds = 0.02f;
    [NonSerialized] bool _open, _playing, _reverse, _fromFinish;
    [NonSerialized] Vector3 _finishScale;
    [NonSerialized] (int index, ReplayMarkKind kind, int value)[] _marks = [];

    /// <summary>After the poses and the camera of a frame are placed, before it is drawn.</summary>
    public event Action<C_ReplayViewer>? Shown;

    /// <summary>When the replay opens (its marks are known by then).</summary>
    public event Action<C_ReplayViewer>? Opened;

    /// <summary>When the replay closes, everything put back.</summary>
    public event Action<C_ReplayViewer>? Closed;

    /// <summary>True while the replay plays or waits.</summary>
    public bool IsOpen => _open;

    /// <summary>True while it moves on by itself (either way).</summary>
    public bool IsPlaying => _playing;

    /// <summary>True while it plays backwards.</summary>
    public bool IsReversed => _reverse;

    /// <summary>The speed chosen (how fast it plays, before slow motion).</summary>
    public float Speed => Speeds[_speed];

    /// <summary>The held step shown now.</summary>
    public int StepIndex => _index;

    /// <summary>Where the replay stands, in held steps (fractional between two).</summary>
    public double Cursor => _cursor;

    /// <summary>Held steps of the recording open (0 when closed).</summary>
    public int StepCount => _open && _rec != null ? _rec.StepCount : 0;

    /// <summary>Run seconds between two held steps.</summary>
    public float StepSeconds => _stepSeconds;

    /// <summary>The recording open, or null.</summary>
    public PoseRecorder? Recording => _open ? _rec : null;

    /// <summary>What the open recording says of its run (theme, vehicle, seed, score), or null.</summary>
    public ReplayInfo? Info => _open ? _info : null;

    /// <summary>The run's moments worth finding (launch, impacts, flips, finish) as held steps, in order.</summary>
    public IReadOnlyList<(int index, ReplayMarkKind kind, int value)> Marks => _marks;

    /// <summary>Where each mark sits along the scrub bar (0 start, 1 end), with its kind.</summary>
    public IEnumerable<(float fraction, ReplayMarkKind kind)> MarkPositions
    {
        get
        {
            int last = Math.Max(1, StepCount - 1);
            foreach (var m in _marks) yield return (m.index / (float)last, m.kind);
        }
    }

    /// <summary>True when there is a finished run to show.</summary>
    public bool CanOpen
    {
        get
        {
            var gm = C_GameManager.Instance;
            var rec = GetComponent<C_RunRecorder>();
            return !_open && gm != null && !gm.gameStarted && gm.finishMenu is { ActiveInHierarchy: true }
                   && rec is { IsRecording: false, Recording.StepCount: > 0 };
        }
    }

    /// <summary>Opens the run just finished a second before the car first moves, playing at 1×, over the finish screen.</summary>
    public void Open()
    {
        if (!CanOpen) return;
        var gm = C_GameManager.Instance!;
        var recorder = GetComponent<C_RunRecorder>()!;
        var finish = gm.finishMenu!.Transform;
        _finishScale = finish.LocalScale;
        // Shrunk, not switched off: switching it off and on would slide and count its figures in again.
        finish.LocalScale = Vector3.Zero;
        _fromFinish = true;
        // The summary is taken the frame after the finish; until then, what is known already.
        _info = C_RunRecorder.Last is { } last && last.recording == recorder.Recording ? last.info : new ReplayInfo
        {
            Theme = GameObject.Scene?.Name ?? "",
            Vehicle = gm.playerVehicle?.GameObject.Name ?? "",
            Seed = RandomSource.Seed,
            StepSeconds = Time.FixedDeltaTime,
            Score = gm.score,
            Distance = gm.distance,
            CrashScore = gm.crashScore,
            VehicleId = Math.Max(0, recorder.VehicleId),
            CameraId = Math.Max(0, recorder.CameraId),
        };
        Begin(recorder.Recording!, recorder.VehicleId, recorder.CameraId, Time.FixedDeltaTime);
    }

    /// <summary>
    /// Opens a recording whose ids are bound to this scene's things (<see cref="PoseRecorder.Bind"/>), such as one
    /// read from a file; false when it is empty or a replay is already open. Closing puts the bound things back.
    /// </summary>
    public bool OpenRecording(PoseRecorder recording, ReplayInfo info)
    {
        if (_open || recording.StepCount == 0) return false;
        _fromFinish = false;
        _info = info;
        int n = recording.TrackedCount;
        int vehicle = info.VehicleId < n ? info.VehicleId : -1, camera = info.CameraId < n ? info.CameraId : -1;
        Begin(recording, vehicle, camera, info.StepSeconds);
        return true;
    }

    void Begin(PoseRecorder rec, int vehicleId, int cameraId, float stepSeconds)
    {
        _rec = rec;
        _vehicleId = vehicleId;
        _cameraId = cameraId;
        _stepSeconds = stepSeconds > 0f && float.IsFinite(stepSeconds) ? stepSeconds : 0.02f;
        _timeline = new PoseTimeline(rec);
        int n = rec.TrackedCount;
        _pos = new Vector3[n]; _rot = new Quaternion[n]; _has = new bool[n];
        _restPos = new Vector3[n]; _restRot = new Quaternion[n]; _restHas = new bool[n];
        for (int id = 0; id < n; id++)
            if (rec.TransformOf(id) is { } t) { _restPos[id] = t.Position; _restRot[id] = t.Rotation; _restHas[id] = true; }
        _timeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        ReadMarks();
        controls?.SetActive(true);
        _open = true;
        _playing = true;
        _reverse = false;
        _speed = 0;
        _rangeEnd = -1;
        _index = -1;
        _scrubbed = _scrubOpen = _pausedByHand = false;
        BeginCameras();
        BeginEffects();
        _cursor = _firstMove;
        Show();
        ShowControls();
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"replay: {rec.StepCount} steps ({rec.StepCount * _stepSeconds:F1} s of the run) from the {CameraName(_mode).ToLowerInvariant()} camera; marks {string.Join(' ', _marks.Select(m => $"{m.kind.ToString().ToLowerInvariant()}@{m.index / (float)Math.Max(1, rec.StepCount - 1):F3}"))}"));
        Opened?.Invoke(this);
    }

    /// <summary>Leaves the replay: everything back where it was, the finish screen as it was.</summary>
    public void Close()
    {
        if (!_open || _rec == null) return;
        for (int id = 0; id < _rec.TrackedCount; id++)
            if (_restHas[id] && _rec.TransformOf(id) is { } t) { t.Position = _restPos[id]; t.Rotation = _restRot[id]; }
        EndCameras();
        EndEffects();
        Time.TimeScale = _timeScale;
        if (_fromFinish && C_GameManager.Instance?.finishMenu is { } finish) finish.Transform.LocalScale = _finishScale;
        controls?.SetActive(false);
        _open = false;
        _playing = false;
        _fromFinish = false;
        _timeline = null;
        Closed?.Invoke(this);
    }

    /// <summary>Plays or pauses; at the end plays again from where it opened; rewound to the start, plays forwards.</summary>
    public void TogglePlay()
    {
        if (!_open || _rec == null) return;
        if (!_playing)
        {
            if (!_reverse && _index >= _rec.StepCount - 1) Jump(_firstMove);
            else if (_reverse && _cursor <= 0) _reverse = false;
        }
        _playing = !_playing;
        _pausedByHand = !_playing;
        _rangeEnd = -1;
        ShowControls();
    }

    /// <summary>Plays (from where it stands, the way it was going) or holds still.</summary>
    public void SetPlaying(bool playing)
    {
        if (!_open || _playing == playing) return;
        _playing = playing;
        _rangeEnd = -1;
        ShowControls();
    }

    /// <summary>Plays backwards (playing on if paused); pressed again while rewinding, plays forwards again.</summary>
    public void Rewind()
    {
        if (!_open) return;
        _reverse = !_reverse;
        _playing = true;
        _rangeEnd = -1;
        ShowControls();
    }

    /// <summary>The next of the speeds.</summary>
    public void NextSpeed()
    {
        _speed = (_speed + 1) % Speeds.Length;
        ShowControls();
    }

    /// <summary>Chooses a speed from <see cref="Speeds"/> (the nearest one).</summary>
    public void SetSpeed(float speed)
    {
        int best = 0;
        for (int i = 1; i < Speeds.Length; i++)
            if (MathF.Abs(Speeds[i] - speed) < MathF.Abs(Speeds[best] - speed)) best = i;
        _speed = best;
        ShowControls();
    }

    /// <summary>Jumps to a fraction of the recording (0 start, 1 end).</summary>
    public void Seek(float fraction)
    {
        if (!_open || _rec == null || _rec.StepCount == 0 || !float.IsFinite(fraction)) return;
        // The scrub bar's way in: the player's own moves, remembered for a clip. A scrub lasts until the replay
        // plays on by itself.
        if (!_scrubOpen) { _scrubFrom = _cursor; _scrubOpen = true; }
        _scrubbed = true;
        Jump(Math.Clamp(fraction, 0f, 1f) * (_rec.StepCount - 1));
        _scrubTo = _cursor;
    }

    /// <summary>Jumps to held step <paramref name="index"/> (clamped).</summary>
    public void SeekStep(int index)
    {
        if (!_open || _rec == null || _rec.StepCount == 0) return;
        Jump(Math.Clamp(index, 0, _rec.StepCount - 1));
    }

    /// <summary>Jumps to a point between held steps (a clip's frames fall between them); clamped.</summary>
    public void SeekTo(double cursor)
    {
        if (!_open || _rec == null || _rec.StepCount == 0 || !double.IsFinite(cursor)) return;
        Jump(Math.Clamp(cursor, 0, _rec.StepCount - 1));
    }

    /// <summary>Plays held steps <paramref name="from"/> to <paramref name="to"/> once at <paramref name="speed"/>, then pauses at <paramref name="to"/>.</summary>
    public void PlayRange(int from, int to, float speed)
    {
        if (!_open || _rec == null || _rec.StepCount == 0) return;
        int last = _rec.StepCount - 1;
        from = Math.Clamp(from, 0, last);
        to = Math.Clamp(to, 0, last);
        SetSpeed(speed);
        _reverse = to < from;
        Jump(from);
        _rangeEnd = to;
        _playing = true;
        ShowControls();
    }

    /// <summary>
    /// A stretch worth a clip, at most <paramref name="maxSeconds"/> of the run. Once the player has moved the
    /// replay by hand away from its end: the stretch they scrubbed over (from its earlier end on), or, for a short
    /// scrub or a pause, the seconds up to where it stands. Otherwise round the last impact (from a little before
    /// it), or, with none, the seconds up to where the replay stands.
    /// </summary>
    public (int from, int to) ClipRange(float maxSeconds)
    {
        if (!_open || _rec == null || _rec.StepCount == 0) return (0, 0);
        int last = _rec.StepCount - 1;
        int span = Math.Max(1, (int)(Math.Max(0.1f, maxSeconds) / _stepSeconds));
        int here = Math.Clamp(_index, 0, last);
        if ((_scrubbed || _pausedByHand) && here < last)
        {
            int a = (int)Math.Floor(Math.Min(_scrubFrom, _scrubTo)), b = (int)Math.Ceiling(Math.Max(_scrubFrom, _scrubTo));
            if (_scrubbed && (b - a) * _stepSeconds >= 1f) return (Math.Clamp(a, 0, last), Math.Clamp(Math.Min(b, a + span), 0, last));
            return (Math.Max(0, here - span), here);
        }
        for (int i = _marks.Length - 1; i >= 0; i--)
        {
            if (_marks[i].kind != ReplayMarkKind.Impact) continue;
            int from = Math.Max(0, _marks[i].index - (int)(1.5f / _stepSeconds));
            return (from, Math.Min(last, from + span));
        }
        return (Math.Max(0, here - span), here);
    }

    protected override void OnFrame()
    {
        if (!_open)
        {
            if (Input.GetKeyDown(Key.R) && CanOpen) Open();
            return;
        }
        if (_rec == null) return;
        // Escape and the controller's B go back through the replay's focus scope, as on every other screen.
        if (Input.GetKeyDown(Key.C) || Input.GetGamepadButtonDown(GamepadButton.Y)) NextCamera();
        if (Input.GetKeyDown(Key.R) || Input.GetGamepadButtonDown(GamepadButton.LeftBumper)) Rewind();
        if (Input.GetKeyDown(Key.P) || Input.GetGamepadButtonDown(GamepadButton.X)) TogglePlay();
        if (Input.GetKeyDown(Key.Period) || Input.GetGamepadButtonDown(GamepadButton.RightBumper)) NextSpeed();
        if (_mode == ReplayCameraMode.Orbit) SteerOrbit();
        double before = _cursor;
        // While the player holds the scrub bar's knob, the replay waits for them: it does not pull the knob away.
        if (_playing && !HoldingScrub()) Advance();
        Show();
        if (_cursor < before) ClearRunParticles();
        PassMarks(before, _cursor);
        UpdateEffectsClock();
    }

    protected override void OnDisabled() => Close();

    [NonSerialized] bool _scrubHeld;

    bool HoldingScrub()
    {
        if (scrub == null || !Input.GetMouseButton(0)) return _scrubHeld = false;
        if (Input.GetMouseButtonDown(0))
        {
            var hit = GameObject.Engine?.GetSystem<UISystem>()?.Raycast(Input.State.PointerPosition)?.Transform;
            while (hit != null && hit != scrub.Transform) hit = hit.Parent;
            _scrubHeld = hit != null;
        }
        return _scrubHeld;
    }

    void Advance()
    {
        _scrubOpen = false;
        int last = _rec!.StepCount - 1;
        double realLeft = Math.Min(Time.UnscaledDeltaTime, 0.1f) * Speed;
        // Walks step by step, each at its own length, so a slow-motion stretch plays slow and the rest does not.
        while (realLeft > 0)
        {
            int i = (int)Math.Floor(_cursor);
            if (_reverse && _cursor - i < 1e-9 && i > 0) i--;
            // The run's own slow motion, or the cinematic camera's at an impact: the slower of the two, not both.
            double perStep = _stepSeconds / Math.Min(_rec.ScaleAt(i), CameraRate(_cursor));
            double edge = _reverse ? _cursor - i : i + 1 - _cursor;
            if (edge <= 1e-12) edge = 1;
            double stepsLeft = realLeft / perStep;
            double move = Math.Min(stepsLeft, edge);
            _cursor += _reverse ? -move : move;
            realLeft -= move * perStep;
            if (_rangeEnd >= 0 && (_reverse ? _cursor <= _rangeEnd : _cursor >= _rangeEnd)) { _cursor = _rangeEnd; Stop(); return; }
            if (_cursor >= last) { _cursor = last; Stop(); return; }
            if (_cursor <= 0 && _reverse) { _cursor = 0; Stop(); return; }
        }
    }

    void Stop()
    {
        _playing = false;
        _rangeEnd = -1;
        ShowControls();
    }

    void Jump(double cursor)
    {
        if (cursor < _cursor) ClearRunParticles();
        _cursor = cursor;
        Show();
    }

    // Places what was recorded at the cursor, and the camera.
    void Show()
    {
        if (_rec == null || _timeline == null) return;
        _timeline.Sample(_cursor, _pos, _rot, _has);
        _index = (int)Math.Floor(_cursor);
        for (int id = 0; id < _rec.TrackedCount; id++)
        {
            if (!_has[id] || id == _cameraId || _rec.TransformOf(id) is not { } t) continue;
            t.Position = _pos[id];
            t.Rotation = _rot[id];
        }
        PlaceCamera();
        scrub?.SetValueWithoutNotify(_rec.StepCount > 1 ? (float)(_cursor / (_rec.StepCount - 1)) : 0f);
        Shown?.Invoke(this);
    }

    void ReadMarks()
    {
        var rec = _rec!;
        var list = new List<(int, ReplayMarkKind, int)>();
        for (int i = 0; i < rec.MarkCount; i++)
        {
            var m = rec.MarkAt(i);
            if (m.Kind == ReplayMarkKind.Start) continue;
            list.Add((IndexOfStep(rec, m.Step), m.Kind, m.Value));
        }
        _marks = list.ToArray();
    }

    /// <summary>The first held step at or after recorded step number <paramref name="step"/>.</summary>
    static int IndexOfStep(PoseRecorder rec, long step)
    {
        int lo = 0, hi = rec.StepCount - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (rec.StepAt(mid) < step) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    void ShowControls()
    {
        if (speedText != null) speedText.Value = Speed switch { 0.125f => "1/8×", 0.25f => "1/4×", 0.5f => "1/2×", 2f => "2×", _ => "1×" };
        if (playText != null) playText.Value = _playing ? "PAUSE" : "PLAY";
        if (rewindText != null) rewindText.Value = _reverse ? "FORWARD" : "REWIND";
        if (cameraText != null) cameraText.Value = CameraName(_mode);
    }
}
