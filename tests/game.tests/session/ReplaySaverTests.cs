using System.Numerics;
using Wreckfield.Game.Progress;
using Wreckfield.Game.Session;
using Wreckfield.Platform.Host;
using Wreckfield.Platform.Replay;
using Wreckfield.Platform.Store;
using Wreckfield.Tests;

namespace Wreckfield.Game.Tests.Session;

[Collection("engine")]
public sealed class ReplaySaverTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "wf-saver-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// A clip maker without a window: each picture it is asked for notes where the replay stood, and the "encoding"
    /// writes those places out, so a test sees which moments the clip holds.
    /// </summary>
    sealed class FakeCapture(Func<double> cursor) : IClipCapture
    {
        public readonly List<double> Grabbed = [];
        public int MaxWidth => 4;
        public string Extension => ".gif";
        public int FramesGrabbed => Grabbed.Count;
        float _seconds;
        public void Begin(float frameSeconds) { Grabbed.Clear(); _seconds = frameSeconds; }
        public void GrabThisFrame() => Grabbed.Add(cursor());
        public ClipFrames? TakeFrames()
        {
            if (Grabbed.Count == 0) return null;
            var f = new ClipFrames(2, 2, _seconds);
            foreach (var _ in Grabbed) f.Add(new byte[12]);
            return f;
        }
        public void Encode(ClipFrames frames, Stream output, Action<float> progress)
        {
            using var w = new StreamWriter(output, leaveOpen: true);
            w.Write(string.Join(",", Grabbed.Select(c => c.ToString("F3", System.Globalization.CultureInfo.InvariantCulture))));
            progress(1f);
        }
    }

    static (GameRig rig, C_ReplayViewer viewer, C_ReplaySaver saver) FinishedRunInReplay()
    {
        var rig = new GameRig().AtMainMenu();
        rig.Press("PlayButton");
        var gm = rig.Manager;
        // Nobody drives: the run ends by itself on the run-up.
        Assert.True(rig.FramesUntil(() => gm.finishMenu!.ActiveInHierarchy, 60 * 20));
        rig.Seconds(0.5f);
        rig.Press("ReplayButton");
        var viewer = gm.GetComponent<C_ReplayViewer>()!;
        Assert.True(viewer.IsOpen);
        return (rig, viewer, gm.GetComponent<C_ReplaySaver>()!);
    }

    [Fact]
    public void SAVE_CLIP_steps_the_held_replay_through_the_clip_frame_by_frame_and_saves_it_under_a_name_of_its_own()
    {
        var (rig, viewer, saver) = FinishedRunInReplay();
        using var _ = rig;
        // Headless there is nothing to make a clip of: the button is not offered.
        rig.Frames(2);
        Assert.False(rig.Ui.CanPress("ReplaySaveClip"));

        var capture = new FakeCapture(() => viewer.Cursor);
        C_ReplaySaver.Capture = capture;
        C_ReplaySaver.ClipFolder = () => Path.Combine(_root, "Pictures", "Wreckfield");
        C_ReplaySaver.Now = () => new DateTime(2026, 12, 25, 5, 12, 7);
        rig.Frames(40);
        var (from, to) = viewer.ClipRange(C_ReplaySaver.MaxClipSeconds);
        Assert.True(to > from);
        int coins = C_API.GetCurrency();

        rig.Press("ReplaySaveClip");
        Assert.True(saver.IsBusy);
        Assert.False(viewer.IsPlaying);
        // A press of PLAY while the clip is taken does not move it between two frames.
        rig.Frames(3);
        rig.Press("ReplayPlay");
        Assert.True(rig.FramesUntil(() => !saver.IsBusy, 2000));

        Assert.Null(saver.LastClip!.Error);
        string expected = Path.Combine(_root, "Pictures", "Wreckfield", FileName() + ".gif");
        Assert.Equal(expected, saver.LastClip.SavedPath);
        Assert.Contains("CLIP SAVED: " + expected, saver.Message);

        // One picture per 1/20 s of the run, 2.5 recorded steps apart, from the start of the range to its end.
        float perFrame = 1f / C_ReplaySaver.ClipFramesPerSecond / viewer.StepSeconds;
        int frames = (int)MathF.Floor((to - from) / perFrame) + 1;
        var held = File.ReadAllText(expected).Split(',').Select(s => double.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(frames, held.Length);
        for (int k = 0; k < frames; k++) Assert.Equal(from + k * perFrame, held[k], 2);
        Assert.True(viewer.IsOpen);
        Assert.Equal(coins, C_API.GetCurrency());

        // The same second again: the first clip stays, the second takes the next name.
        rig.Press("ReplaySaveClip");
        Assert.True(rig.FramesUntil(() => !saver.IsBusy, 2000));
        Assert.Equal(expected[..^4] + "-2.gif", saver.LastClip.SavedPath);
        Assert.Equal(frames, File.ReadAllText(expected).Split(',').Length);

        // Leaving the replay while the frames are taken drops them: nothing is saved, and the finish screen is back.
        var before = saver.LastClip;
        rig.Press("ReplaySaveClip");
        rig.Frames(2);
        rig.Press("ReplayBack");
        rig.Frames(2);
        Assert.False(saver.IsBusy);
        Assert.Same(before, saver.LastClip);
        Assert.Equal("CLIP CANCELLED", saver.Message);
        Assert.Equal(2, Directory.GetFiles(Path.GetDirectoryName(expected)!).Length);
        Assert.Equal(Vector3.One, rig.Manager.finishMenu!.Transform.LocalScale);
    }

    [Fact]
    public void A_clip_shows_the_runs_slow_motion_slowed_and_stops_at_its_longest()
    {
        // Steps 0-9 at normal speed, 10-19 at a quarter (the impact's slow motion), 20-39 normal again.
        var rec = new PoseRecorder(1 << 16, maxSteps: 64, maxTracked: 1);
        rec.AddName("car");
        for (int i = 0; i < 40; i++) Assert.True(rec.AppendStep(i, [0, 0], i is >= 10 and < 20 ? 0.25f : 1f));
        var moments = new List<double>();

        C_ReplaySaver.ClipMoments(rec, 0, 39, 2.5f, 1000, moments);
        var gaps = moments.Zip(moments.Skip(1), (a, b) => b - a).ToArray();
        Assert.Equal(2.5, gaps[0], 6);
        Assert.Contains(gaps, g => Math.Abs(g - 0.625) < 1e-6);
        Assert.Equal(0.0, moments[0]);
        Assert.InRange(moments[^1], 39 - 2.5, 39);
        // Ten slow steps take four times the frames they would at normal speed: 4 + 16 + 8, give or take the edges.
        Assert.InRange(moments.Count, 26, 30);

        C_ReplaySaver.ClipMoments(rec, 0, 39, 2.5f, 5, moments);
        Assert.Equal(5, moments.Count);
        C_ReplaySaver.ClipMoments(null, 7, 7, 2.5f, 5, moments);
        Assert.Equal([7.0], moments);
    }

    [Fact]
    public void A_pictures_folder_that_cannot_be_written_says_so_and_the_replay_goes_on()
    {
        var (rig, viewer, saver) = FinishedRunInReplay();
        using var _ = rig;
        Directory.CreateDirectory(_root);
        string inTheWay = Path.Combine(_root, "Pictures");
        File.WriteAllText(inTheWay, "a file where the folder should be");
        C_ReplaySaver.Capture = new FakeCapture(() => viewer.Cursor);
        C_ReplaySaver.ClipFolder = () => Path.Combine(inTheWay, "Wreckfield");
        rig.Frames(20);
        int coins = C_API.GetCurrency();

        rig.Press("ReplaySaveClip");
        // Said at once: no clip is taken into a folder that cannot be made.
        Assert.False(saver.IsBusy);
        Assert.Null(saver.LastClip);
        Assert.Equal($"CANNOT SAVE THE CLIP: {Path.Combine(inTheWay, "Wreckfield")} cannot be made: {inTheWay} is a file, not a folder", saver.Message);
        Assert.Equal(saver.Message, saver.messageText!.Value);
        Assert.Equal("a file where the folder should be", File.ReadAllText(inTheWay));
        Assert.Single(Directory.GetFileSystemEntries(_root));

        // The replay goes on as it was (still playing) and the button can be pressed again.
        Assert.True(viewer.IsOpen);
        Assert.True(viewer.IsPlaying);
        rig.Press("ReplayPlay");
        Assert.False(viewer.IsPlaying);
        Assert.True(rig.Ui.CanPress("ReplaySaveClip"));
        Assert.Equal(coins, C_API.GetCurrency());
    }

    [Fact]
    public void SAVE_REPLAY_keeps_the_run_as_a_file_that_opens_again_in_its_scene_and_back_is_the_main_menu()
    {
        var (rig, viewer, saver) = FinishedRunInReplay();
        using var _ = rig;
        C_ReplaySaver.ReplayFolder = Path.Combine(_root, "data", "replays");
        C_ReplaySaver.Now = () => new DateTime(2026, 12, 25, 5, 12, 7);
        var (info, recording) = C_RunRecorder.Last!.Value;
        rig.Frames(2);

        rig.Press("ReplaySaveReplay");
        string path = Path.Combine(_root, "data", "replays", FileName() + ".wfreplay");
        Assert.Equal(path, saver.LastReplayPath);
        Assert.Equal("REPLAY SAVED: " + path, saver.Message);
        rig.Press("ReplaySaveReplay");
        Assert.Equal(path[..^9] + "-2.wfreplay", saver.LastReplayPath);

        var (read, again) = ReplayFile.Read(path);
        Assert.Equal((info.Theme, info.Vehicle, info.Seed, info.Score), (read.Theme, read.Vehicle, read.Seed, read.Score));
        Assert.Equal(recording.StepCount, again.StepCount);

        // Where the run left each thing, to check the file puts them there again.
        var ends = new Vector3[again.TrackedCount];
        var rots = new Quaternion[again.TrackedCount];
        var has = new bool[again.TrackedCount];
        again.PosesAt(again.StepCount - 1, ends, rots, has);
        rig.Press("ReplayBack");
        int coins = C_API.GetCurrency();
        string saved = Prefs.GetString(ProgressKeys.SelectedVehicle, "");

        // As `--replay PATH` does in the window: the file waits for its scene, which opens straight into it.
        ReplayFromFile.Pending = (read, again, Path.GetFileName(path));
        rig.Engine.LoadScene(read.Theme);
        rig.Frames(3);
        var gm = rig.Manager;
        var fileViewer = gm.GetComponent<C_ReplayViewer>()!;
        Assert.True(fileViewer.IsOpen);
        Assert.Null(ReplayFromFile.Pending);
        Assert.All(Enumerable.Range(0, again.TrackedCount), id => Assert.NotNull(again.TransformOf(id)));
        Assert.Equal(Vector3.Zero, gm.mainMenu!.Transform.LocalScale);
        // A file's replay is already a file: no SAVE REPLAY, and nothing of a run (no finish screen behind it).
        Assert.False(rig.Ui.CanPress("ReplaySaveReplay"));
        Assert.False(gm.finishMenu!.ActiveInHierarchy);

        fileViewer.Seek(1f);
        rig.Frames(1);
        Assert.Equal(ends[read.VehicleId], gm.playerVehicle!.Transform.Position);

        rig.Press("ReplayBack");
        rig.Frames(3);
        var menu = rig.Manager;
        Assert.NotSame(gm, menu);
        Assert.True(rig.FramesUntil(() => menu.mainMenu!.ActiveInHierarchy, 200));
        Assert.Equal(Vector3.One, menu.mainMenu!.Transform.LocalScale);
        Assert.False(menu.GetComponent<C_ReplayViewer>()!.IsOpen);
        Assert.Equal(coins, C_API.GetCurrency());
        Assert.Equal(saved, Prefs.GetString(ProgressKeys.SelectedVehicle, ""));
    }

    [Fact]
    public void A_replays_folder_that_cannot_be_written_says_so()
    {
        var (rig, _, saver) = FinishedRunInReplay();
        using var __ = rig;
        Directory.CreateDirectory(_root);
        File.WriteAllText(Path.Combine(_root, "replays"), "");
        C_ReplaySaver.ReplayFolder = Path.Combine(_root, "replays");
        rig.Frames(2);
        rig.Press("ReplaySaveReplay");
        Assert.Null(saver.LastReplayPath);
        Assert.Equal($"CANNOT SAVE THE REPLAY: {Path.Combine(_root, "replays")} is a file, not a folder", saver.Message);
    }

    // The theme's own name (not its scene's) and the time the test's clock says.
    static string FileName()
    {
        string name = ClipSave.FileName(C_ReplaySaver.ThemeName("Theme1"), new DateTime(2026, 12, 25, 5, 12, 7));
        Assert.DoesNotContain("Theme1", name);
        return name;
    }
}
