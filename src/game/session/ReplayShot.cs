using System.Numerics;

namespace Wreckfield.Game.Session;

/// <summary>One cut of the cinematic replay camera: held steps <see cref="From"/> to <see cref="To"/> (inclusive), and where a fixed camera stands.</summary>
public readonly record struct ReplayShot(int From, int To, ReplayShotKind Kind, Vector3 Anchor);
