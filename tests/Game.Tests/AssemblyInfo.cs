// The game keeps its selections in process-wide statics; tests that touch them must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
