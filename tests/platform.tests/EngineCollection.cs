namespace Wreckfield.Platform.Tests;

/// <summary>
/// Tests that make an engine share the static clock and current engine, so they run one at a time; an error line
/// one logs without declaring it with ErrorLines.Expect fails it.
/// </summary>
[CollectionDefinition("engine", DisableParallelization = true)]
[Wreckfield.Tests.FailOnErrorLines]
public sealed class EngineCollection { }
