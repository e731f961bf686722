// Engine tests share Engine.Current, the log sinks and the game's static singletons.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
