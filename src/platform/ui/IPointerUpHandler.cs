namespace Wreckfield.Platform.UI;

/// <summary>A component that wants to know when the button that went down over it comes up (wherever the pointer is); the event goes to the nearest such component from the widget hit upwards.</summary>
public interface IPointerUpHandler
{
    /// <summary>Called when the button that went down over it comes up (wherever the pointer is).</summary>
    void OnPointerUp(PointerEventData eventData);
}
