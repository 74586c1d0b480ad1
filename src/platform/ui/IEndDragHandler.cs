namespace Wreckfield.Platform.UI;

/// <summary>A component that wants to know when the button comes up after a drag that began on it; the event goes to the nearest such component from the widget hit upwards.</summary>
public interface IEndDragHandler
{
    /// <summary>Called when the button comes up after a drag that began on it.</summary>
    void OnEndDrag(PointerEventData eventData);
}
