namespace Wreckfield.Platform.UI;

/// <summary>A component that wants to know when the pointer moves onto it or a child; the event goes to the nearest such component from the widget hit upwards.</summary>
public interface IPointerEnterHandler
{
    /// <summary>Called when the pointer moves onto it or a child.</summary>
    void OnPointerEnter(PointerEventData eventData);
}
