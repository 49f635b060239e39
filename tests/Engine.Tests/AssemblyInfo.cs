// The engine's facades point at one running loop, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
