using System.Numerics;
using Wreckfield.Platform.Scenes;

namespace Wreckfield.Platform.UI;

/// <summary>
/// Lays out the active children of its element in rows of equal cells from the top left, and makes its own
/// height fit the rows (so it can be the content of a scroll list). Children added at any time take their place
/// before the frame is drawn.
/// </summary>
public sealed class GridLayoutGroup : Component
{
    /// <summary>Size of each cell in reference pixels.</summary>
    public Vector2 CellSize = new(200f, 200f);

    /// <summary>Gap between cells, across and down.</summary>
    public Vector2 Spacing = new(20f, 20f);

    /// <summary>Cells per row; 0 fits as many as the element's width takes.</summary>
    public int Columns;

    /// <summary>Rows are centred across the element when true, else they start at its left edge.</summary>
    public bool CenterRows = true;

    /// <summary>When set, rows that take less height than this element are centred down it (a short list sits mid-panel).</summary>
    public RectTransform? CenterIn;

    protected internal override void OnAfterFrame() => Arrange();

    /// <summary>Places the children now.</summary>
    public void Arrange()
    {
        var own = GetComponent<RectTransform>();
        if (own == null) return;
        var children = Transform.Children;
        int shown = 0;
        for (int i = 0; i < children.Count; i++) if (children[i].GameObject.ActiveSelf) shown++;
        float width = own.Rect.Width;
        int columns = Columns > 0 ? Columns : Math.Max(1, (int)((width + Spacing.X) / (CellSize.X + Spacing.X)));
        int rows = (shown + columns - 1) / columns;
        float height = rows == 0 ? 0f : rows * CellSize.Y + (rows - 1) * Spacing.Y;
        float top = CenterIn != null && CenterIn.Rect.Height > height ? (CenterIn.Rect.Height - height) * 0.5f : 0f;
        int n = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.GameObject.ActiveSelf || child.GameObject.GetComponent<RectTransform>() is not { } rect) continue;
            int row = n / columns, column = n % columns;
            int inRow = Math.Min(columns, shown - row * columns);
            float rowWidth = inRow * CellSize.X + (inRow - 1) * Spacing.X;
            float left = CenterRows ? (width - rowWidth) * 0.5f : 0f;
            rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
            rect.Pivot = new Vector2(0f, 1f);
            rect.SizeDelta = CellSize;
            rect.AnchoredPosition = new Vector2(left + column * (CellSize.X + Spacing.X), -top - row * (CellSize.Y + Spacing.Y));
            n++;
        }
        if (own.AnchorMin.Y == own.AnchorMax.Y) own.SizeDelta = new Vector2(own.SizeDelta.X, top + height);
    }
}
