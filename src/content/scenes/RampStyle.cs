namespace Wreckfield.Content.Scenes;

/// <summary>What a theme's launch ramp is built of, so it reads as part of the place.</summary>
public enum RampStyle
{
    /// <summary>Painted timber planks with a striped lip.</summary>
    Timber,
    /// <summary>A bank of packed snow whose flanks spill out over the road.</summary>
    Snow,
    /// <summary>A steel loading ramp with tread plate, side rails and a hazard-striped lip.</summary>
    Steel,
    /// <summary>Rock, its lip painted in the theme's colour.</summary>
    Stone,
    /// <summary>Basalt with glowing lava seams along its edges.</summary>
    Basalt,
    /// <summary>Pale base metal with a row of landing lights along each edge.</summary>
    Lunar,
    /// <summary>A dark deck outlined in glowing strips.</summary>
    Neon,
}
