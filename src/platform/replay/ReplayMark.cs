namespace Wreckfield.Platform.Replay;

/// <summary>A moment worth finding again in a recording: what happened, at which step, with a value (points, a bonus).</summary>
public readonly record struct ReplayMark(long Step, ReplayMarkKind Kind, int Value);
