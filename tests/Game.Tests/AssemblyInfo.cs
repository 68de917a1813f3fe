// The game keeps its run state in statics by design (reset by GameState.ResetAll), so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
