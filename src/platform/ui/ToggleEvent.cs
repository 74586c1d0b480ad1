namespace Wreckfield.Platform.UI;

/// <summary>Raised with a toggle's new state when it changes.</summary>
public sealed class ToggleEvent : UiValueEvent<bool>
{
}
