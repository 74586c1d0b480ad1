/*
 * Plays clips on an AudioSource inside a real engine and checks when they end and how loud they
 * are. Make builds a scene with one source, PlayedFor runs frames until that source falls silent,
 * and RecordingOutput takes the place of the device where a test needs to see what reaches it.
 * AudioListener's pause and volume are static, so tests that change them put them back in a
 * finally block.
 */
using System.Numerics;
using Wreckfield.Platform.Audio;
using Wreckfield.Platform.Host;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Platform.Tests.Audio;

[Collection("engine")]
public sealed class AudioSourceTests
{
    /// <summary>
    /// Calls keeps starts and stops in order, while Gain is overwritten on each update and so holds
    /// the latest gain per voice.
    /// </summary>
    sealed class RecordingOutput : IAudioOutput
    {
        public readonly List<string> Calls = new();
        public readonly Dictionary<int, float> Gain = new();
        public void Start(int voice, AudioClip clip, bool loop, float startSeconds) => Calls.Add($"start {clip.Name}");
        public void Update(int voice, float gain, float pitch, float pan, bool paused) => Gain[voice] = gain;
        public void Stop(int voice) => Calls.Add("stop");
        public void EndFrame() { }
    }

    /// <summary>
    /// The samples are all zero, since only the length matters: 0.5 s at 44100 Hz gives 22050
    /// samples.
    /// </summary>
    static AudioClip Clip(float seconds) => AudioClip.Create("beep", 44100, new float[(int)(seconds * 44100)]);

    /// <summary>
    /// The source is created by the scene's build callback, so src is set only once LoadScene has
    /// run. Play on awake is switched off before setup, which leaves the start to the test.
    /// </summary>
    static (Engine engine, AudioSource source) Make(IAudioOutput? output = null, Action<AudioSource>? setup = null)
    {
        var e = new EngineHost(new HostSeams { Audio = output }).Engine;
        AudioSource src = null!;
        e.AddExtraScene(new SceneDefinition("S", _ =>
        {
            src = new GameObject("speaker").AddComponent<AudioSource>();
            src.PlayOnAwake = false;
            setup?.Invoke(src);
        }));
        e.LoadScene("S");
        return (e, src);
    }

    /// <summary>
    /// Adds up frame times until the source stops, so the result is a whole number of frames. The
    /// cap of 10000 frames keeps a source that never ends from hanging the run.
    /// </summary>
    static float PlayedFor(Engine e, AudioSource src, float frame)
    {
        float t = 0f;
        for (int i = 0; i < 10000 && src.IsPlaying; i++) { e.Frame(frame); t += frame; }
        return t;
    }

    [Theory]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(0.5f, 2f, 0.25f)]
    [InlineData(0.3f, 0.5f, 0.6f)]
    public void A_one_shot_ends_after_its_length_divided_by_the_pitch_without_a_device(float length, float pitch, float expected)
    {
        var (e, src) = Make(null, s => s.Pitch = pitch);
        using (e)
        {
            src.PlayOneShot(Clip(length));
            Assert.True(src.IsPlaying);
            float t = PlayedFor(e, src, 1f / 60f);
            // Started during one frame, heard from the next: over within a frame of its length.
            Assert.InRange(t, expected, expected + 2f / 60f + 1e-4f);
            Assert.Equal(0, src.OneShotCount);
        }
    }

    [Fact]
    public void One_shots_follow_real_time_not_the_game_clock_and_a_paused_listener_holds_them()
    {
        var (e, src) = Make();
        using (e)
        {
            // On the game clock the one-shot would never end at scale zero, and PlayedFor would
            // run to its cap, far above 0.3 s.
            Time.TimeScale = 0f;
            src.PlayOneShot(Clip(0.2f));
            Assert.InRange(PlayedFor(e, src, 0.05f), 0.2f, 0.3f);
            Time.TimeScale = 1f;

            AudioListener.Pause = true;
            try
            {
                src.PlayOneShot(Clip(0.2f));
                // Twenty frames of 0.05 s make one second, five times the clip's length, so a
                // source still playing has really been held.
                for (int i = 0; i < 20; i++) e.Frame(0.05f);
                Assert.True(src.IsPlaying);
                // The held one-shot carries on from where it stood, with nearly its whole 0.2 s
                // left; the lower bound of 0.15 s leaves room for one frame already counted.
                src.IgnoreListenerPause = true;
                Assert.InRange(PlayedFor(e, src, 0.05f), 0.15f, 0.3f);
            }
            finally { AudioListener.Pause = false; }
        }
    }

    [Fact]
    public void A_loop_keeps_playing_and_stop_or_disable_end_it_on_the_output()
    {
        var output = new RecordingOutput();
        var (e, src) = Make(output, s => { s.Clip = Clip(0.1f); s.Loop = true; });
        using (e)
        {
            src.Play();
            // Half a second covers the 0.1 s clip about five times, yet the output must see only
            // one start.
            for (int i = 0; i < 30; i++) e.Frame(1f / 60f);
            Assert.True(src.IsPlaying);
            Assert.InRange(src.Time, 0f, 0.1f);
            // Disabling has to stop the voice at once, as no frame runs before the checks.
            src.Enabled = false;
            Assert.False(src.IsPlaying);
            Assert.Equal(new[] { "start beep", "stop" }, output.Calls);
        }
    }

    [Theory]
    [InlineData(0.5f, 1f)]      // inside the min distance: full volume
    [InlineData(4f, 0.25f)]     // inverse distance beyond it
    [InlineData(120f, 0f)]      // beyond the max distance: silent
    public void Spatial_gain_falls_with_distance_and_scales_with_the_master_volume(float distance, float expected)
    {
        var output = new RecordingOutput();
        var (e, src) = Make(output, s =>
        {
            s.Clip = Clip(5f);
            // With a minimum of 1 and a maximum of 100, a distance of 4 gives 1 / 4 = 0.25.
            s.SpatialBlend = 1f;
            s.MinDistance = 1f;
            s.MaxDistance = 100f;
            s.Transform.Position = new Vector3(distance, 0, 0);
            new GameObject("ears").AddComponent<AudioListener>();
        });
        using (e)
        {
            src.Play();
            e.Frame(1f / 60f);
            Assert.Equal(expected, src.EffectiveGain, 1e-4f);
            // Single also checks that one source used just one voice.
            Assert.Equal(expected, output.Gain.Values.Single(), 1e-4f);
            if (expected > 0f) Assert.True(src.Pan > 0.99f);   // +x is to the listener's right

            AudioListener.Volume = 0.5f;
            try
            {
                e.Frame(1f / 60f);
                Assert.Equal(expected * 0.5f, src.EffectiveGain, 1e-4f);
                // The master volume is still 0.5 here, so the gain returns to its full value only
                // because the source ignores it.
                src.IgnoreListenerVolume = true;
                e.Frame(1f / 60f);
                Assert.Equal(expected, src.EffectiveGain, 1e-4f);
            }
            finally { AudioListener.Volume = 1f; }
        }
    }
}
