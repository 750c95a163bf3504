// Engine state is process-wide (one world, one clock, one audio device), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
