namespace Wreckfield.Content.Scenes;

/// <summary>What drifts through the air around the camera.</summary>
public enum Weather
{
    /// <summary>Nothing.</summary>
    Clear,
    /// <summary>Wisps of sand blown sideways.</summary>
    Dust,
    /// <summary>Flakes falling slowly.</summary>
    Snow,
    /// <summary>Light rain.</summary>
    Drizzle,
    /// <summary>Driving rain, slanted by the wind.</summary>
    Storm,
    /// <summary>Glowing embers rising from the ground.</summary>
    Embers,
    /// <summary>Fireflies and pollen hanging in humid air.</summary>
    Fireflies,
    /// <summary>Fine grey regolith hanging in low gravity.</summary>
    MoonDust,
    /// <summary>Bright data motes floating up.</summary>
    Motes,
}
