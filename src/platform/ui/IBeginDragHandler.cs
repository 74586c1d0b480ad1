namespace Wreckfield.Platform.UI;

/// <summary>A component that wants to know when a press on it moves past the drag threshold; the event goes to the nearest such component from the widget hit upwards.</summary>
public interface IBeginDragHandler
{
    /// <summary>Called when a press on it moves past the drag threshold.</summary>
    void OnBeginDrag(PointerEventData eventData);
}
