// The game keeps its cross-scene state in statics, so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
