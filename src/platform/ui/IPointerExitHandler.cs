namespace Wreckfield.Platform.UI;

/// <summary>A component that wants to know when the pointer leaves it and its children; the event goes to the nearest such component from the widget hit upwards.</summary>
public interface IPointerExitHandler
{
    /// <summary>Called when the pointer leaves it and its children.</summary>
    void OnPointerExit(PointerEventData eventData);
}
