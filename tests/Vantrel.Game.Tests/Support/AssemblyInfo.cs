// The game's shared state is process-wide, as it is in the game: game tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
