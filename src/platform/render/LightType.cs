namespace Wreckfield.Platform.Render;

/// <summary>Kinds of light.</summary>
public enum LightType
{
    /// <summary>A sun: parallel rays along the object's forward, everywhere at once.</summary>
    Directional,
}
