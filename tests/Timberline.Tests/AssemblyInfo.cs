// The engine host, the UI manager and the game flow are one per process, so tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
