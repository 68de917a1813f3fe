// Each test starts the game as a process of its own, in a folder of its own; a few test classes at a time is plenty.
[assembly: CollectionBehavior(MaxParallelThreads = 4)]
