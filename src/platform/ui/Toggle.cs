using Wreckfield.Platform.Scenes;

namespace Wreckfield.Platform.UI;

/// <summary>An on/off switch: a click flips it; its check graphic shows only while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool _isOn;

    /// <summary>The graphic shown while on (a check mark or a filled knob).</summary>
    public Graphic? Graphic { get; set; }

    /// <summary>Raised with the new state whenever it changes.</summary>
    public ToggleEvent OnValueChanged { get; private set; } = new();

    /// <summary>The state; setting it raises <see cref="OnValueChanged"/> when it changes.</summary>
    public bool IsOn { get => _isOn; set => Set(value, true); }

    /// <summary>Sets the state without raising the event.</summary>
    public void SetIsOnWithoutNotify(bool on) => Set(on, false);

    void Set(bool on, bool notify)
    {
        bool changed = on != _isOn;
        _isOn = on;
        if (Graphic != null) Graphic.Enabled = on;
        if (changed && notify) OnValueChanged.Invoke(on);
    }

    /// <summary>Flips on a left click.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && IsInteractable()) IsOn = !IsOn;
    }

    /// <summary>Shows the check graphic for the current state.</summary>
    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        if (Graphic != null) Graphic.Enabled = _isOn;
    }

    /// <summary>A copied toggle gets its own listener list with the same listeners.</summary>
    protected internal override void OnCopied(Component source)
    {
        var own = new ToggleEvent();
        own.CopyListenersFrom(((Toggle)source).OnValueChanged);
        OnValueChanged = own;
    }
}
