// Engine.Current is process-wide and the GL context belongs to one thread, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
