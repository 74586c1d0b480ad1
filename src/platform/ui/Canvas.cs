using System.Numerics;
using Wreckfield.Platform.Loop;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Platform.UI;

/// <summary>
/// The root of a widget tree. Lays its tree out over a reference resolution (1920×1080) scaled to the window with
/// width and height matched half and half (<see cref="CanvasScaling"/>): the short side of an odd window keeps the
/// layout's proportions and the long side shows a little more. Canvases draw by <see cref="SortOrder"/>, lowest
/// first; inside one, children draw in order, the last on top. A canvas under another canvas is part of that tree.
/// </summary>
public sealed class Canvas : Component
{
    static readonly List<Canvas> Live = new();
    static int _sequence;
    int _order;

    /// <summary>Drawing order among canvases: higher draws on top and is hit first.</summary>
    public int SortOrder { get; set; }

    /// <summary>The layout's design size in reference pixels.</summary>
    public Vector2 ReferenceResolution { get; set; } = CanvasScaling.DefaultReference;

    /// <summary>0 scales with the window width, 1 with its height, 0.5 with both equally.</summary>
    public float MatchWidthOrHeight { get; set; } = CanvasScaling.DefaultMatch;

    /// <summary>Window pixels per reference pixel at the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The visible area in reference pixels at the last layout (1920×1080 in a 16:9 window).</summary>
    public Vector2 Size { get; private set; } = CanvasScaling.DefaultReference;

    /// <summary>Window size of the last layout.</summary>
    public int ScreenWidth { get; private set; } = 1920;

    /// <summary>Window size of the last layout.</summary>
    public int ScreenHeight { get; private set; } = 1080;

    /// <summary>From reference space (origin bottom-left, y up) to window pixels (origin top-left, y down).</summary>
    public Matrix3x2 CanvasToScreen { get; private set; } = new(1f, 0f, 0f, -1f, 0f, 1080f);

    /// <summary>True when no canvas sits above this one in the hierarchy.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>A window point in this canvas's reference space.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => new(screen.X / ScaleFactor, (ScreenHeight - screen.Y) / ScaleFactor);

    /// <summary>A reference point of this canvas in window pixels.</summary>
    public Vector2 CanvasToScreenPoint(Vector2 point) => new(point.X * ScaleFactor, ScreenHeight - point.Y * ScaleFactor);

    /// <summary>Lays the whole tree out for a window size (tiny or zero sizes count as 1 pixel).</summary>
    public void UpdateLayout(int screenWidth, int screenHeight)
    {
        ScreenWidth = Math.Max(1, screenWidth);
        ScreenHeight = Math.Max(1, screenHeight);
        ScaleFactor = CanvasScaling.ScaleFactor(ScreenWidth, ScreenHeight, ReferenceResolution, MatchWidthOrHeight);
        Size = new Vector2(ScreenWidth / ScaleFactor, ScreenHeight / ScaleFactor);
        CanvasToScreen = new Matrix3x2(ScaleFactor, 0f, 0f, -ScaleFactor, 0f, ScreenHeight);
        var own = RectTransform.Of(GameObject);
        own.LayoutAsCanvas(Size, this);
        LayoutChildren(Transform, own.Rect, Matrix3x2.Identity);
    }

    void LayoutChildren(Transform parent, Rect parentRect, in Matrix3x2 parentToCanvas)
    {
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.GameObject.ActiveSelf) continue;
            var rt = child.GameObject.GetComponent<RectTransform>();
            if (rt == null) { LayoutChildren(child, parentRect, parentToCanvas); continue; } // a plain object passes its parent's rectangle on
            rt.Layout(parentRect, parentToCanvas, this);
            LayoutChildren(child, rt.Rect, rt.LocalToCanvas);
        }
    }

    /// <summary>Fills the list with the live root canvases of an engine's loaded scenes, lowest sort order first.</summary>
    public static void CollectRoots(Engine engine, List<Canvas> into)
    {
        into.Clear();
        for (int i = 0; i < Live.Count; i++)
        {
            var c = Live[i];
            if (c.GameObject.Engine != engine || !c.IsActiveAndEnabled || !c.IsRoot) continue;
            int at = into.Count;
            while (at > 0 && Later(into[at - 1], c)) at--;
            into.Insert(at, c);
        }
    }

    static bool Later(Canvas a, Canvas b) => a.SortOrder != b.SortOrder ? a.SortOrder > b.SortOrder : a._order > b._order;

    /// <summary>Joins the list of live canvases.</summary>
    protected internal override void OnEnabled()
    {
        _order = ++_sequence;
        Live.Add(this);
    }

    /// <summary>Leaves the list of live canvases.</summary>
    protected internal override void OnDisabled() => Live.Remove(this);
}
