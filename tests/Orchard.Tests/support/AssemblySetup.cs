// The game keeps single instances in statics (the board grid, the controllers), so the
// tests that run a game run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
