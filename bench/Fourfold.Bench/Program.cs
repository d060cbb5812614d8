using Fourfold.Bench;

// Benchmarks report medians; tests never time anything.
//   --window  start-up and frame cost of the real window (needs DISPLAY)
//   --data    scene loading and the preference store
//   --scene   ray casts, headless frames and the draw list
//   --game    tap paint, frame and scene load on the largest generated level, headless
//   --map     opening and scrolling the level map with every level reached, headless
//   --author  import time per drawing of content/pictures and the whole generate time
//   --validate  validate's checks of one picture on 800 areas
//   --all     all of them (also the default)
// --bare-window is the child process the window bench measures against (with --frame-cost N: its whole frame;
// with --frames N it presents N frames, for memory comparisons).
if (args.Contains("--bare-window") && Array.IndexOf(args, "--frame-cost") is var at and >= 0 && at + 1 < args.Length)
{
    WindowBench.BareWindowFrameCost(int.Parse(args[at + 1], System.Globalization.CultureInfo.InvariantCulture), multisample: !args.Contains("--no-msaa"));
    return;
}
if (args.Contains("--bare-window")) { WindowBench.BareWindow(multisample: !args.Contains("--no-msaa"), holdFrames: HoldFrames(args)); return; }

var all = args.Length == 0 || args.Contains("--all");
if (all || args.Contains("--data")) RunByName("Fourfold.Bench.DataBench");
if (all || args.Contains("--scene")) SceneBench.Run();
if (all || args.Contains("--window")) WindowBench.Run();
if (all || args.Contains("--game")) GameBench.Run();
if (all || args.Contains("--map")) GameBench.RunMap();
if (all || args.Contains("--author")) AuthorBench.Run();
if (all || args.Contains("--validate")) ValidateBench.Run();

static int HoldFrames(string[] args)
{
    var i = Array.IndexOf(args, "--frames");
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 1;
}

// The data bench is written alongside; until it is there, say so rather than fail to build.
static void RunByName(string typeName)
{
    var run = typeof(SceneBench).Assembly.GetType(typeName)?.GetMethod("Run", Type.EmptyTypes);
    if (run is null) Console.WriteLine($"{typeName}: not available in this build");
    else run.Invoke(null, null);
}
