// Each test collection has an X server of its own (see WindowFixture); collections run side by side, at most
// this many at once, since every one of them keeps a software-drawn window busy.
[assembly: CollectionBehavior(MaxParallelThreads = 4)]
