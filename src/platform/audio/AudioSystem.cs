using Wreckfield.Platform.Loop;

namespace Wreckfield.Platform.Audio;

/// <summary>
/// Moves every source's playback by the frame's real time and hands gains, pitches and pans to the output.
/// Register it in every host: headless with the <see cref="NullAudioOutput"/>, in a window with a device output.
/// </summary>
public sealed class AudioSystem : IEngineSystem, IDisposable
{
    IAudioOutput _output;

    /// <summary>A system playing into an output (null: the null output).</summary>
    public AudioSystem(IAudioOutput? output = null) => _output = output ?? new NullAudioOutput();

    /// <summary>Where voices are heard. Replacing it starts every playing voice again on the new output.</summary>
    public IAudioOutput Output
    {
        get => _output;
        set => _output = value ?? new NullAudioOutput();
    }

    /// <summary>Advances every enabled source, after the frame's game code.</summary>
    public void OnLateFrame(Engine engine)
    {
        float dt = Time.UnscaledDeltaTime;
        var listener = AudioListener.Current;
        var list = AudioSource.AllSources;
        for (int i = 0; i < list.Count; i++) list[i].Tick(dt, _output, listener);
        _output.EndFrame();
    }

    /// <summary>Releases the output when it holds a device.</summary>
    public void Dispose() => (_output as IDisposable)?.Dispose();
}
