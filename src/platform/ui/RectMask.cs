using Wreckfield.Platform.Scenes;

namespace Wreckfield.Platform.UI;

/// <summary>Clips the drawing of everything below to this widget's rectangle, and the pointer with it (a scroll view's viewport).</summary>
public sealed class RectMask : Component
{
}
