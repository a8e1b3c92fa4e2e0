// The engine keeps its state class-wide, as the game expects; tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
