using System.Numerics;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Platform.UI;

/// <summary>
/// A widget's rectangle, laid out from its parent's rectangle in reference pixels with y up: anchors pick a point
/// or span of the parent, the pivot is the widget's own fixed point, the anchored position moves the pivot away from
/// the anchors, and the size delta adds to the anchors' span. Rotation and scale come from the object's transform
/// and act about the pivot. The canvas lays its tree out each frame; the results below are from the last layout.
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f);
    Vector2 _anchoredPosition;
    Vector2 _sizeDelta = new(100f, 100f);

    /// <summary>Lower-left anchor as a fraction of the parent (0..1 each way).</summary>
    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = Finite(value, _anchorMin); }

    /// <summary>Upper-right anchor as a fraction of the parent (0..1 each way).</summary>
    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = Finite(value, _anchorMax); }

    /// <summary>The widget's own fixed point as a fraction of its size: rotation and scale turn about it.</summary>
    public Vector2 Pivot { get => _pivot; set => _pivot = Finite(value, _pivot); }

    /// <summary>Offset of the pivot from the anchors' reference point, in reference pixels (y up).</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => _anchoredPosition = Finite(value, _anchoredPosition); }

    /// <summary>Size added to the span between the anchors, in reference pixels (the plain size when the anchors meet).</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => _sizeDelta = Finite(value, _sizeDelta); }

    /// <summary>Extra scale applied by widget feedback (a button's press bump); multiplies the transform's scale.</summary>
    internal float FeedbackScale = 1f;

    // ---- last layout ------------------------------------------------------------------------------

    /// <summary>The rectangle in the widget's own space, relative to the pivot (reference pixels, y up).</summary>
    public Rect Rect { get; private set; }

    /// <summary>The rectangle in the parent's space before rotation and scale.</summary>
    public Rect RectInParent { get; private set; }

    /// <summary>From the widget's own space to its canvas's reference space.</summary>
    public Matrix3x2 LocalToCanvas { get; private set; } = Matrix3x2.Identity;

    /// <summary>From the canvas's reference space back to the widget's own space (meaningless when not invertible).</summary>
    public Matrix3x2 CanvasToLocal { get; private set; } = Matrix3x2.Identity;

    /// <summary>False when rotation or a zero scale flattened the widget to a line (nothing can hit it).</summary>
    public bool IsInvertible { get; private set; } = true;

    /// <summary>The root canvas that laid this widget out last, or null before the first layout.</summary>
    public Canvas? Canvas { get; private set; }

    /// <summary>Width and height from the last layout.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>The bounding box in the canvas's reference space (origin bottom-left, y up).</summary>
    public Rect ReferenceRect => Bounds(LocalToCanvas);

    /// <summary>The bounding box in window pixels (origin top-left, y down).</summary>
    public Rect ScreenRect => Canvas == null ? ReferenceRect : Bounds(LocalToCanvas * Canvas.CanvasToScreen);

    /// <summary>From the widget's own space to window pixels.</summary>
    public Matrix3x2 LocalToScreen => Canvas == null ? LocalToCanvas : LocalToCanvas * Canvas.CanvasToScreen;

    /// <summary>True when a point of the canvas's reference space lies on the widget.</summary>
    public bool ContainsCanvasPoint(Vector2 point) => IsInvertible && Rect.Contains(Vector2.Transform(point, CanvasToLocal));

    /// <summary>A point of the canvas's reference space in the widget's own space (relative to the pivot).</summary>
    public Vector2 CanvasToLocalPoint(Vector2 point) => Vector2.Transform(point, CanvasToLocal);

    /// <summary>The rectangle this widget gets inside a parent rectangle given in the parent's space.</summary>
    public Rect ComputeRectInParent(Rect parent)
    {
        Vector2 pmin = parent.Min, psize = parent.Size;
        Vector2 a0 = pmin + psize * _anchorMin, a1 = pmin + psize * _anchorMax;
        Vector2 size = Vector2.Max(Vector2.Zero, a1 - a0 + _sizeDelta);
        Vector2 pivotAt = a0 + (a1 - a0) * _pivot + _anchoredPosition;
        Vector2 min = pivotAt - size * _pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>Lays this widget out inside a parent rectangle (parent space) under a parent-to-canvas matrix.</summary>
    internal void Layout(Rect parent, in Matrix3x2 parentToCanvas, Canvas canvas)
    {
        var inParent = ComputeRectInParent(parent);
        RectInParent = inParent;
        Vector2 pivotAt = inParent.Min + inParent.Size * _pivot;
        Rect = new Rect(-inParent.Width * _pivot.X, -inParent.Height * _pivot.Y, inParent.Width, inParent.Height);

        // Rotation and scale come from the transform; an orthographic view of its 3D rotation keeps x/y tilts meaningful.
        Quaternion q = Transform.LocalRotation;
        Vector3 s = Transform.LocalScale * FeedbackScale;
        Matrix3x2 local;
        if (q.X == 0f && q.Y == 0f && q.Z == 0f)
            local = new Matrix3x2(s.X, 0f, 0f, s.Y, pivotAt.X, pivotAt.Y);
        else
        {
            var r = Matrix4x4.CreateFromQuaternion(q);
            local = new Matrix3x2(r.M11 * s.X, r.M12 * s.X, r.M21 * s.Y, r.M22 * s.Y, pivotAt.X, pivotAt.Y);
        }
        SetMatrices(local * parentToCanvas, canvas);
    }

    /// <summary>Places the canvas's own rectangle: the whole reference area, origin bottom-left.</summary>
    internal void LayoutAsCanvas(Vector2 size, Canvas canvas)
    {
        RectInParent = new Rect(0f, 0f, size.X, size.Y);
        Rect = RectInParent;
        SetMatrices(Matrix3x2.Identity, canvas);
    }

    void SetMatrices(in Matrix3x2 toCanvas, Canvas canvas)
    {
        LocalToCanvas = toCanvas;
        IsInvertible = Matrix3x2.Invert(toCanvas, out var inv) && MathF.Abs(toCanvas.GetDeterminant()) > 1e-9f;
        CanvasToLocal = IsInvertible ? inv : Matrix3x2.Identity;
        Canvas = canvas;
    }

    Rect Bounds(in Matrix3x2 m)
    {
        var r = Rect;
        Vector2 a = Vector2.Transform(r.Min, m), b = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        Vector2 c = Vector2.Transform(r.Max, m), d = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    // ---- builder helpers ------------------------------------------------------------------------

    /// <summary>The object's rectangle, added when it has none.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    /// <summary>Fills the parent, inset by margins in reference pixels.</summary>
    public RectTransform Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f);
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        _anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>Pins the widget (anchors and pivot) to a point of the parent, offset by a position, with a fixed size.</summary>
    public RectTransform Place(Anchor anchor, Vector2 position, Vector2 size)
    {
        var p = AnchorPoint(anchor);
        _anchorMin = _anchorMax = _pivot = p;
        _anchoredPosition = position;
        _sizeDelta = size;
        return this;
    }

    /// <summary>Pins the widget to a point of the parent: x and y offset it (y up), w and h size it.</summary>
    public RectTransform Place(Anchor anchor, float x, float y, float w, float h) => Place(anchor, new Vector2(x, y), new Vector2(w, h));

    /// <summary>Spans the anchors between two fractions of the parent, inset by a size delta.</summary>
    public RectTransform SetAnchors(Vector2 min, Vector2 max, Vector2 sizeDelta = default)
    {
        AnchorMin = min;
        AnchorMax = max;
        SizeDelta = sizeDelta;
        return this;
    }

    /// <summary>The fraction of a rectangle that an anchor name stands for.</summary>
    public static Vector2 AnchorPoint(Anchor anchor) => anchor switch
    {
        Anchor.TopLeft => new(0f, 1f), Anchor.Top => new(0.5f, 1f), Anchor.TopRight => new(1f, 1f),
        Anchor.Left => new(0f, 0.5f), Anchor.Center => new(0.5f, 0.5f), Anchor.Right => new(1f, 0.5f),
        Anchor.BottomLeft => new(0f, 0f), Anchor.Bottom => new(0.5f, 0f), _ => new(1f, 0f),
    };

    static Vector2 Finite(Vector2 v, Vector2 old) => float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : old;
}
