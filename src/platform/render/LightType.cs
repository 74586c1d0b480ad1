namespace Wreckfield.Platform.Render;

/// <summary>Kinds of light.</summary>
public enum LightType
{
    /// <summary>A sun: parallel rays along the object's forward, everywhere at once.</summary>
    Directional,
    /// <summary>A lamp: light from the object's position in every direction, fading out to nothing at its range.</summary>
    Point,
}
