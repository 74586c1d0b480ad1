using System.Globalization;
using Wreckfield.Platform;
using Wreckfield.Platform.Host;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Replay;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.Store;
using Wreckfield.Platform.UI;

namespace Wreckfield.Game.Session;

/// <summary>
/// The replay's SAVE CLIP and SAVE REPLAY. A clip is the last impact (or, with none, the seconds up to where the
/// replay stands), at most <see cref="MaxClipSeconds"/>, at <see cref="ClipFramesPerSecond"/>: the replay is held
/// and stepped to each clip frame's moment in turn, one frame drawn per clip frame, so the clip plays smoothly
/// whatever the window's own frame rate; then the frames are encoded off the frame loop while the replay goes
/// on. Both files go under a name of their own (theme and time) and never over another file; a folder that cannot
/// be written says so on screen and in the log, and nothing else changes. Sits beside the
/// <see cref="C_ReplayViewer"/>.
/// </summary>
public sealed class C_ReplaySaver : Component
{
    public const float MaxClipSeconds = 10f;
    public const int ClipFramesPerSecond = 20;

    /// <summary>How long a message stays up, in real seconds.</summary>
    public const float MessageSeconds = 6f;

    /// <summary>Ending of saved replay files.</summary>
    public const string ReplayExtension = ".wfreplay";

    /// <summary>The window's clip maker (null headless: no clips, and the button is not offered).</summary>
    public static IClipCapture? Capture;

    /// <summary>Where clips go (the pictures folder's Wreckfield folder unless a test says otherwise).</summary>
    public static Func<string> ClipFolder = PicturesFolder.ClipFolder;

    /// <summary>Where saved replays go: the data folder's replays folder, set once the data folder is known (null: no SAVE REPLAY).</summary>
    public static string? ReplayFolder;

    /// <summary>A theme's name for files, from its scene's name.</summary>
    public static Func<string, string> ThemeName = scene => scene;

    /// <summary>The clock that names files.</summary>
    public static Func<DateTime> Now = () => DateTime.Now;

    /// <summary>Puts the statics back (tests and a clean start).</summary>
    public static void ResetStatics()
    {
        Capture = null;
        ClipFolder = PicturesFolder.ClipFolder;
        ReplayFolder = null;
        ThemeName = scene => scene;
        Now = () => DateTime.Now;
    }

    [Editor(Optional = true)] public GameObject? saveClipButton;
    [Editor(Optional = true)] public GameObject? saveReplayButton;

    /// <summary>The progress bar's object (shown while a clip is made) and its fill.</summary>
    [Editor(Optional = true)] public GameObject? progressObject;
    [Editor(Optional = true)] public Image? progressFill;
    [Editor(Optional = true)] public Text? progressText;

    /// <summary>Says where a file went, or why it could not go.</summary>
    [Editor(Optional = true)] public Text? messageText;

    /// <summary>What holds the message (shown only while there is one).</summary>
    [Editor(Optional = true)] public GameObject? messageObject;

    enum Stage { Idle, Capturing, Encoding }

    [NonSerialized] Stage _stage;
    [NonSerialized] int _frames, _next;
    [NonSerialized] float _messageLeft;
    [NonSerialized] readonly List<double> _moments = [];
    [NonSerialized] ClipSave? _save;
    [NonSerialized] string _message = "", _folder = "";
    [NonSerialized] bool _lookedForFile;

    C_ReplayViewer? Viewer => GetComponent<C_ReplayViewer>();

    /// <summary>True while a clip is being made (captured or encoded).</summary>
    public bool IsBusy => _stage != Stage.Idle;

    /// <summary>The last message shown (where a file went, or why not).</summary>
    public string Message => _message;

    /// <summary>The save in progress or the last one finished.</summary>
    public ClipSave? LastClip => _save;

    /// <summary>Where the last replay was saved.</summary>
    public string? LastReplayPath { get; private set; }

