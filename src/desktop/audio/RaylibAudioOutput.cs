using Raylib_cs;
using Wreckfield.Platform;
using Wreckfield.Platform.Audio;

namespace Wreckfield.Desktop.Audio;

/// <summary>
/// Plays voices on the sound device through raylib. Each clip is uploaded once as a sound; overlapping plays of
/// it use aliases that share its samples. Looping voices are streams refilled from the clip, so a loop joins
/// without a gap and its pitch and volume can follow the game every frame. Without a device (or after
/// <see cref="Dispose"/>) every call does nothing.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    const int StreamFrames = 4096;
    const int MaxAliasesPerClip = 12;

    sealed class ClipSounds
    {
        public Sound Base;
        public readonly List<Sound> Aliases = new();
        public readonly List<int> Owner = new();   // voice holding each alias, 0 when free
    }

    struct Voice
    {
        public AudioClip Clip;
        public bool Loop;
        public int Alias;           // index into the clip's aliases, for sounds
        public int Stream;          // index into the streams, for loops; -1 otherwise
        public bool Paused;
    }

    sealed class LoopStream
    {
        public AudioStream Stream;
        public int SampleRate;
        public AudioClip? Clip;
        public int Cursor;
        public bool InUse;
    }

    readonly Dictionary<AudioClip, ClipSounds> _clips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, Voice> _voices = new();
    readonly List<LoopStream> _streams = new();
    readonly float[] _scratch = new float[StreamFrames];
    bool _ready;

    /// <summary>An output that stays silent until <see cref="Open"/> finds the sound device (the window opens it with itself).</summary>
    public RaylibAudioOutput() { }

    /// <summary>Opens the sound device; the output stays silent when there is none.</summary>
    public void Open()
    {
        if (_ready) return;
        Raylib.InitAudioDevice();
        _ready = Raylib.IsAudioDeviceReady();
        if (!_ready) Log.Warning("no sound device: the game runs silent");
        else Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
    }

    /// <summary>True while a sound device plays.</summary>
    public bool IsReady => _ready;

    /// <summary>Starts a voice: a stream for loops, a free alias of the clip's sound otherwise.</summary>
    public void Start(int voice, AudioClip clip, bool loop, float startSeconds)
    {
        if (!_ready || clip.SampleCount == 0) return;
        Stop(voice);
        if (loop)
        {
            int s = TakeStream(clip);
            if (s < 0) return;
            var ls = _streams[s];
            ls.Cursor = Math.Clamp((int)(startSeconds * clip.SampleRate), 0, clip.SampleCount - 1);
            Refill(ls);
            Raylib.PlayAudioStream(ls.Stream);
            _voices[voice] = new Voice { Clip = clip, Loop = true, Stream = s, Alias = -1 };
        }
        else
        {
            var cs = SoundsOf(clip);
            if (cs == null) return;
            int a = TakeAlias(cs, voice);
            if (a < 0) return;
            Raylib.PlaySound(cs.Aliases[a]);
            _voices[voice] = new Voice { Clip = clip, Loop = false, Stream = -1, Alias = a };
        }
    }

    /// <summary>Applies gain, pitch, pan and pause to a voice, and keeps a looping stream fed.</summary>
    public void Update(int voice, float gain, float pitch, float pan, bool paused)
    {
        if (!_ready || !_voices.TryGetValue(voice, out var v)) return;
        float rlPan = 0.5f - Math.Clamp(pan, -1f, 1f) * 0.5f;   // raylib: 1 is full left
        if (v.Loop)
        {
            var ls = _streams[v.Stream];
            Raylib.SetAudioStreamVolume(ls.Stream, gain);
            Raylib.SetAudioStreamPitch(ls.Stream, pitch);
            Raylib.SetAudioStreamPan(ls.Stream, rlPan);
            if (paused != v.Paused)
            {
                if (paused) Raylib.PauseAudioStream(ls.Stream); else Raylib.ResumeAudioStream(ls.Stream);
                v.Paused = paused;
                _voices[voice] = v;
            }
            Refill(ls);
        }
        else
        {
            var s = _clips[v.Clip].Aliases[v.Alias];
            Raylib.SetSoundVolume(s, gain);
            Raylib.SetSoundPitch(s, pitch);
            Raylib.SetSoundPan(s, rlPan);
            if (paused != v.Paused)
            {
                if (paused) Raylib.PauseSound(s); else Raylib.ResumeSound(s);
                v.Paused = paused;
                _voices[voice] = v;
            }
        }
    }

    /// <summary>Stops a voice and frees its alias or stream.</summary>
    public void Stop(int voice)
    {
        if (!_ready || !_voices.Remove(voice, out var v)) return;
        if (v.Loop)
        {
            var ls = _streams[v.Stream];
            Raylib.StopAudioStream(ls.Stream);
            ls.InUse = false;
            ls.Clip = null;
        }
        else
        {
            var cs = _clips[v.Clip];
            Raylib.StopSound(cs.Aliases[v.Alias]);
            cs.Owner[v.Alias] = 0;
        }
    }

    /// <summary>Nothing to do at the end of a frame: streams are fed as their voices are updated.</summary>
    public void EndFrame() { }

    ClipSounds? SoundsOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var cs)) return cs;
        Sound sound;
        fixed (float* p = clip.Samples)
        {
            var wave = new Wave { SampleCount = (uint)clip.SampleCount, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = 1, Data = p };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib.IsSoundValid(sound))
        {
            Log.Error($"{clip} could not be loaded as a sound; it stays silent");
            return null;
        }
        cs = new ClipSounds { Base = sound };
        _clips.Add(clip, cs);
        return cs;
    }

    static int TakeAlias(ClipSounds cs, int voice)
    {
        for (int i = 0; i < cs.Aliases.Count; i++)
            if (cs.Owner[i] == 0 && !Raylib.IsSoundPlaying(cs.Aliases[i])) { cs.Owner[i] = voice; return i; }
        if (cs.Aliases.Count >= MaxAliasesPerClip) return -1;
        // The first voice plays the sound itself; further overlapping ones get aliases sharing its samples.
        cs.Aliases.Add(cs.Aliases.Count == 0 ? cs.Base : Raylib.LoadSoundAlias(cs.Base));
        cs.Owner.Add(voice);
        return cs.Aliases.Count - 1;
    }

    int TakeStream(AudioClip clip)
    {
        for (int i = 0; i < _streams.Count; i++)
            if (!_streams[i].InUse && _streams[i].SampleRate == clip.SampleRate) { Claim(_streams[i], clip); return i; }
        var stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, 1);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Log.Error($"no audio stream for the loop {clip}");
            return -1;
        }
        var ls = new LoopStream { Stream = stream, SampleRate = clip.SampleRate };
        Claim(ls, clip);
        _streams.Add(ls);
        return _streams.Count - 1;
    }

    static void Claim(LoopStream ls, AudioClip clip)
    {
        ls.InUse = true;
        ls.Clip = clip;
        ls.Cursor = 0;
    }

    void Refill(LoopStream ls)
    {
        var clip = ls.Clip;
        if (clip == null) return;
        var src = clip.Samples;
        while (Raylib.IsAudioStreamProcessed(ls.Stream))
        {
            for (int i = 0; i < StreamFrames; i++)
            {
                _scratch[i] = src[ls.Cursor];
                if (++ls.Cursor >= src.Length) ls.Cursor = 0;
            }
            fixed (float* p = _scratch) Raylib.UpdateAudioStream(ls.Stream, p, StreamFrames);
        }
    }

    /// <summary>Stops everything, releases the sounds and closes the device.</summary>
    public void Dispose()
    {
        if (!_ready) return;
        _ready = false;
        foreach (var cs in _clips.Values)
        {
            for (int i = 1; i < cs.Aliases.Count; i++) Raylib.UnloadSoundAlias(cs.Aliases[i]);
            Raylib.UnloadSound(cs.Base);
        }
        _clips.Clear();
        foreach (var ls in _streams) Raylib.UnloadAudioStream(ls.Stream);
        _streams.Clear();
        _voices.Clear();
        Raylib.CloseAudioDevice();
    }
}
