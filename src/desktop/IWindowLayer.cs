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

    /// <summary>
    /// Before the 3D pass: window rectangles (pixels, y down) this layer will paint over completely, so the scene
    /// need not shade them. None by default.
    /// </summary>
    void CollectSceneOccluders(Engine engine, int screenWidth, int screenHeight, List<Wreckfield.Platform.UI.Rect> into) { }
}
