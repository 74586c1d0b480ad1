// The game keeps its cross-scene state in statics, so all its tests share one collection and run one at a time.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
// A test that logs an error line it did not declare with ErrorLines.Expect fails.
[assembly: Wreckfield.Tests.FailOnErrorLines]
