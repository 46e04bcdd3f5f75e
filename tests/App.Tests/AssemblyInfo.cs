// The app runs the whole game in the test's process, and the game state and the two services are one per
// process: two runs side by side would share them.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
