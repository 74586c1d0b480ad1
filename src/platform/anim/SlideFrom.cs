namespace Wreckfield.Platform.Anim;

/// <summary>Where a screen comes in from.</summary>
public enum SlideFrom
{
    /// <summary>Fades in where it stands.</summary>
    None,
    Left, Right, Top, Bottom,
    /// <summary>Grows from slightly smaller with a little overshoot.</summary>
    Scale,
}
