namespace Wreckfield.Platform.Replay;

/// <summary>The kinds of moment a recording marks.</summary>
public enum ReplayMarkKind : byte
{
    Start = 1,
    Launch = 2,
    Impact = 3,
    Flip = 4,
    Finish = 5,
}
