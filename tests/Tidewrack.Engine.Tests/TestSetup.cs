// The engine is a process-wide singleton on one thread, as the game expects; tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
