using System.Numerics;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Platform.UI;

/// <summary>
/// A value between a minimum and a maximum set by pressing or dragging along the widget. The fill rectangle's anchors
/// span from the start to the value, the handle's anchors sit at the value.
/// </summary>
public sealed class Slider : Selectable, IBeginDragHandler, IDragHandler
{
    float _min, _max = 1f, _value;

    /// <summary>The smallest value.</summary>
    public float MinValue { get => _min; set { _min = Finite(value, _min); Set(_value, true); } }

    /// <summary>The largest value.</summary>
    public float MaxValue { get => _max; set { _max = Finite(value, _max); Set(_value, true); } }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    /// <summary>Which way the value grows.</summary>
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>The rectangle stretched from the start to the value (the bar's filled part).</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>The rectangle placed at the value (the knob).</summary>
    public RectTransform? HandleRect { get; set; }

    /// <summary>Raised with the new value whenever it changes.</summary>
    public SliderEvent OnValueChanged { get; private set; } = new();

    /// <summary>The value, kept between the minimum and maximum; setting it raises <see cref="OnValueChanged"/> when it changes.</summary>
    public float Value { get => _value; set => Set(value, true); }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sets the value without raising the event (loading settings).</summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    void Set(float v, bool notify)
    {
        float lo = Math.Min(_min, _max), hi = Math.Max(_min, _max);
        float c = float.IsFinite(v) ? Math.Clamp(v, lo, hi) : _value;
        if (WholeNumbers) c = MathF.Round(c);
        bool changed = c != _value;
        _value = c;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(c);
    }

    /// <summary>Moves the fill and the handle to the value.</summary>
    public void UpdateVisuals()
    {
        float n = NormalizedValue;
        bool vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        bool reverse = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (FillRect != null)
        {
            float a = reverse ? 1f - n : 0f, b = reverse ? 1f : n;
            FillRect.AnchorMin = vertical ? new Vector2(0f, a) : new Vector2(a, 0f);
            FillRect.AnchorMax = vertical ? new Vector2(1f, b) : new Vector2(b, 1f);
        }
        if (HandleRect != null)
        {
            float p = reverse ? 1f - n : n;
            HandleRect.AnchorMin = vertical ? new Vector2(0f, p) : new Vector2(p, 0f);
            HandleRect.AnchorMax = vertical ? new Vector2(1f, p) : new Vector2(p, 1f);
        }
    }

    /// <summary>Jumps to the pressed point.</summary>
    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button == PointerButton.Left && IsInteractable()) SetFromPointer(eventData.Position);
    }

    /// <summary>Starts following the pointer.</summary>
    public void OnBeginDrag(PointerEventData eventData) { if (IsInteractable()) SetFromPointer(eventData.Position); }

    /// <summary>Follows the pointer.</summary>
    public void OnDrag(PointerEventData eventData) { if (IsInteractable()) SetFromPointer(eventData.Position); }

    void SetFromPointer(Vector2 canvasPoint)
    {
        // The track is the handle's or fill's parent when there is one (so the knob's ends line up with the pointer).
        var track = (HandleRect ?? FillRect)?.Transform.Parent?.GameObject.GetComponent<RectTransform>() ?? GetComponent<RectTransform>();
        if (track == null || !track.IsInvertible) return;
        var local = track.CanvasToLocalPoint(canvasPoint);
        var r = track.Rect;
        bool vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        float t = vertical ? (r.Height > 0 ? (local.Y - r.Y) / r.Height : 0f) : (r.Width > 0 ? (local.X - r.X) / r.Width : 0f);
        if (Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) t = 1f - t;
        NormalizedValue = t;
    }

    /// <summary>A copied slider gets its own listener list with the same listeners.</summary>
    protected internal override void OnCopied(Component source)
    {
        var own = new SliderEvent();
        own.CopyListenersFrom(((Slider)source).OnValueChanged);
        OnValueChanged = own;
    }

    static float Finite(float v, float old) => float.IsFinite(v) ? v : old;
}
