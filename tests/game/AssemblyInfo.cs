// Game components keep class-wide single instances, so the game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
