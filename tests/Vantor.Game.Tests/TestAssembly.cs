// The game's managers are reached through static singletons, so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
