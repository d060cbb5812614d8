// The validator and the authoring commands load scenes into the process-wide world.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
