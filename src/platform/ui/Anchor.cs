namespace Wreckfield.Platform.UI;

/// <summary>A point of the parent rectangle to pin a widget to (also the widget's own pivot when placed with it).</summary>
public enum Anchor { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }
