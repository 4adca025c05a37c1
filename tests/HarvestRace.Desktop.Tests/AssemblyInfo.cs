// Window runs and program runs share native and process-wide state (the window, data folder, log), so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
