// The engine keeps one current runtime per process, and the log's sinks are process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
