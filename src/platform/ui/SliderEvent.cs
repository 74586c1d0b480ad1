namespace Wreckfield.Platform.UI;

/// <summary>Raised with a slider's new value when it changes.</summary>
public sealed class SliderEvent : UiValueEvent<float>
{
}
