namespace Wreckfield.Platform.Render;

/// <summary>How the sun's shadows are drawn.</summary>
public enum ShadowQuality
{
    /// <summary>No shadows.</summary>
    Off = 0,
    /// <summary>The standard shadow map: crisp near the camera, cheap enough for software GL.</summary>
    Low = 1,
    /// <summary>A shadow map four times the size: finer edges, more drawing time.</summary>
    High = 2,
}
