// The game keeps process-wide state (its static events and managers), so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
