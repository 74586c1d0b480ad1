namespace Wreckfield.Game.Session;

/// <summary>The kinds of cut the cinematic replay camera makes.</summary>
public enum ReplayShotKind
{
    /// <summary>Low beside and behind the car, moving with it.</summary>
    LowChase,

    /// <summary>A fixed camera beside the ramp, panning with the car as it flies past.</summary>
    Trackside,

    /// <summary>Alongside the car in the air, a little above it.</summary>
    Flyby,

    /// <summary>A fixed camera low and close to an impact, the car coming at it.</summary>
    Impact,

    /// <summary>A slow turn round the wreck at the end.</summary>
    Wide,
}
