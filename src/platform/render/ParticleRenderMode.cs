namespace Wreckfield.Platform.Render;

/// <summary>How each particle is drawn.</summary>
public enum ParticleRenderMode
{
    /// <summary>A square facing the camera.</summary>
    Billboard,
    /// <summary>A streak along the particle's velocity (sparks, speed lines).</summary>
    Stretched,
}
