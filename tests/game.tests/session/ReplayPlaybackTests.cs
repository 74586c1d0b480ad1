using System.Numerics;
using Wreckfield.Content.Screens;
using Wreckfield.Game.Level;
using Wreckfield.Game.Session;
using Wreckfield.Platform.Audio;
using Wreckfield.Platform.Input;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Physics;
using Wreckfield.Platform.Render;
using Wreckfield.Platform.Replay;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.UI;

namespace Wreckfield.Game.Tests.Session;

/// <summary>The replay's cameras, rewind, marks, slow motion and effects, on a driven run and on a made-up recording.</summary>
[Collection("engine")]
public sealed class ReplayPlaybackTests
{
    static ScriptedInput InputOf(GameRig rig) => (ScriptedInput)rig.Engine.GetSystem<InputSystem>()!.Source;

    static void Tap(GameRig rig, Key key) { InputOf(rig).TapKey(key); rig.Frames(2); }

    static float LooksAt(Transform camera, Vector3 target) => Vector3.Dot(camera.Forward, Vector3.Normalize(target - camera.Position));

    [Fact]
    public void A_driven_run_plays_from_each_camera_with_its_moments_on_the_bar_rewinds_to_the_start_and_B_closes_it()
    {
        using var rig = new GameRig().AtMainMenu();
        var gm = rig.Manager;
        rig.Press("PlayButton");
        rig.Seconds(2f); // the player waits on the start line first
        InputOf(rig).SetKey(Key.Up, true);
        Assert.True(rig.FramesUntil(() => gm.playerVehicle?.isControllable == false, 1200), "the car never launched");
        InputOf(rig).SetKey(Key.Up, false);
        Assert.True(rig.FramesUntil(() => gm.finishMenu!.ActiveInHierarchy, 3600), "the run never finished");
        rig.Seconds(0.5f);
        var viewer = gm.GetComponent<C_ReplayViewer>()!;
        var recorder = gm.GetComponent<C_RunRecorder>()!;
        var rec = recorder.Recording!;
        var car = gm.playerVehicle!.Transform;
        var cam = rec.TransformOf(recorder.CameraId)!;
        Vector3 carAt = car.Position, camAt = cam.Position;
        var finishScale = gm.finishMenu!.Transform.LocalScale;

        rig.Press("ReplayButton");
        Assert.True(viewer.IsOpen);
        // It opens a second before the car first moves, not on the seconds it stood waiting.
        var p0 = new Vector3[rec.TrackedCount];
        var pAt = new Vector3[rec.TrackedCount];
        var r0 = new Quaternion[rec.TrackedCount];
        var h0 = new bool[rec.TrackedCount];
        rec.PosesAt(0, p0, r0, h0);
        rec.PosesAt(viewer.FirstMoveIndex + 50, pAt, r0, h0);
        Assert.InRange(viewer.FirstMoveIndex, 40, 120);
        Assert.InRange(viewer.StepIndex, viewer.FirstMoveIndex, viewer.FirstMoveIndex + 8);
        Assert.True(Vector3.Distance(p0[recorder.VehicleId], pAt[recorder.VehicleId]) > 0.05f, "the car had not moved a second after its first move");
        rec.PosesAt(viewer.FirstMoveIndex + 40, pAt, r0, h0);
        Assert.True(Vector3.Distance(p0[recorder.VehicleId], pAt[recorder.VehicleId]) < 0.05f, "the car moved earlier than the replay says");

        // The moments, each where its step is along the bar.
        var marks = viewer.Marks;
        var launch = Assert.Single(marks, m => m.kind == ReplayMarkKind.Launch);
        Assert.Contains(marks, m => m.kind == ReplayMarkKind.Impact);
        Assert.Equal(ReplayMarkKind.Finish, marks[^1].kind);
        Assert.Equal(rec.StepCount - 1, marks[^1].index);
        long launchStep = Enumerable.Range(0, rec.MarkCount).Select(rec.MarkAt).Single(m => m.Kind == ReplayMarkKind.Launch).Step;
        Assert.Equal(launchStep, rec.StepAt(launch.index));
        rig.Frames(1);
        var bar = rig.Engine.FindObject("ReplayScrub")!.GetComponent<RectTransform>()!.ScreenRect;
        var ticks = rig.Engine.FindObject(ReplayScreen.MarksName)!.Transform.Children
            .Where(c => c.GameObject.Name.StartsWith("ReplayMark", StringComparison.Ordinal) && !c.GameObject.Name.StartsWith("ReplayMarkIcon", StringComparison.Ordinal))
            .Select(c => c.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center.X).ToList();
        Assert.Equal(marks.Count, ticks.Count);
        var fractions = viewer.MarkPositions.ToList();
        for (int i = 0; i < ticks.Count; i++)
        {
            Assert.Equal(marks[i].index / (float)(rec.StepCount - 1), fractions[i].fraction, 5);
            Assert.InRange(ticks[i], bar.X + fractions[i].fraction * bar.Width - 2f, bar.X + fractions[i].fraction * bar.Width + 2f);
        }

        // The keyboard reaches every button of the bar, starting from PLAY.
        var focus = rig.Engine.GetSystem<UIFocus>()!;
        var reached = new HashSet<string>();
        for (int i = 0; i < 8; i++) { Tap(rig, Key.Tab); reached.Add(focus.Focused?.GameObject.Name ?? "-"); }
        Assert.Superset(new HashSet<string> { "ReplayBack", "ReplayPlay", "ReplayRewind", "ReplaySpeed", "ReplayCamera", "ReplayScrub" }, reached);

        // Chase: the camera as recorded at the step shown.
        viewer.SeekStep(launch.index);
        var pos = new Vector3[rec.TrackedCount];
        var rot = new Quaternion[rec.TrackedCount];
        var has = new bool[rec.TrackedCount];
        rec.PosesAt(launch.index, pos, rot, has);
        Assert.Equal(ReplayCameraMode.Chase, viewer.CameraMode);
        Assert.True(Vector3.Distance(pos[recorder.CameraId], cam.Position) < 1e-3f);

        // Cinematic: trackside at the launch, low and close at the first impact, the car in view each time.
        Tap(rig, Key.C);
        Assert.Equal(ReplayCameraMode.Cinematic, viewer.CameraMode);
        Assert.Equal("CINEMA", viewer.cameraText!.Value);
        TogglePaused(rig, viewer);
        viewer.SeekStep(launch.index);
        var director = viewer.Director!;
        Assert.Equal(ReplayShotKind.Trackside, director.Shots[director.ShotAt(launch.index)].Kind);
        Assert.True(LooksAt(cam, car.Position) > 0.97f);
        int hit = marks.First(m => m.kind == ReplayMarkKind.Impact && m.index > launch.index + 60).index;
        viewer.SeekStep(hit);
        Assert.Equal(ReplayShotKind.Impact, director.Shots[director.ShotAt(hit)].Kind);
        Assert.True(LooksAt(cam, car.Position) > 0.97f);
        Assert.InRange(Vector3.Distance(cam.Position, car.Position), 2f, 12f);

        // Orbit, then round to the chase camera again.
        Tap(rig, Key.C);
        Assert.Equal(ReplayCameraMode.Orbit, viewer.CameraMode);
        Assert.True(LooksAt(cam, car.Position + Vector3.UnitY * 0.5f) > 0.999f);
        Tap(rig, Key.C);
        Assert.Equal(ReplayCameraMode.Chase, viewer.CameraMode);

        // Rewind from the middle plays back to the first step and stops there.
        viewer.Seek(0.5f);
        rig.Press("ReplayRewind");
        Assert.True(viewer.IsReversed && viewer.IsPlaying);
        Assert.True(rig.FramesUntil(() => !viewer.IsPlaying, 60 * 30), "the rewind never reached the start");
        Assert.Equal(0, viewer.StepIndex);
        Assert.Equal(0.0, viewer.Cursor);
        Assert.Equal("PLAY", viewer.playText!.Value);

        // The controller's B closes it like Escape: all back as the run left it.
        // Game time runs again from that frame on (the camera circles the wreck): look as it closes.
        (Vector3 car, Vector3 cam)? atClose = null;
        viewer.Closed += _ => atClose = (car.Position, cam.Position);
        InputOf(rig).SetGamepadButton(GamepadButton.B, true);
        rig.Frames(1);
        Assert.False(viewer.IsOpen);
        Assert.NotNull(atClose);
        // Put back through the recording's stored poses: equal to a rounding of the last float digit.
        Assert.True(Vector3.Distance(carAt, atClose.Value.car) < 1e-4f, $"the car is at {atClose.Value.car}, not {carAt}");
        Assert.True(Vector3.Distance(camAt, atClose.Value.cam) < 1e-4f, $"the camera is at {atClose.Value.cam}, not {camAt}");
        Assert.Equal(finishScale, gm.finishMenu.Transform.LocalScale);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(rig.Engine.GetSystem<ParticleSystemUpdater>()!.RealTimeRate);
    }

