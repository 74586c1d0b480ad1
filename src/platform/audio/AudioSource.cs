using System.Numerics;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Platform.Audio;

/// <summary>
/// Plays clips from the object's position. Playback time is kept here and moved by the <see cref="AudioSystem"/>
/// with real (unscaled) time × pitch, so a sound ends after its clip's length whether or not a device plays it.
/// Disabling the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>The most one-shots one source plays at once; a further one replaces the oldest.</summary>
    public const int MaxOneShots = 8;

    static readonly List<AudioSource> Listed = new();
    static int _nextVoice;

    struct OneShot
    {
        public int Voice;
        public AudioClip Clip;
        public float Time;
        public float VolumeScale;
        public bool Started;
    }

    [NonSerialized] OneShot[]? _shots;
    [NonSerialized] int _shotCount;
    [NonSerialized] int _voice;         // main voice, 0 when none
    [NonSerialized] bool _playing;
    [NonSerialized] bool _paused;
    [NonSerialized] bool _started;      // the output was told about the main voice
    [NonSerialized] float _time;
    [NonSerialized] IAudioOutput? _output;
    float _volume = 1f, _pitch = 1f, _spatial, _min = 1f, _max = 500f;

    /// <summary>Every enabled source on an active object.</summary>
    public static IReadOnlyList<AudioSource> AllSources => Listed;

    /// <summary>The clip <see cref="Play"/> plays.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Start the clip over when it ends.</summary>
    public bool Loop { get; set; }

    /// <summary>Start playing when enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Volume 0..1.</summary>
    public float Volume { get => _volume; set => _volume = Clamp(value, 0f, 1f, 1f); }

    /// <summary>Playback rate: 1 normal, 2 an octave up and twice as fast (0.05..4).</summary>
    public float Pitch { get => _pitch; set => _pitch = Clamp(value, 0.05f, 4f, 1f); }

    /// <summary>0: heard the same everywhere; 1: quieter with distance and panned by side.</summary>
    public float SpatialBlend { get => _spatial; set => _spatial = Clamp(value, 0f, 1f, 0f); }

    /// <summary>Within this distance a spatial source is at full volume.</summary>
    public float MinDistance { get => _min; set => _min = Clamp(value, 0.01f, 1e6f, 1f); }

    /// <summary>Beyond this distance a spatial source is silent.</summary>
    public float MaxDistance { get => _max; set => _max = Clamp(value, 0.02f, 1e7f, 500f); }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute { get; set; }

    /// <summary>Not scaled by <see cref="AudioListener.Volume"/>.</summary>
    public bool IgnoreListenerVolume { get; set; }

    /// <summary>Keeps playing while <see cref="AudioListener.Pause"/> is on (menu sounds).</summary>
    public bool IgnoreListenerPause { get; set; }

    /// <summary>True while the clip or a one-shot plays (paused counts as playing).</summary>
    public bool IsPlaying => _playing || _shotCount > 0;

    /// <summary>True while paused by <see cref="Pause"/>.</summary>
    public bool IsPaused => _paused;

    /// <summary>Number of one-shots playing.</summary>
    public int OneShotCount => _shotCount;

    /// <summary>Gain handed to the output on the last frame (volume × distance × master).</summary>
    public float EffectiveGain { get; private set; }

    /// <summary>Pan handed to the output on the last frame (-1 left .. 1 right).</summary>
    public float Pan { get; private set; }

    /// <summary>Playback position of the clip in seconds; setting it while playing jumps there.</summary>
    public float Time
    {
        get => _time;
        set
        {
            float len = Clip?.Length ?? 0f;
            _time = len > 0f ? Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, len) : 0f;
            if (_playing && _started) { StopVoice(_voice); _voice = ++_nextVoice; _started = false; }
        }
    }

    /// <summary>Plays the clip from the start (restarting it when already playing).</summary>
    public void Play()
    {
        if (Clip == null) { Log.Warning($"{this}: Play without a clip"); return; }
        if (!IsActiveAndEnabled) { Log.Warning($"{this}: a disabled source cannot play"); return; }
        if (_voice != 0) StopVoice(_voice);
        _voice = ++_nextVoice;
        _playing = true;
        _started = false;
        _paused = false;
        _time = 0f;
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        if (_voice != 0) StopVoice(_voice);
        _voice = 0;
        _playing = false;
        _started = false;
        _paused = false;
        _time = 0f;
        for (int i = 0; i < _shotCount; i++) StopVoice(_shots![i].Voice);
        _shotCount = 0;
    }

    /// <summary>Holds the clip and the one-shots where they are.</summary>
    public void Pause() { if (IsPlaying) _paused = true; }

    /// <summary>Carries on after <see cref="Pause"/>.</summary>
    public void UnPause() => _paused = false;

    /// <summary>Plays a clip once over whatever plays, at the source's volume × a scale; it ends after the clip's length.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsActiveAndEnabled) { Log.Warning($"{this}: a disabled source cannot play"); return; }
        _shots ??= new OneShot[MaxOneShots];
        if (_shotCount == MaxOneShots)
        {
            StopVoice(_shots[0].Voice);
            Array.Copy(_shots, 1, _shots, 0, MaxOneShots - 1);
            _shotCount--;
        }
        _shots[_shotCount++] = new OneShot { Voice = ++_nextVoice, Clip = clip, VolumeScale = Clamp(volumeScale, 0f, 4f, 1f) };
    }

    /// <summary>Moves playback by a frame's real seconds and hands the voices to the output.</summary>
    internal void Tick(float dt, IAudioOutput output, AudioListener? listener)
    {
        if (!ReferenceEquals(_output, output)) { _output = output; _started = false; RestartShots(); }
        bool held = _paused || (AudioListener.Pause && !IgnoreListenerPause);
        float step = held ? 0f : dt * _pitch;
        ComputeGain(listener, out float gain, out float pan);
        EffectiveGain = gain;
        Pan = pan;

        if (_playing)
        {
            var clip = Clip;
            if (clip == null || clip.SampleCount == 0) Stop();
            else if (!_started)
            {
                output.Start(_voice, clip, Loop, _time);
                _started = true;
                output.Update(_voice, gain, _pitch, pan, held);
            }
            else
            {
                _time += step;
                if (_time >= clip.Length)
                {
                    if (Loop) _time %= clip.Length;
                    else { StopVoice(_voice); _voice = 0; _playing = false; _started = false; _time = 0f; }
                }
                if (_playing) output.Update(_voice, gain, _pitch, pan, held);
            }
        }

        int k = 0;
        for (int i = 0; i < _shotCount; i++)
        {
            ref OneShot s = ref _shots![i];
            if (!s.Started) { output.Start(s.Voice, s.Clip, false, 0f); s.Started = true; }
            else
            {
                s.Time += step;
                if (s.Time >= s.Clip.Length) { output.Stop(s.Voice); continue; }
            }
            output.Update(s.Voice, gain * s.VolumeScale, _pitch, pan, held);
            if (k != i) _shots[k] = s;
            k++;
        }
        for (int i = k; i < _shotCount; i++) _shots![i] = default;
        _shotCount = k;
        if (!IsPlaying) _paused = false;
    }

    void ComputeGain(AudioListener? listener, out float gain, out float pan)
    {
        gain = Mute ? 0f : _volume;
        if (!IgnoreListenerVolume) gain *= AudioListener.Volume;
        pan = 0f;
        if (_spatial <= 0f || listener == null) return;
        Vector3 d = Transform.Position - listener.Transform.Position;
        float dist = d.Length();
        float att = dist <= _min ? 1f : _min / dist;
        // Fade out over the last fifth so a source goes silent at its max distance instead of cutting off.
        float max = MathF.Max(_max, _min);
        att *= Math.Clamp((max - dist) / (max * 0.2f), 0f, 1f);
        gain *= 1f + (att - 1f) * _spatial;
        if (dist > 1e-4f) pan = Math.Clamp(Vector3.Dot(d / dist, listener.Transform.Right), -1f, 1f) * _spatial;
    }

    void RestartShots()
    {
        for (int i = 0; i < _shotCount; i++) _shots![i].Started = false;
    }

    void StopVoice(int voice)
    {
        if (voice != 0) _output?.Stop(voice);
    }

    static float Clamp(float v, float min, float max, float fallback) => float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;

    protected internal override void OnEnabled()
    {
        if (!Listed.Contains(this)) Listed.Add(this);
        if (PlayOnAwake && Clip != null && !_playing) Play();
    }

    protected internal override void OnDisabled()
    {
        Stop();
        Listed.Remove(this);
    }
}
