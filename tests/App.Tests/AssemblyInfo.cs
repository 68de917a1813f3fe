// Each test starts the game as a process; a few at a time is plenty.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
