// World.Current and the class-wide facades are process-wide: test classes must not run at the same time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
