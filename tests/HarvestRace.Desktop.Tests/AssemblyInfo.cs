// One native window per process: the window tests must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
