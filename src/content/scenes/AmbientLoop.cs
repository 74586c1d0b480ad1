namespace Wreckfield.Content.Scenes;

/// <summary>The looping background sounds of the places.</summary>
public enum AmbientLoop
{
    /// <summary>A dry breeze over open land.</summary>
    Breeze,
    /// <summary>A cold, howling wind.</summary>
    Blizzard,
    /// <summary>Water lapping at a quay and the hum of the port at night.</summary>
    Waterfront,
    /// <summary>Insects and birds in humid air.</summary>
    Jungle,
    /// <summary>Clanks and creaks of a yard of scrap.</summary>
    Scrapyard,
    /// <summary>Rain on water and rolling thunder.</summary>
    Rainstorm,
    /// <summary>The drone of a base's machinery.</summary>
    MachineHum,
    /// <summary>A deep rumble with bubbling and hissing.</summary>
    Lava,
    /// <summary>An electric buzz with a slow pulse.</summary>
    NeonHum,
}
