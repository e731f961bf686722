// Tests share Engine.Current and the global log sinks.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
