namespace Wreckfield.Platform.UI;

/// <summary>A component that wants to know when the button goes down and comes up over it; the event goes to the nearest such component from the widget hit upwards.</summary>
public interface IPointerClickHandler
{
    /// <summary>Called when the button goes down and comes up over it.</summary>
    void OnPointerClick(PointerEventData eventData);
}
