// The engine keeps one process-wide current runtime, so tests that create hosts cannot overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
