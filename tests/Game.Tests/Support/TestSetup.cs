// Signals, singletons and the host's static resets are process-wide: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
