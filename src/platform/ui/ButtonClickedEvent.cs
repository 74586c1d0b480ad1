namespace Wreckfield.Platform.UI;

/// <summary>Raised when a button is clicked.</summary>
public sealed class ButtonClickedEvent : UiEvent
{
}
