using Wreckfield.Platform.Loop;

namespace Wreckfield.Desktop;

/// <summary>
/// Something that draws over the 3D scene in the window (the widgets), after the 3D pass and before the frame is
/// shown.
/// </summary>
public interface IWindowLayer
{
    /// <summary>Draws this layer with raylib's 2D calls; the screen size is in pixels.</summary>
    void Draw2D(Engine engine, int screenWidth, int screenHeight);
}
