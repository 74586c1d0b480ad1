namespace Wreckfield.Platform.Render;

/// <summary>What a camera shows behind the scene.</summary>
public enum CameraClear
{
    /// <summary>A vertical gradient from the bottom colour through the horizon colour to the top colour, with a glow around the sun.</summary>
    Sky,
    /// <summary>One flat background colour.</summary>
    SolidColor,
}
