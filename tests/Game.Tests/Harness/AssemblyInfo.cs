// The game state is one object per process; tests that share it must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
