// The program's runs share the engine's static state (data folder, log, current engine), so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
