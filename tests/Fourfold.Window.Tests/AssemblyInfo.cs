// Every test here starts processes against one X server and one app build; running them one at a time keeps
// clicks and window searches from crossing.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
