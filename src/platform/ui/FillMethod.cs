namespace Wreckfield.Platform.UI;

/// <summary>How a filled image grows with its fill amount.</summary>
public enum FillMethod
{
    /// <summary>Grows from the left (origin 0) or right (origin 1) edge.</summary>
    Horizontal,
    /// <summary>Grows from the bottom (origin 0) or top (origin 1) edge.</summary>
    Vertical,
    /// <summary>Sweeps around the centre from the bottom (origin 0), right (1), top (2) or left (3).</summary>
    Radial360,
}
