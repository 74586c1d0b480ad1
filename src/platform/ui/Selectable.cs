using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Platform.UI;

/// <summary>
/// The interactive part shared by buttons, sliders and toggles: the interactable switch, hover and press state,
/// and the feedback shown on the target graphic (a colour tint that fades between states and a small press scale).
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    Color _tintFrom = Color.White, _tintTo = Color.White;
    float _tintTime;
    bool _snap = true;

    /// <summary>False greys the widget out and makes it ignore the pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the state (the first graphic on this object when unset).</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>Tints for each state.</summary>
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>Scale of the widget while pressed (1: no bump).</summary>
    public float PressedScale { get; set; } = 1f;

    /// <summary>True while the pointer is over the widget.</summary>
    public bool IsHovered { get; private set; }

    /// <summary>True while the pointer button that went down on the widget is held.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>True when the widget's own switch and every canvas group above allow interaction, and it is live.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    Graphic? Target => TargetGraphic ??= GetComponent<Graphic>();

    Color StateTint => !IsInteractable() ? Colors.Disabled : IsPressed ? Colors.Pressed : IsHovered ? Colors.Highlighted : Colors.Normal;

    /// <summary>Shows the current state at once.</summary>
    protected internal override void OnEnabled() { _snap = true; Refresh(0f); }

    /// <summary>Forgets hover and press and drops the feedback.</summary>
    protected internal override void OnDisabled()
    {
        IsHovered = IsPressed = false;
        var rt = GetComponent<RectTransform>();
        if (rt != null) rt.FeedbackScale = 1f;
        if (Target != null) Target.Tint = Color.White;
    }

    /// <summary>Fades the tint and eases the press scale (real time, so a paused game's menus still respond).</summary>
    protected internal override void OnFrame() => Refresh(Time.UnscaledDeltaTime);

    void Refresh(float dt)
    {
        var goal = StateTint;
        if (goal != _tintTo) { _tintFrom = Target?.Tint ?? goal; _tintTo = goal; _tintTime = 0f; }
        _tintTime += dt;
        float fade = Colors.FadeDuration;
        var tint = _snap || fade <= 0f ? _tintTo : Color.Lerp(_tintFrom, _tintTo, _tintTime / fade);
        if (Target != null) Target.Tint = tint;

        var rt = GetComponent<RectTransform>();
        if (rt != null)
        {
            float want = IsPressed && IsInteractable() ? PressedScale : 1f;
            float s = _snap ? want : rt.FeedbackScale + (want - rt.FeedbackScale) * Math.Min(1f, dt * 30f);
            rt.FeedbackScale = MathF.Abs(s - want) < 1e-3f ? want : s;
        }
        _snap = false;
    }

    /// <summary>Highlights.</summary>
    public virtual void OnPointerEnter(PointerEventData eventData) => IsHovered = true;

    /// <summary>Drops the highlight.</summary>
    public virtual void OnPointerExit(PointerEventData eventData) => IsHovered = false;

    /// <summary>Shows the press (left button only).</summary>
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && IsInteractable()) IsPressed = true;
    }

    /// <summary>Ends the press.</summary>
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) IsPressed = false;
    }
}
