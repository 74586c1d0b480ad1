namespace Wreckfield.Platform.Anim;

/// <summary>How a value moves between two keyframes (applied to the segment that ends at the key carrying it).</summary>
public enum Ease
{
    /// <summary>Use the clip's default ease.</summary>
    Default,
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    /// <summary>Overshoots a little past the target and settles: pops and slides that feel springy.</summary>
    OutBack,
    /// <summary>Pulls back a little before leaving.</summary>
    InBack,
    /// <summary>Holds the previous value and jumps at the key.</summary>
    Step,
}
