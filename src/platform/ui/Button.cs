using Wreckfield.Platform.Scenes;

namespace Wreckfield.Platform.UI;

/// <summary>A push button: raises <see cref="OnClick"/> when pressed and released over it while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>A button with a small press bump.</summary>
    public Button() => PressedScale = 0.94f;

    /// <summary>Raised on each click.</summary>
    public ButtonClickedEvent OnClick { get; private set; } = new();

    /// <summary>Clicks when the left button completes a press here.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractable()) return;
        OnClick.Invoke();
    }

    /// <summary>A copied button gets its own listener list with the same listeners.</summary>
    protected internal override void OnCopied(Component source)
    {
        var own = new ButtonClickedEvent();
        own.CopyListenersFrom(((Button)source).OnClick);
        OnClick = own;
    }
}
