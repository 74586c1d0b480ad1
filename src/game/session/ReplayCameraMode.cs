namespace Wreckfield.Game.Session;

/// <summary>How the replay looks at the run; the CAMERA button and C step through them in this order.</summary>
public enum ReplayCameraMode
{
    /// <summary>The chase camera as it moved during the run.</summary>
    Chase,

    /// <summary>Cuts chosen from the run's moments: low beside the run-up, trackside at the launch, close at each impact.</summary>
    Cinematic,

    /// <summary>Circles the car as the player drags, zooms and steers it.</summary>
    Orbit,
}
