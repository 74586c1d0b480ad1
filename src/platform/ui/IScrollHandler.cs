namespace Wreckfield.Platform.UI;

/// <summary>A component that wants to know when the wheel turns over it; the event goes to the nearest such component from the widget hit upwards.</summary>
public interface IScrollHandler
{
    /// <summary>Called when the wheel turns over it.</summary>
    void OnScroll(PointerEventData eventData);
}
