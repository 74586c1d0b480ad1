namespace Wreckfield.Game.Tests;

/// <summary>Tests that make an engine share the static clock, the current engine and the game's statics, so they run one at a time.</summary>
[CollectionDefinition("engine", DisableParallelization = true)]
public sealed class EngineCollection { }
