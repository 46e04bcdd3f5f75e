// The level checker builds each level in the one game state of the process: the catalogue checks take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
