using Fourfold.Bench;

// Benchmarks report medians; tests never time anything.
if (args.Contains("--scene") || args.Length == 0) SceneBench.Run();
