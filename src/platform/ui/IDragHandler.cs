namespace Wreckfield.Platform.UI;

/// <summary>A component that wants to know when the pointer moves during a drag that began on it; the event goes to the nearest such component from the widget hit upwards.</summary>
public interface IDragHandler
{
    /// <summary>Called when the pointer moves during a drag that began on it.</summary>
    void OnDrag(PointerEventData eventData);
}
