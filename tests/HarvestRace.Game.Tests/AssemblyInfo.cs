// Game rules share static singletons, so their tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
