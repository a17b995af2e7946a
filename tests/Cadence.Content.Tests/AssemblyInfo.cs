// The engine keeps one current runtime per process, which the static facades read.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
