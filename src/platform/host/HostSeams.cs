using Wreckfield.Platform.Audio;
using Wreckfield.Platform.Input;

namespace Wreckfield.Platform.Host;

/// <summary>
/// The parts of the platform a host plugs in. Everything left unset is the headless default: no window (nothing is
/// drawn), scripted input, sound simulated silently, a fixed frame time, web pages logged instead of opened. The
/// window sets all of them; tests set the ones they watch.
/// </summary>
public sealed class HostSeams
{
    /// <summary>The window and what draws into it (null: no window).</summary>
    public IHostWindow? Window { get; init; }

    /// <summary>Where input comes from (null: a <see cref="ScriptedInput"/> the caller drives).</summary>
    public IInputSource? Input { get; init; }

    /// <summary>Where sound goes (null: mixed and timed, never heard).</summary>
    public IAudioOutput? Audio { get; init; }

    /// <summary>The real seconds the last frame took, asked before each frame (null: every frame takes the options' frame time).</summary>
    public Func<float>? Clock { get; init; }

    /// <summary>Keeps pictures of drawn frames and makes clips of them (null: nothing is drawn, so no clips).</summary>
    public IClipCapture? Clips { get; init; }

    /// <summary>Whether web pages the game opens reach the system's browser (false: they are only logged).</summary>
    public bool OpensWebPages { get; init; }

    /// <summary>Every seam at its headless default.</summary>
    public static HostSeams Headless => new();
}