    /// <summary>A clip can be made now: a window to draw it, a replay open, and no clip already in the making.</summary>
    public bool CanSaveClip => Capture != null && Viewer is { IsOpen: true, StepCount: > 1 } && _stage == Stage.Idle;

    /// <summary>The replay open is the run just finished, which can be kept as a file.</summary>
    public bool CanSaveReplay =>
        Viewer is { IsOpen: true } v && C_RunRecorder.Last is { } last && ReferenceEquals(last.recording, v.Recording) && ReplayFolder != null;

    /// <summary>Starts a clip of what the viewer offers (<see cref="C_ReplayViewer.ClipRange"/>: the scrubbed stretch, else the last impact).</summary>
    public void SaveClip()
    {
        if (!CanSaveClip) return;
        var viewer = Viewer!;
        // A folder that cannot be made is said at once, not after the player has watched the clip being taken.
        string folder = ClipFolder();
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            string why = ClipSave.Describe(folder, e);
            Log.Warning($"cannot save the clip: {why}");
            Say($"CANNOT SAVE THE CLIP: {why}");
            return;
        }
        _folder = folder;
        var (from, to) = viewer.ClipRange(MaxClipSeconds);
        float frameSeconds = 1f / ClipFramesPerSecond;
        ClipMoments(viewer.Recording, from, to, frameSeconds / Math.Max(viewer.StepSeconds, 1e-3f), (int)(MaxClipSeconds * ClipFramesPerSecond) + 1, _moments);
        _frames = _moments.Count;
        _next = 0;
        viewer.SetPlaying(false);
        Capture!.Begin(frameSeconds);
        _stage = Stage.Capturing;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"clip: {_frames} frames of steps {from}..{to} ({(to - from) * viewer.StepSeconds:F1} s)"));
        ShowProgress();
    }

    /// <summary>
    /// Where in the recording (in held steps, between them too) each clip frame stands, from <paramref name="from"/>
    /// to <paramref name="to"/>, <paramref name="stepsPerFrame"/> apart at normal speed. Where the run went in slow
    /// motion the frames stand closer, so the clip shows it slowed as the player saw it. At most
    /// <paramref name="maxFrames"/>.
    /// </summary>
    public static void ClipMoments(PoseRecorder? recording, int from, int to, float stepsPerFrame, int maxFrames, List<double> moments)
    {
        moments.Clear();
        int last = Math.Max(0, (recording?.StepCount ?? to + 1) - 1);
        for (double at = from; at <= to + 1e-6 && moments.Count < maxFrames;)
        {
            moments.Add(at);
            float scale = recording != null ? recording.ScaleAt(Math.Clamp((int)at, 0, last)) : 1f;
            at += stepsPerFrame * Math.Clamp(scale, 0.05f, 1f);
        }
        if (moments.Count == 0) moments.Add(from);
    }

    /// <summary>Writes the run just finished as a replay file into the data folder's replays folder.</summary>
    public void SaveReplay()
    {
        if (!CanSaveReplay) return;
        var (info, recording) = C_RunRecorder.Last!.Value;
        string folder = ReplayFolder!;
        string name = ClipSave.FileName(ThemeName(info.Theme), Now());
        try
        {
            Directory.CreateDirectory(folder);
            // The data folder is this game's alone (it holds the lock), so a free name stays free until written.
            string path = Path.Combine(folder, name + ReplayExtension);
            for (int n = 2; File.Exists(path) || Directory.Exists(path); n++) path = Path.Combine(folder, $"{name}-{n}{ReplayExtension}");
            ReplayFile.Write(path, info, recording);
            LastReplayPath = path;
            Log.Info($"replay saved: {path}");
            Say($"REPLAY SAVED: {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            string why = ClipSave.Describe(folder, e);
            Log.Warning($"cannot save the replay: {why}");
            Say($"CANNOT SAVE THE REPLAY: {why}");
        }
    }

    protected override void OnFrame()
    {
        var viewer = Viewer;
        // A replay file from the command line opens once its scene is up (the garage has made the vehicles).
        if (!_lookedForFile && viewer != null)
        {
            _lookedForFile = true;
            ReplayFromFile.TryOpen(viewer);
        }
        switch (_stage)
        {
            case Stage.Capturing: Capturing(viewer); break;
            case Stage.Encoding: Encoding(); break;
        }
        if (_messageLeft > 0f)
        {
            _messageLeft -= Time.UnscaledDeltaTime;
            if (_messageLeft <= 0f)
            {
                messageText?.Value = "";
                messageObject?.SetActive(false);
            }
        }
        saveClipButton?.SetActive(Capture != null && viewer is { IsOpen: true });
        saveReplayButton?.SetActive(CanSaveReplay);
        if (saveClipButton?.GetComponent<Button>() is { } clip) clip.Interactable = _stage == Stage.Idle;
    }

    void Capturing(C_ReplayViewer? viewer)
    {
        var capture = Capture;
        if (capture == null || viewer is not { IsOpen: true })
        {
            capture?.TakeFrames();
            _stage = Stage.Idle;
            progressObject?.SetActive(false);
            Say("CLIP CANCELLED");
            Log.Info("clip: cancelled (the replay closed)");
            return;
        }
        if (_next >= _frames)
        {
            var frames = capture.TakeFrames();
            if (frames == null || frames.Pictures.Count == 0)
            {
                _stage = Stage.Idle;
                progressObject?.SetActive(false);
                Say("CANNOT SAVE THE CLIP: no picture could be taken");
                Log.Warning("clip: no picture could be taken");
                return;
            }
            string folder = _folder;
            string name = ClipSave.FileName(ThemeName(GameObject.Scene?.Name ?? ""), Now());
            // The frames (up to some 130 MB) are let go as the encoder takes them, not kept for as long as the save is.
            ClipFrames? pending = frames;
            _save = ClipSave.Start("clip", folder, name, capture.Extension, (stream, progress) =>
            {
                var taken = Interlocked.Exchange(ref pending, null);
                if (taken != null) capture.Encode(taken, stream, progress);
            });
            _stage = Stage.Encoding;
            ShowProgress();
            return;
        }
        // Held for the clip: a press of PLAY meanwhile would move it between two clip frames.
        viewer.SetPlaying(false);
        viewer.SeekTo(_moments[_next]);
        capture.GrabThisFrame();
        _next++;
        ShowProgress();
    }

    void Encoding()
    {
        var save = _save;
        if (save == null) { _stage = Stage.Idle; return; }
        ShowProgress();
        if (!save.IsDone) return;
        _stage = Stage.Idle;
        progressObject?.SetActive(false);
        // The save logged its own end.
        Say(save.SavedPath is { } path ? $"CLIP SAVED: {path}" : $"CANNOT SAVE THE CLIP: {save.Error ?? "it could not be made"}");
    }

    void ShowProgress()
    {
        progressObject?.SetActive(true);
        // The first half is taking the pictures, the second encoding them.
        float done = _stage == Stage.Capturing
            ? 0.5f * _next / Math.Max(1, _frames)
            : 0.5f + 0.5f * (_save?.Progress ?? 0f);
        progressFill?.FillAmount = done;
        progressText?.Value = _stage == Stage.Capturing
            ? string.Create(CultureInfo.InvariantCulture, $"TAKING THE CLIP {_next}/{_frames}")
            : string.Create(CultureInfo.InvariantCulture, $"SAVING THE CLIP {(int)(100f * (_save?.Progress ?? 0f))} %");
    }

    void Say(string message)
    {
        _message = message;
        _messageLeft = MessageSeconds;
        messageText?.Value = message;
        messageObject?.SetActive(true);
    }

    protected override void OnDisabled()
    {
        // A clip half taken goes with the scene; one already encoding finishes on its own and logs where it went.
        if (_stage == Stage.Capturing) Capture?.TakeFrames();
        _stage = Stage.Idle;
    }
}
