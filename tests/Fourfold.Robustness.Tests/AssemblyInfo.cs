// The in-process tests share the engine's one world and the game's class-wide slots; they sit in one collection
// ("World"). The tests that run the app as a child process have their own classes and run beside them.
[assembly: CollectionBehavior(MaxParallelThreads = 4)]
