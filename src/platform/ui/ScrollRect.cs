using System.Numerics;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Platform.UI;

/// <summary>
/// A scroll view: the content rectangle (a child of the viewport) moves under the viewport by dragging and the wheel,
/// keeps gliding after a flick, and springs back inside the edges. The viewport clips with a <see cref="RectMask"/>.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    Vector2 _pointerStart, _contentStart, _lastPosition, _returnVelocity;
    bool _dragging;

    /// <summary>The moving rectangle holding the items; a child of the viewport.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The visible window (this object's rectangle when unset).</summary>
    public RectTransform? Viewport { get; set; }

    /// <summary>Scrolls sideways.</summary>
    public bool Horizontal { get; set; }

    /// <summary>Scrolls up and down.</summary>
    public bool Vertical { get; set; } = true;

    /// <summary>What happens at the edges.</summary>
    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds (roughly) the content takes to spring back inside the edges.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Keeps moving after a flick.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the glide speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Reference pixels per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>The glide speed in reference pixels per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Raised with the normalized position whenever the content moves.</summary>
    public ScrollRectEvent OnValueChanged { get; private set; } = new();

    /// <summary>True during a drag.</summary>
    public bool IsDragging => _dragging;

    RectTransform? View => Viewport ?? GetComponent<RectTransform>();

    /// <summary>Where the content stands in its travel: (0,0) left/bottom, (1,1) right/top; content no larger than the view reads 0 (1 vertically).</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (!Bounds(out var view, out var content)) return new Vector2(0f, 1f);
            return new Vector2(Normalized(view.X, content.X, content.Width - view.Width, 0f),
                               Normalized(view.Y, content.Y, content.Height - view.Height, 1f));
        }
        set
        {
            if (Content == null || !Bounds(out var view, out var content)) return;
            var p = Content.AnchoredPosition;
            float travelX = content.Width - view.Width, travelY = content.Height - view.Height;
            if (travelX > 0f) p.X += (view.X - travelX * Math.Clamp(value.X, 0f, 1f)) - content.X;
            if (travelY > 0f) p.Y += (view.Y - travelY * Math.Clamp(value.Y, 0f, 1f)) - content.Y;
            Velocity = Vector2.Zero;
            Move(p);
        }
    }

    /// <summary>
    /// Moves the content at once so a widget inside it shows whole in the view, a margin in from the edge when there is
    /// room (the keyboard focus stepping along a strip); the content stays within its edges.
    /// </summary>
    public void ScrollIntoView(RectTransform item, float margin = 24f)
    {
        var vp = View;
        if (Content == null || vp == null || !Bounds(out var view, out _)) return;
        var r = item.Rect;
        var m = item.LocalToCanvas;
        Vector2 a = vp.CanvasToLocalPoint(Vector2.Transform(r.Min, m)), b = vp.CanvasToLocalPoint(Vector2.Transform(r.Max, m));
        var box = Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        float mx = Math.Min(margin, Math.Max(0f, (view.Width - box.Width) * 0.5f));
        float my = Math.Min(margin, Math.Max(0f, (view.Height - box.Height) * 0.5f));
        Vector2 shift = Vector2.Zero;
        if (box.X < view.X + mx) shift.X = view.X + mx - box.X;
        else if (box.XMax > view.XMax - mx) shift.X = view.XMax - mx - box.XMax;
        if (box.Y < view.Y + my) shift.Y = view.Y + my - box.Y;
        else if (box.YMax > view.YMax - my) shift.Y = view.YMax - my - box.YMax;
        Vector2 p = Content.AnchoredPosition + Mask(shift);
        if (MovementType != ScrollMovement.Unrestricted && Bounds(out var v, out var c, p)) p += Offset(v, c);
        Velocity = Vector2.Zero;
        Move(p);
    }

    /// <summary>Begins dragging the content.</summary>
    public void OnBeginDrag(PointerEventData eventData)
    {
        var view = View;
        if (eventData.Button != PointerButton.Left || Content == null || view == null) return;
        // From where the press began, so the content stays under the finger despite the drag threshold.
        _pointerStart = view.CanvasToLocalPoint(eventData.PressPosition);
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
        Velocity = Vector2.Zero;
    }

    /// <summary>Moves the content with the pointer, resisting past the edges.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        var view = View;
        if (!_dragging || Content == null || view == null) return;
        Vector2 delta = view.CanvasToLocalPoint(eventData.Position) - _pointerStart;
        Vector2 p = _contentStart + Mask(delta);
        if (MovementType != ScrollMovement.Unrestricted && Bounds(out var v, out var c, p))
        {
            Vector2 off = Offset(v, c);
            if (MovementType == ScrollMovement.Clamped) p += off;
            else
            {
                if (off.X != 0f) p.X += off.X - RubberDelta(off.X, v.Width);
                if (off.Y != 0f) p.Y += off.Y - RubberDelta(off.Y, v.Height);
            }
        }
        Move(p);
    }

    /// <summary>Lets go: the content glides or springs back.</summary>
    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    /// <summary>Scrolls by the wheel (a vertical wheel scrolls a sideways-only view sideways).</summary>
    public void OnScroll(PointerEventData eventData)
    {
        if (Content == null) return;
        Vector2 d = eventData.ScrollDelta;
        if (!Vertical && Horizontal && d.X == 0f) d = new Vector2(-d.Y, 0f);
        Vector2 p = Content.AnchoredPosition + Mask(new Vector2(-d.X, -d.Y)) * ScrollSensitivity;
        if (MovementType != ScrollMovement.Unrestricted && Bounds(out var v, out var c, p)) p += Offset(v, c);
        Velocity = Vector2.Zero;
        Move(p);
    }

    /// <summary>Glides, springs back and tracks the flick speed (real time: menus move while the game is paused).</summary>
    protected internal override void OnFrame()
    {
        if (Content == null) return;
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0f) return;
        Vector2 p = Content.AnchoredPosition;
        if (_dragging)
        {
            if (Inertia) Velocity = Vector2.Lerp(Velocity, (p - _lastPosition) / dt, Math.Min(1f, dt * 10f));
            _lastPosition = p;
            return;
        }
        Vector2 off = MovementType != ScrollMovement.Unrestricted && Bounds(out var v, out var c, p) ? Offset(v, c) : Vector2.Zero;
        Vector2 vel = Velocity;
        for (int axis = 0; axis < 2; axis++)
        {
            float o = axis == 0 ? off.X : off.Y;
            ref float pa = ref axis == 0 ? ref p.X : ref p.Y;
            ref float va = ref axis == 0 ? ref vel.X : ref vel.Y;
            ref float rv = ref axis == 0 ? ref _returnVelocity.X : ref _returnVelocity.Y;
            if (MovementType == ScrollMovement.Elastic && o != 0f)
            {
                pa = SmoothDamp(pa, pa + o, ref rv, Math.Max(0.01f, Elasticity), dt);
                va = 0f;
            }
            else if (Inertia)
            {
                va *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
                if (MathF.Abs(va) < 1f) va = 0f;
                pa += va * dt;
                rv = 0f;
            }
            else { va = 0f; rv = 0f; }
            if (MovementType == ScrollMovement.Clamped) pa += o;
        }
        Velocity = Mask(vel);
        if (p != Content.AnchoredPosition) Move(p);
        _lastPosition = Content.AnchoredPosition;
    }

    void Move(Vector2 p)
    {
        if (Content == null || p == Content.AnchoredPosition) return;
        Content.AnchoredPosition = p;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    Vector2 Mask(Vector2 v) => new(Horizontal ? v.X : 0f, Vertical ? v.Y : 0f);

    bool Bounds(out Rect view, out Rect content) => Bounds(out view, out content, Content?.AnchoredPosition ?? default);

    /// <summary>The viewport's rectangle and the content's rectangle (at a trial position) in the viewport's space.</summary>
    bool Bounds(out Rect view, out Rect content, Vector2 contentPosition)
    {
        var vp = View;
        view = content = default;
        if (Content == null || vp == null) return false;
        view = vp.Rect;
        var at = Content.ComputeRectInParent(view);
        var now = Content.AnchoredPosition;
        content = new Rect(at.X + contentPosition.X - now.X, at.Y + contentPosition.Y - now.Y, at.Width, at.Height);
        return true;
    }

    /// <summary>How far the content must move to sit inside the edges (content smaller than the view rests at the top-left).</summary>
    Vector2 Offset(Rect view, Rect content)
    {
        Vector2 o = Vector2.Zero;
        if (Horizontal)
        {
            if (content.Width <= view.Width) o.X = view.X - content.X;
            else if (content.X > view.X) o.X = view.X - content.X;
            else if (content.XMax < view.XMax) o.X = view.XMax - content.XMax;
        }
        if (Vertical)
        {
            if (content.Height <= view.Height) o.Y = view.YMax - content.YMax;
            else if (content.Y > view.Y) o.Y = view.Y - content.Y;
            else if (content.YMax < view.YMax) o.Y = view.YMax - content.YMax;
        }
        return o;
    }

    static float Normalized(float viewMin, float contentMin, float travel, float whenNone) =>
        travel <= 0f ? whenNone : Math.Clamp((viewMin - contentMin) / travel, 0f, 1f);

    static float RubberDelta(float overStretch, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretch) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretch);

    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime, x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        if (MathF.Abs(result - target) < 0.01f) { velocity = 0f; return target; }
        return result;
    }

    /// <summary>A copied scroll view gets its own listener list and starts at rest.</summary>
    protected internal override void OnCopied(Component source)
    {
        var own = new ScrollRectEvent();
        own.CopyListenersFrom(((ScrollRect)source).OnValueChanged);
        OnValueChanged = own;
        _dragging = false;
        Velocity = Vector2.Zero;
    }
}
