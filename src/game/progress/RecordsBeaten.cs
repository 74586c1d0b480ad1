namespace Wreckfield.Game.Progress;

/// <summary>Which of a theme's records a run beat.</summary>
[Flags]
public enum RecordsBeaten
{
    None = 0,
    Distance = 1,
    Score = 2,
    Crash = 4,
}
