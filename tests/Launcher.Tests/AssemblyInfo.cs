// The engine world and the launcher singletons are process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
