namespace Wreckfield.Platform.UI;

/// <summary>What a scroll view does when its content is pulled past the edges.</summary>
public enum ScrollMovement
{
    /// <summary>The content stretches past the edge with growing resistance and springs back.</summary>
    Elastic,
    /// <summary>The content stops at the edge.</summary>
    Clamped,
    /// <summary>The content goes anywhere.</summary>
    Unrestricted,
}
