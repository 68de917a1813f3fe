// The game keeps shared state in statics (and the random generator is process-wide), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
