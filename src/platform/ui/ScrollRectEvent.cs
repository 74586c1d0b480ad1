namespace Wreckfield.Platform.UI;

/// <summary>Raised with a scroll view's normalized position when it moves.</summary>
public sealed class ScrollRectEvent : UiValueEvent<System.Numerics.Vector2>
{
}
