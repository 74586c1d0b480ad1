using Wreckfield.Platform.Loop;

namespace Wreckfield.Desktop;

/// <summary>An engine system that reads the window's keyboard, mouse and pads; polled before every frame.</summary>
public interface IWindowInput
{
    /// <summary>Reads this frame's input from raylib into the engine's model.</summary>
    void Poll(Engine engine);
}
