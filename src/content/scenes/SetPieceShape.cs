namespace Wreckfield.Content.Scenes;

/// <summary>How the obstacles of a set piece stand.</summary>
public enum SetPieceShape
{
    /// <summary>A pyramid: rows of n, n−1, … 1 (box-shaped things only).</summary>
    Stack,
    /// <summary>A row across the course, staggered front and back.</summary>
    Row,
    /// <summary>A wall of blocks across the course that comes apart where it is struck (blocks only).</summary>
    Wall,
    /// <summary>Scattered loosely around a point.</summary>
    Scatter,
    /// <summary>One big thing, or a few side by side.</summary>
    Solo,
}
