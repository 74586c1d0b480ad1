namespace Wreckfield.Platform.Anim;

/// <summary>Which clock an animator follows.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Game time: slows and stops with the time scale.</summary>
    Normal,
    /// <summary>Real time: menus keep animating while the game is paused.</summary>
    UnscaledTime,
}
