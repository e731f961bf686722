// Engines, singletons and the room clients' flags are process-wide: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
