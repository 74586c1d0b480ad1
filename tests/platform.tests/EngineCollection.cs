namespace Wreckfield.Platform.Tests;

/// <summary>Tests that make an engine share the static clock and current engine, so they run one at a time.</summary>
[CollectionDefinition("engine", DisableParallelization = true)]
public sealed class EngineCollection { }
