namespace Wreckfield.Platform.UI;

/// <summary>A component that wants to know when the pointer button goes down over it; the event goes to the nearest such component from the widget hit upwards.</summary>
public interface IPointerDownHandler
{
    /// <summary>Called when the pointer button goes down over it.</summary>
    void OnPointerDown(PointerEventData eventData);
}
