using System.Numerics;
using Wreckfield.Platform;
using Wreckfield.Platform.Input;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Replay;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;

namespace Wreckfield.Game.Session;

/// <summary>
/// Instant replay on the finish screen: plays the run just recorded back in the scene at 1/8× to 2×, pauses,
/// scrubs, and goes back to the finish screen exactly as it was. Game time stands still while it plays (no physics
/// step, no animation, no payout moves): it only places what was recorded, and puts everything back on leaving.
/// Sits on the game manager's object beside the <see cref="C_RunRecorder"/>.
/// </summary>
public sealed class C_ReplayViewer : Component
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

    [NonSerialized] PoseRecorder? _rec;
    [NonSerialized] Vector3[] _pos = [], _restPos = [];
    [NonSerialized] Quaternion[] _rot = [], _restRot = [];
    [NonSerialized] bool[] _has = [];
    [NonSerialized] int _index = -1, _speed;
    [NonSerialized] float _cursor, _timeScale = 1f;
    [NonSerialized] bool _open, _playing;
    [NonSerialized] Vector3 _finishScale;

    /// <summary>True while the replay plays or waits.</summary>
    public bool IsOpen => _open;

    /// <summary>True while it moves on by itself.</summary>
    public bool IsPlaying => _playing;

    /// <summary>The speed now.</summary>
    public float Speed => Speeds[_speed];

    /// <summary>The held step shown now.</summary>
    public int StepIndex => _index;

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

    /// <summary>Opens the replay at the start of the run, playing at 1×.</summary>
    public void Open()
    {
        if (!CanOpen) return;
        var gm = C_GameManager.Instance!;
        _rec = GetComponent<C_RunRecorder>()!.Recording!;
        int n = _rec.TrackedCount;
        _pos = new Vector3[n]; _rot = new Quaternion[n]; _has = new bool[n];
        _restPos = new Vector3[n]; _restRot = new Quaternion[n];
        for (int id = 0; id < n; id++)
            if (_rec.TransformOf(id) is { } t) { _restPos[id] = t.Position; _restRot[id] = t.Rotation; }
        _timeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        var finish = gm.finishMenu!.Transform;
        _finishScale = finish.LocalScale;
        // Shrunk, not switched off: switching it off and on would slide and count its figures in again.
        finish.LocalScale = Vector3.Zero;
        controls?.SetActive(true);
        _open = true;
        _playing = true;
        _speed = 0;
        Seek(0f);
        ShowControls();
    }

    /// <summary>Leaves the replay: everything back where the run left it, the finish screen as it was.</summary>
    public void Close()
    {
        if (!_open || _rec == null) return;
        for (int id = 0; id < _rec.TrackedCount; id++)
            if (_rec.TransformOf(id) is { } t) { t.Position = _restPos[id]; t.Rotation = _restRot[id]; }
        Time.TimeScale = _timeScale;
        if (C_GameManager.Instance?.finishMenu is { } finish) finish.Transform.LocalScale = _finishScale;
        controls?.SetActive(false);
        _open = false;
        _playing = false;
    }

    /// <summary>Plays or pauses; at the end, plays again from the start.</summary>
    public void TogglePlay()
    {
        if (!_open || _rec == null) return;
        if (!_playing && _index >= _rec.StepCount - 1) Seek(0f);
        _playing = !_playing;
        ShowControls();
    }

    /// <summary>The next of the speeds.</summary>
    public void NextSpeed()
    {
        _speed = (_speed + 1) % Speeds.Length;
        ShowControls();
    }

    /// <summary>Jumps to a fraction of the recording (0 start, 1 end).</summary>
    public void Seek(float fraction)
    {
        if (_rec == null || _rec.StepCount == 0) return;
        _cursor = Math.Clamp(fraction, 0f, 1f) * (_rec.StepCount - 1);
        Show((int)_cursor, jumped: true);
    }

    protected override void OnFrame()
    {
        if (!_open)
        {
            if (Input.GetKeyDown(Key.R) && CanOpen) Open();
            return;
        }
        if (_rec == null) return;
        if (Input.GetKeyDown(Key.Escape)) { Close(); return; }
        if (!_playing) return;
        _cursor += Math.Min(Time.UnscaledDeltaTime, 0.1f) * Speed / Math.Max(Time.FixedDeltaTime, 1e-3f);
        if (_cursor >= _rec.StepCount - 1)
        {
            _cursor = _rec.StepCount - 1;
            _playing = false;
            ShowControls();
        }
        Show((int)_cursor, jumped: false);
    }

    protected override void OnDisabled() => Close();

    void Show(int index, bool jumped)
    {
        if (_rec == null) return;
        if (jumped || index < _index) _rec.PosesAt(index, _pos, _rot, _has);
        else for (int i = _index + 1; i <= index; i++) _rec.Apply(i, _pos, _rot, _has);
        _index = index;
        for (int id = 0; id < _rec.TrackedCount; id++)
        {
            if (!_has[id] || _rec.TransformOf(id) is not { } t) continue;
            t.Position = _pos[id];
            t.Rotation = _rot[id];
        }
        scrub?.SetValueWithoutNotify(_rec.StepCount > 1 ? index / (float)(_rec.StepCount - 1) : 0f);
    }

    void ShowControls()
    {
        if (speedText != null) speedText.Value = Speed switch { 0.125f => "1/8×", 0.25f => "1/4×", 0.5f => "1/2×", 2f => "2×", _ => "1×" };
        if (playText != null) playText.Value = _playing ? "PAUSE" : "PLAY";
    }
}
