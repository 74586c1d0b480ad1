namespace Wreckfield.Platform.Render;

/// <summary>How particles mix with what is behind them.</summary>
public enum ParticleBlend
{
    /// <summary>Ordinary see-through blending (smoke, dust).</summary>
    Alpha,
    /// <summary>Light added to the picture (flames, sparks, glows).</summary>
    Additive,
}
