// The engine's facades are static: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
