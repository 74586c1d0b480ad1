/*
 * Checks how `EngineHost` wires an engine to its surroundings and runs it. One test builds the
 * headless host and looks at the systems, input source and audio output it chose. The other passes
 * fakes in through `HostSeams` and reads back what they recorded: the window logs its calls in
 * order, the input logs frame times and the sound logs clip names. Both build their start scene
 * with `OneScene` and drive everything through `Run`, whose return value is the exit code.
 */
using Wreckfield.Platform.Anim;
using Wreckfield.Platform.Audio;
using Wreckfield.Platform.Host;
using Wreckfield.Platform.Input;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Render;
using Wreckfield.Platform.Scenes;
using Wreckfield.Platform.Services;
using Wreckfield.Platform.Store;
using Wreckfield.Platform.UI;

namespace Wreckfield.Platform.Tests.Host;

[Collection("engine")]
public sealed class EngineHostTests
{
    /// <summary>
    /// `opens` decides whether the host gets a window at all, and `closeAfter` is the number of
    /// frames allowed before the window asks to stop.
    /// </summary>
    sealed class FakeWindow(bool opens, int closeAfter) : IHostWindow
    {
        public readonly List<string> Calls = [];
        public void OnDraw(Engine engine) => Calls.Add("draw");
        public bool Open(Engine engine) { Calls.Add("open"); return opens; }
        /// <summary>
        /// The call is logged before it is counted, so with `closeAfter` 2 the first two calls
        /// return true and the third returns false.
        /// </summary>
        public bool BeginFrame(Engine engine) { Calls.Add("begin"); return Calls.Count(c => c == "begin") <= closeAfter; }
        public bool EndFrame(Engine engine) { Calls.Add("end"); return true; }
        /// <summary>
        /// Adding 40 makes the window's result differ from the code passed in, so a host that
        /// ignored the return value would be caught.
        /// </summary>
        public int Finish(Engine engine, int exitCode) { Calls.Add("finish"); return exitCode + 40; }
        public void Dispose() => Calls.Add("dispose");
    }

    sealed class FakeInput : IInputSource
    {
        public readonly List<float> Polls = [];
        public void Poll(InputState state, float dt) => Polls.Add(dt);
    }

    sealed class FakeSound : IAudioOutput
    {
        public readonly List<string> Started = [];
        public void Start(int voice, AudioClip clip, bool loop, float startSeconds) => Started.Add(clip.Name);
        public void Update(int voice, float gain, float pitch, float pan, bool paused) { }
        public void Stop(int voice) { }
        public void EndFrame() { }
    }

    /// <summary>
    /// The scene is only registered here; its builder, including the optional `build`, runs when
    /// the scene is loaded.
    /// </summary>
    static Action<EngineHost> OneScene(Action? build = null) =>
        h => h.Engine.AddToBuild(new SceneDefinition("Start", _ => { new GameObject("thing"); build?.Invoke(); }));

    [Fact]
    public void A_headless_host_opens_no_window_plays_into_no_device_reads_scripted_input_and_runs_its_frames()
    {
        // Set to true first, so the false asserted below must come from building the headless
        // host.
        UrlOpener.LaunchEnabled = true;
        using var host = EngineHost.Headless(OneScene(), new HostOptions { Headless = true, Frames = 3, FrameTime = 0.05f });
        // The order is compared as well as the set, so adding or moving a system in the host means
        // changing this list.
        Assert.Equal(
            [typeof(InputSystem), typeof(AnimatorSystem), typeof(UISystem), typeof(UIFocus), typeof(ParticleSystemUpdater), typeof(AudioSystem), typeof(SaveNotice)],
            host.Engine.Systems.Select(s => s.GetType()));
        Assert.IsType<ScriptedInput>(host.InputSystem.Source);
        Assert.IsType<NullAudioOutput>(host.Audio.Output);
        Assert.False(UrlOpener.LaunchEnabled);

        Assert.Equal(0, host.Run());
        Assert.Equal("Start", host.Engine.ActiveSceneName);
        Assert.Equal(3, host.FramesRun);
        // Three frames of the fixed 0.05 s, whatever the real time taken.
        Assert.Equal(0.15, Time.UnscaledElapsed, 5);
    }

    [Fact]
    public void The_seams_a_host_is_given_are_the_ones_it_runs_on()
    {
        var window = new FakeWindow(opens: true, closeAfter: 2);
        var input = new FakeInput();
        var sound = new FakeSound();
        var clip = AudioClip.Create("beep", 44100, new float[4410]);
        // The clock returns the same 0.04 each time it is asked, which is why both polls below
        // must carry exactly that frame time.
        var seams = new HostSeams { Window = window, Input = input, Audio = sound, Clock = () => 0.04f, OpensWebPages = true };
        using (var host = new EngineHost(seams, new HostOptions(), OneScene(() => new GameObject("speaker").AddComponent<AudioSource>().Clip = clip)))
        {
            Assert.Same(window, host.Engine.Systems[^1]); // drawing comes last
            Assert.True(UrlOpener.LaunchEnabled);
            Assert.Equal(40, host.Run()); // the window has the last word on the exit code
        }
        // Opened, two frames drawn, the third refused by the window, then finished and closed.
        Assert.Equal(["open", "begin", "draw", "end", "begin", "draw", "end", "begin", "finish", "dispose"], window.Calls.Take(10));
        Assert.All(window.Calls.Skip(10), c => Assert.Equal("dispose", c)); // disposing the host again changes nothing
        Assert.Equal([0.04f, 0.04f], input.Polls);
        // Nothing calls play: giving the source a clip is enough, and two frames start it once,
        // not twice.
        Assert.Equal(["beep"], sound.Started);

        var closed = new FakeWindow(opens: false, closeAfter: 9);
        using var none = new EngineHost(new HostSeams { Window = closed }, new HostOptions(), OneScene());
        // A window that refuses to open ends the run with 1, and this code does not pass through
        // `Finish`, which would have made it 41.
        Assert.Equal(1, none.Run());
        Assert.Equal("", none.Engine.ActiveSceneName);
        // Read while `none` is still undisposed, so the list shows what `Run` alone did: no frame
        // was begun and nothing was finished.
        Assert.Equal(["open"], closed.Calls);
    }
}
