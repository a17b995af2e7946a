// Each test builds its own game, and the current runtime, the log sinks and the log filter follow the
// flow that set them, so test classes run in parallel.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
