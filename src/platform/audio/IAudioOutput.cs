namespace Wreckfield.Platform.Audio;

/// <summary>
/// Where voices are heard: a sound device in the window host, nothing headless. The <see cref="AudioSystem"/>
/// decides what plays and for how long; an output only follows. Voice ids are never reused.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts a voice playing a clip from a time in seconds, once or looping.</summary>
    void Start(int voice, AudioClip clip, bool loop, float startSeconds);

    /// <summary>Sets a playing voice's gain (0..), pitch (playback rate), pan (-1 left .. 1 right) and pause.</summary>
    void Update(int voice, float gain, float pitch, float pan, bool paused);

    /// <summary>Stops a voice for good.</summary>
    void Stop(int voice);

    /// <summary>Called once a frame after every voice was updated.</summary>
    void EndFrame();
}
