using Wreckfield.Platform.Loop;

namespace Wreckfield.Platform.Host;

/// <summary>
/// A window the host runs the engine in. It is the last engine system: its drawing stage shows the frame. The host
/// opens it before the first scene loads and asks it before and after every frame whether to go on.
/// </summary>
public interface IHostWindow : IEngineSystem, IDisposable
{
    /// <summary>Opens the window and what draws into it; false (having said why) when there is none to open.</summary>
    bool Open(Engine engine);

    /// <summary>Before a frame: reads the window's own keys and size; false once the window was closed.</summary>
    bool BeginFrame(Engine engine);

    /// <summary>After a frame: false when the window has what it was run for (a screenshot).</summary>
    bool EndFrame(Engine engine);

    /// <summary>After the last frame: the exit code to end with, given the game's own (a screenshot that failed makes it 1).</summary>
    int Finish(Engine engine, int exitCode);

    // Dispose closes the window: the host calls it when the run ends, and the engine again when the host is
    // disposed; the second call does nothing.
}
