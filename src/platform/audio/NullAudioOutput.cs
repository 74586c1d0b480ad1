namespace Wreckfield.Platform.Audio;

/// <summary>An output that plays nothing: headless runs and machines without a sound device.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    /// <summary>Does nothing.</summary>
    public void Start(int voice, AudioClip clip, bool loop, float startSeconds) { }
    /// <summary>Does nothing.</summary>
    public void Update(int voice, float gain, float pitch, float pan, bool paused) { }
    /// <summary>Does nothing.</summary>
    public void Stop(int voice) { }
    /// <summary>Does nothing.</summary>
    public void EndFrame() { }
}