    static void TogglePaused(GameRig rig, C_ReplayViewer viewer)
    {
        if (viewer.IsPlaying) rig.Press("ReplayPlay");
        Assert.False(viewer.IsPlaying);
    }

    // 200 steps of a car driving up the course at 10 m/s; steps 100 to 119 in slow motion at 0.25, an impact at 110.
    static (PoseRecorder rec, ReplayInfo info) MadeUpRun(Transform car)
    {
        var rec = new PoseRecorder(1 << 20, maxSteps: 512, maxTracked: 2);
        var stand = GameObject.CreateTemplate("stand-in").Transform;
        rec.Track(stand, "car");
        rec.AddName("Camera");
        Vector3 start = car.Position;
        for (int s = 0; s < 200; s++)
        {
            stand.Position = start + new Vector3(0f, 0f, s * 0.2f);
            if (s == 110) rec.Mark(s, ReplayMarkKind.Impact, 40);
            rec.Capture(s, s is >= 100 and < 120 ? 0.25f : 1f, 60f);
        }
        rec.Bind(0, car);
        return (rec, new ReplayInfo { Theme = "Theme1", StepSeconds = 0.02f, VehicleId = 0, CameraId = 1 });
    }

    [Fact]
    public void A_recording_plays_its_slow_motion_as_it_happened_and_sparks_and_sounds_at_its_impact_only_going_forwards()
    {
        using var rig = new GameRig().AtMainMenu();
        var gm = rig.Manager;
        var viewer = gm.GetComponent<C_ReplayViewer>()!;
        var car = gm.playerVehicle!.Transform;
        Vector3 carAt = car.Position;
        var (rec, info) = MadeUpRun(car);
        var particles = rig.Engine.GetSystem<ParticleSystemUpdater>()!;
        int opened = 0, closed = 0, shown = 0;
        viewer.Opened += _ => opened++;
        viewer.Closed += _ => closed++;
        viewer.Shown += _ => shown++;

        Assert.True(viewer.OpenRecording(rec, info));
        Assert.False(viewer.OpenRecording(rec, info)); // one at a time
        Assert.Equal(1, opened);
        // 100 normal steps are 2 s; the 20 slow ones 1.6 s more.
        rig.Seconds(2f);
        Assert.InRange(viewer.Cursor, 98.5, 101.5);
        rig.Seconds(0.8f);
        Assert.InRange(viewer.Cursor, 108.5, 111.5);
        Assert.Equal(0.25f, particles.RealTimeRate!.Value, 3);
        rig.Seconds(0.8f);
        Assert.InRange(viewer.Cursor, 118.5, 121.5);
        Assert.Equal(1, viewer.ImpactsPassed);
        Assert.InRange(car.Position.Z, carAt.Z + 23.5f, carAt.Z + 24.5f);
        Assert.True(shown > 200);
        var sound = viewer.Transform.Children.Single(c => c.GameObject.Name == "ReplaySound").GameObject.GetComponent<AudioSource>()!;
        bool hasClips = gm.playerVehicle!.crashClip.Length > 0;
        Assert.Equal(hasClips ? 1 : 0, sound.OneShotCount);

        // Backwards over the impact: silent. Forwards at 2×: sparks, but no sound away from 1×.
        viewer.PlayRange(150, 50, 1f);
        Assert.True(viewer.IsReversed);
        Assert.True(rig.FramesUntil(() => !viewer.IsPlaying, 600));
        Assert.Equal(50, viewer.StepIndex);
        Assert.Equal(1, viewer.ImpactsPassed);
        sound.Stop();
        viewer.PlayRange(100, 130, 2f);
        Assert.True(rig.FramesUntil(() => !viewer.IsPlaying, 600));
        Assert.Equal(130, viewer.StepIndex);
        Assert.Equal(2, viewer.ImpactsPassed);
        Assert.Equal(0, sound.OneShotCount);
        Assert.Equal(0f, particles.RealTimeRate!.Value); // paused: the sparks hang in the air

        // Not moved by hand yet: a clip from 1.5 s before the impact to the end (under 10 s).
        Assert.Equal((35, 199), viewer.ClipRange(10f));

        // Holding the scrub bar's knob holds the replay where the player put it; letting go plays on.
        viewer.TogglePlay();
        var knobAt = rig.Engine.FindObject("ReplayScrub")!.GetComponent<RectTransform>()!.ScreenRect.Center;
        InputOf(rig).PointerDown(knobAt);
        rig.Frames(30);
        Assert.InRange(viewer.Cursor, 99.4, 99.6);
        InputOf(rig).PointerUp();
        rig.Frames(30);
        // Half a second at 2× into the slow motion: half a normal step, then about twelve slow ones.
        Assert.InRange(viewer.Cursor, 111.5, 113.5);
        viewer.SetPlaying(false);


        viewer.Close();
        Assert.Equal(1, closed);
        Assert.Equal(carAt, car.Position);
        Assert.Null(particles.RealTimeRate);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Going_back_in_the_replay_holds_the_particles_and_clears_the_runs_own_sparks()
    {
        using var rig = new GameRig().AtMainMenu();
        var gm = rig.Manager;
        var viewer = gm.GetComponent<C_ReplayViewer>()!;
        var (rec, info) = MadeUpRun(gm.playerVehicle!.Transform);
        var particles = rig.Engine.GetSystem<ParticleSystemUpdater>()!;
        var sparks = gm.playerVehicle!.contactParticles.Where(e => e != null).ToArray();
        Assert.NotEmpty(sparks);
        int Live() => sparks.Sum(e => e.ParticleCount);

        Assert.True(viewer.OpenRecording(rec, info));
        Assert.True(rig.FramesUntil(() => viewer.ImpactsPassed == 1, 60 * 5), "the impact was never passed");
        rig.Frames(2);
        Assert.True(Live() > 0, "no sparks at the impact");

        // Rewinding: held, and the sparks gone.
        viewer.Rewind();
        rig.Frames(2);
        Assert.Equal(0, Live());
        Assert.Equal(0f, particles.RealTimeRate!.Value);

        // A jump back on the bar clears them too.
        viewer.PlayRange(100, 130, 1f);
        Assert.True(rig.FramesUntil(() => !viewer.IsPlaying, 600));
        Assert.True(Live() > 0, "no sparks at the impact the second time");
        viewer.SeekStep(60);
        Assert.Equal(0, Live());

        // Forwards again, the particles' clock runs with the replay.
        Assert.False(viewer.IsReversed);
        viewer.SetPlaying(true);
        rig.Frames(2);
        Assert.True(particles.RealTimeRate > 0f);
        viewer.Close();
    }

    // A wall (a static collider) and then a piece of scenery (no collider, a mesh under the scenery root) put
    // halfway between the car and the orbit camera: the camera comes in front of each at once, and eases back out
    // when the wall goes.
    [Fact]
    public void The_replay_camera_stays_in_front_of_what_stands_between_it_and_the_car()
    {
        using var rig = new GameRig().AtMainMenu();
        var gm = rig.Manager;
        var viewer = gm.GetComponent<C_ReplayViewer>()!;
        var car = gm.playerVehicle!.Transform;
        var (rec, info) = MadeUpRun(car);
        var cam = Camera.Main!.Transform;

        float Open()
        {
            Assert.True(viewer.OpenRecording(rec, info));
            viewer.SeekStep(20);
            viewer.SetPlaying(false);
            viewer.SetCamera(ReplayCameraMode.Orbit);
            rig.Frames(2);
            return Vector3.Distance(cam.Position, car.Position + Vector3.UnitY * 0.5f);
        }
        float Away() => Vector3.Distance(cam.Position, car.Position + Vector3.UnitY * 0.5f);

        float full = Open();
        Assert.True(full > 6f, $"the orbit camera starts {full} m from the car");
        Vector3 target = car.Position + Vector3.UnitY * 0.5f, halfway = target + (cam.Position - target) * 0.5f;

        var wall = new GameObject("Test Wall");
        wall.Transform.Position = halfway;
        wall.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        rig.Frames(2);
        float behindWall = Away();
        Assert.InRange(behindWall, CameraSightLine.MinDistance - 0.01f, full * 0.5f - 1f);

        wall.Destroy();
        rig.Frames(2);
        Assert.InRange(Away(), behindWall + 0.01f, full - 0.5f);   // on its way out, not there at once
        rig.Seconds(1.5f);
        Assert.Equal(full, Away(), 1);
        viewer.Close();

        var piece = new GameObject("Test Rock", rig.Engine.ActiveScene!.RootTransforms.Single(r => r.GameObject.Name == "Scenery"));
        piece.Transform.Position = halfway;
        piece.AddComponent<MeshFilter>().SharedMesh = MeshFactory.Box(new Vector3(2f, 2f, 2f), Platform.Color.White);
        piece.AddComponent<MeshRenderer>();
        Assert.InRange(Open(), CameraSightLine.MinDistance - 0.01f, full * 0.5f - 1f);
        viewer.Close();

        // Two rocks merged into one mesh, one each side of the view: its box spans the view, its rocks do not.
        piece.Destroy();
        var side = Vector3.Normalize(Vector3.Cross(cam.Position - target, Vector3.UnitY)) * 3f;
        var merged = new MeshBuilder();
        var rock = MeshFactory.Box(new Vector3(2f, 2f, 2f), Platform.Color.White);
        merged.AddMesh(rock, Matrix4x4.CreateTranslation(side));
        merged.AddMesh(rock, Matrix4x4.CreateTranslation(-side));
        var pair = new GameObject("Test Rocks", rig.Engine.ActiveScene!.RootTransforms.Single(r => r.GameObject.Name == "Scenery"));
        pair.Transform.Position = halfway;
        pair.AddComponent<MeshFilter>().SharedMesh = merged.ToMesh("two rocks");
        pair.AddComponent<MeshRenderer>();
        rig.Frames(1);
        Assert.Equal(full, Open(), 1);
        viewer.Close();
    }

    [Fact]
    public void A_clip_takes_what_the_player_scrubbed_or_paused_on_and_else_the_last_impact()
    {
        using var rig = new GameRig().AtMainMenu();
        var viewer = rig.Manager.GetComponent<C_ReplayViewer>()!;
        var (rec, info) = MadeUpRun(rig.Manager.playerVehicle!.Transform);
        Assert.True(viewer.OpenRecording(rec, info));
        int last = rec.StepCount - 1;

        // what the player did, and the clip of at most 2 s (100 steps) that follows
        var cases = new (string what, Action act, (int, int) clip)[]
        {
            ("only watched", () => viewer.SeekStep(150), (35, 135)),
            ("paused by hand at 150", () => viewer.TogglePlay(), (50, 150)),
            ("scrubbed from 150 back to 40", () => { viewer.Seek(0.1f); viewer.Seek(40f / last); }, (40, 140)),
            ("scrubbed on to 60 (one scrub: from 150)", () => viewer.Seek(60f / last), (60, 150)),
            ("a click half a second on, after playing", () => { viewer.TogglePlay(); rig.Frames(2); viewer.SetPlaying(false); viewer.SeekStep(70); viewer.Seek(95f / last); }, (0, 95)),
            ("played to the end", () => { viewer.TogglePlay(); viewer.SetSpeed(2f); rig.Seconds(5f); }, (35, 135)),
        };
        foreach (var (what, act, clip) in cases)
        {
            act();
            Assert.True(clip == viewer.ClipRange(2f), $"{what}: {viewer.ClipRange(2f)}, wanted {clip}");
        }
        viewer.Close();
    }

    [Fact]
    public void The_orbit_camera_turns_with_a_drag_the_keys_and_the_sticks_and_zooms_with_the_wheel()
    {
        using var rig = new GameRig().AtMainMenu();
        var gm = rig.Manager;
        var viewer = gm.GetComponent<C_ReplayViewer>()!;
        var (rec, info) = MadeUpRun(gm.playerVehicle!.Transform);
        Assert.True(viewer.OpenRecording(rec, info));
        rig.Press("ReplayPlay"); // paused: the car stands still while the camera moves
        viewer.SetCamera(ReplayCameraMode.Orbit);
        var orbit = viewer.Orbit;
        var input = InputOf(rig);
        var middle = new Vector2(960f, 400f);

        // what the player does, and how the yaw and the distance change
        var cases = new (string what, Action act, float yaw, float zoom)[]
        {
            ("drag right on the scene", () => { input.PointerDown(middle); rig.Frames(1); input.PointerMove(middle + new Vector2(100f, 0f)); rig.Frames(1); input.PointerUp(); rig.Frames(1); }, 30f, 1f),
            ("drag that starts on the bar", () => { var at = new Vector2(1500f, 1000f); input.PointerDown(at); rig.Frames(1); input.PointerMove(at + new Vector2(100f, 0f)); rig.Frames(1); input.PointerUp(); rig.Frames(1); }, 0f, 1f),
            ("wheel two notches in over the scene", () => { input.PointerMove(middle); rig.Frames(1); input.Wheel(2f); rig.Frames(1); }, 0f, 0.85f * 0.85f),
            ("Right held half a second", () => { input.SetKey(Key.Right, true); rig.Frames(30); input.SetKey(Key.Right, false); rig.Frames(1); }, 45f, 1f),
            ("A held half a second", () => { input.SetKey(Key.A, true); rig.Frames(30); input.SetKey(Key.A, false); rig.Frames(1); }, -45f, 1f),
            ("right stick pushed right", () => { input.SetGamepadAxis(GamepadAxis.RightX, 1f); rig.Frames(30); input.SetGamepadAxis(GamepadAxis.RightX, 0f); rig.Frames(1); }, 45f, 1f),
        };
        foreach (var (what, act, yaw, zoom) in cases)
        {
            float y0 = orbit.Yaw, d0 = orbit.Distance;
            act();
            float turned = ((orbit.Yaw - y0) % 360f + 540f) % 360f - 180f;
            Assert.True(MathF.Abs(turned - yaw) < 2f, $"{what}: turned {turned}, wanted {yaw}");
            Assert.True(MathF.Abs(orbit.Distance / d0 - zoom) < 0.01f, $"{what}: zoomed {orbit.Distance / d0}, wanted {zoom}");
        }
        // The arrows belong to the camera here: the focus did not move off PLAY.
        Assert.Equal("ReplayPlay", rig.Engine.GetSystem<UIFocus>()!.Focused?.GameObject.Name);
        viewer.Close();
    }
}
