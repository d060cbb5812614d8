/*
 * Measures how soon the app's window shows its first frame and what each frame costs, by starting
 * child processes with dotnet and reading one marker line from their standard output. Run has
 * BenchContent build temporary scenes, times first frames, then hands over to WholeFrame and
 * StartUp, which print min/median/max rows. Children are started through RunForLine, and
 * TimeToLine puts a clock around it. BareWindow and BareWindowFrameCost sit at the other end of
 * that pipe, printing the lines a parent looks for. BenchContent works on the engine's global
 * World and Assets, so scenes are built one at a time.
 */
using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using Fourfold.Engine;
using EngineColor = Fourfold.Engine.Color;
using RL = Raylib_cs.Raylib;

namespace Fourfold.Bench;

/// <summary>
/// Window figures, each from child processes under the current DISPLAY: time from process start to the first
/// presented frame of the app on a demo scene against a bare raylib window that only opens and presents
/// (median of several runs, and their ratio), and the app's median main-thread CPU time per frame on a scene
/// of 200 textured areas and 20 labels.
/// </summary>
public static class WindowBench
{
    /// <summary>
    /// An odd count gives Median a true middle value: of 7 sorted times it takes index 3.
    /// </summary>
    private const int Runs = 7;
    private const int CpuFrames = 300;

    public static void Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("window bench: skipped, no DISPLAY (run under Xvfb: Xvfb :99 -screen 0 1280x1024x24 -nolisten tcp & DISPLAY=:99 ...)");
            return;
        }
        // Looked up before the try block, so a missing app build throws before any temporary
        // folder exists.
        var app = AppDll();
        // The process id in the folder name keeps two benches running at once out of each other's
        // files.
        var root = Path.Combine(Path.GetTempPath(), "fourfold-window-bench-" + Environment.ProcessId);
        // The finally part removes the folder even when a child fails. A folder that was never
        // created raises DirectoryNotFoundException, which is an IOException and is swallowed too,
        // so it does not hide the first error.
        try
        {
            var content = BenchContent.Create(Path.Combine(root, "content"));
            var data = Path.Combine(root, "data");
            // The bench's own assembly doubles as the bare-window child, so both sides of the
            // ratio pay for starting dotnet.
            var self = typeof(WindowBench).Assembly.Location;

            // Interleaved, so drift of the machine affects both alike.
            var bare = new List<double>();
            var demo = new List<double>();
            for (var i = 0; i < Runs; i++)
            {
                bare.Add(TimeToLine(self, new[] { "--bare-window" }, "first-frame"));
                demo.Add(TimeToLine(app, new[] { "--content", content, "--data-dir", data, "--scene", BenchContent.DemoScene, "--report-first-frame" }, "first-frame"));
            }
            var bareMs = Median(bare);
            var demoMs = Median(demo);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"start to first presented frame: demo scene {demoMs:F0} ms, bare raylib window {bareMs:F0} ms, ratio {demoMs / bareMs:F2} (medians of {Runs})"));

            var cpu = RunForLine(app, new[] { "--content", content, "--data-dir", data, "--scene", BenchContent.AreasScene, "--report-frame-cpu", CpuFrames.ToString(CultureInfo.InvariantCulture) }, "frame-cpu-ms");
            // The line is split at spaces and the third field is the median. A change to the
            // wording of the app's frame-cpu-ms line has to keep that position.
            var ms = cpu.Split(' ')[2];
            Console.WriteLine($"main-thread CPU per frame, {BenchContent.AreaCount} textured areas and {BenchContent.LabelCount} labels: median {ms} ms over {CpuFrames} frames (uncapped)");

            WholeFrame(app, content, data);
            StartUp(app, self, content, data);
        }
        finally
        {
            // FOURFOLD_BENCH_KEEP=1 leaves the generated content for running the app on it by hand.
            if (Environment.GetEnvironmentVariable("FOURFOLD_BENCH_KEEP") != "1")
                try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Whole frames, present and the GL driver's work included: wall time per uncapped frame and the cores the
    /// process keeps busy at 60 frames a second, for the 200-area scene and the largest generated level, with each
    /// kind of edge smoothing. Runs of the three kinds alternate so drift of the machine affects them alike.
    /// </summary>
    private static void WholeFrame(string app, string benchContent, string data)
    {
        var repoContent = RepoContent();
        // Null without generated content in the repository; the comparison then covers just the
        // 200-area scene built for this run.
        var largest = repoContent is null ? null : LargestLevel(repoContent);
        var scenes = new List<(string Name, string Content, string Scene)> { ($"{BenchContent.AreaCount}-area scene", benchContent, BenchContent.AreasScene) };
        if (largest is { } l) scenes.Add(($"largest level {l.Scene} ({l.Areas} areas)", repoContent!, l.Scene));
        else Console.WriteLine("whole frame: no generated content in the repository; the largest level is left out (run fourfold-author generate)");
        var frames = CostFrames.ToString(CultureInfo.InvariantCulture);
        // Serves as the DLL of the bare-window rows below, while the rows for the smoothing modes
        // start the app.
        var self = typeof(WindowBench).Assembly.Location;
        foreach (var (name, content, scene) in scenes)
        {
            // The bare windows (clear and present only, with and without multisampling) run in the same rotation.
            var runs = Modes.Select(mode => (Label: $"{name}, {mode}", Dll: app, Args: new[] { "--content", content, "--data-dir", data, "--scene", scene, "--anti-aliasing", mode, "--report-frame-cost", frames }))
                .Append((Label: "bare window, no MSAA", Dll: self, Args: new[] { "--bare-window", "--no-msaa", "--frame-cost", frames }))
                .Append((Label: "bare window, MSAA 4x", Dll: self, Args: new[] { "--bare-window", "--frame-cost", frames }))
                .ToList();
            // The labels are the dictionary keys and must differ within one scene, or ToDictionary
            // throws. The bare-window labels can recur for the next scene because the dictionary
            // is made anew for each. With three modes and two bare windows, a scene takes 5 x 3 =
            // 15 child runs.
            var figures = runs.ToDictionary(r => r.Label, _ => (Wall: new List<double>(), Cores: new List<double>()));
            for (var i = 0; i < FrameRuns; i++)
                foreach (var (label, dll, args) in runs)
                {
                    // The line reads "frame-cost cpu-ms A wall-ms B cores C ...", so splitting at
                    // spaces puts B at index 4 and C at index 6. The app and BareWindowFrameCost
                    // must both keep that field order.
                    var parts = RunForLine(dll, args, "frame-cost").Split(' ');
                    figures[label].Wall.Add(double.Parse(parts[4], CultureInfo.InvariantCulture));
                    figures[label].Cores.Add(double.Parse(parts[6], CultureInfo.InvariantCulture));
                }
            foreach (var (label, _, _) in runs)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"whole frame, {label}: wall {Spread(figures[label].Wall, "F1")} ms per frame, {Spread(figures[label].Cores, "F2")} cores at 60 Hz (min/median/max of {FrameRuns})"));
        }
    }

    /// <summary>Start to first presented frame of the app (JIT build, and the ReadyToRun build of ./run.sh when it is there) against bare windows with and without multisampling.</summary>
    private static void StartUp(string app, string self, string content, string data)
    {
        // Null when no ancestor folder of the bench holds that build; the two ReadyToRun rows are
        // then left out instead of failing the bench.
        var r2r = RepoFile("out/game/fourfold.dll");
        var runs = new List<(string Name, string Dll, string[] Args)>
        {
            ("bare window, MSAA 4x", self, new[] { "--bare-window" }),
            ("bare window, no MSAA", self, new[] { "--bare-window", "--no-msaa" }),
            ("app, JIT, smoothing pass", app, new[] { "--content", content, "--data-dir", data, "--scene", BenchContent.DemoScene, "--anti-aliasing", "smooth", "--report-first-frame" }),
            ("app, JIT, MSAA 4x", app, new[] { "--content", content, "--data-dir", data, "--scene", BenchContent.DemoScene, "--anti-aliasing", "msaa", "--report-first-frame" }),
        };
        if (r2r is not null)
        {
            runs.Add(("app, ReadyToRun, smoothing pass", r2r, new[] { "--content", content, "--data-dir", data, "--scene", BenchContent.DemoScene, "--anti-aliasing", "smooth", "--report-first-frame" }));
            runs.Add(("app, ReadyToRun, no smoothing", r2r, new[] { "--content", content, "--data-dir", data, "--scene", BenchContent.DemoScene, "--anti-aliasing", "off", "--report-first-frame" }));
        }
        else Console.WriteLine("start-up: no ReadyToRun build in out/game (./run.sh makes it); its rows are left out");
        // Keyed by row name, so names must be unique. Each round of the loop below starts every
        // row once, which spreads slow changes of the machine over all rows: 4 rows make 28 child
        // runs, 6 rows make 42.
        var times = runs.ToDictionary(r => r.Name, _ => new List<double>());
        for (var i = 0; i < Runs; i++)
            foreach (var (name, dll, args) in runs) times[name].Add(TimeToLine(dll, args, "first-frame"));
        foreach (var (name, _, _) in runs)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start to first frame, {name}: {Spread(times[name], "F0")} ms (min/median/max of {Runs})"));
    }

    /// <summary>
    /// Passed as they stand to --anti-aliasing, so each must be a name that AppOptions.Parse
    /// accepts. The automatic choice is left out because it would depend on the machine.
    /// </summary>
    private static readonly string[] Modes = { "off", "msaa", "smooth" };
    /// <summary>
    /// With three runs, the printed min, median and max are simply the three measured values in
    /// order.
    /// </summary>
    private const int FrameRuns = 3;
    /// <summary>
    /// Frames per measuring phase of a child. The phase at 60 frames a second therefore takes about
    /// 240 / 60 = 4 seconds, which sets the length of the whole bench.
    /// </summary>
    private const int CostFrames = 240;

    /// <summary>
    /// Formats min / median / max from a sorted copy and leaves the caller's list in run order. It
    /// needs at least one value, since s[0] throws on an empty list.
    /// </summary>
    private static string Spread(List<double> xs, string format)
    {
        var s = xs.Order().ToList();
        return $"{s[0].ToString(format, CultureInfo.InvariantCulture)} / {s[s.Count / 2].ToString(format, CultureInfo.InvariantCulture)} / {s[^1].ToString(format, CultureInfo.InvariantCulture)}";
    }

    /// <summary>
    /// Walks from the bench's output folder up to the file system root and returns the first match,
    /// file or folder, or null when no level has it.
    /// </summary>
    private static string? RepoFile(string relative)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var f = Path.Combine(d.FullName, relative);
            if (File.Exists(f) || Directory.Exists(f)) return f;
        }
        return null;
    }

    private static string? RepoContent() => ContentRoot.Find(ContentRoot.Generated, AppContext.BaseDirectory);

    private static (string Scene, int Areas)? LargestLevel(string content)
    {
        // Null when the folder is missing, which WholeFrame reports as a left-out scene.
        var dir = Path.Combine(content, "scenes", "generated");
        if (!Directory.Exists(dir)) return null;
        // Equal area counts are settled by ordinal scene name, so the same content gives the same
        // level whatever order the file system lists it in.
        return Directory.GetFiles(dir, "Level*.scene.json")
            .Select(f => (Scene: Path.GetFileName(f).Replace(".scene.json", "", StringComparison.Ordinal), Areas: CountAreas(f)))
            .OrderByDescending(x => x.Areas).ThenBy(x => x.Scene, StringComparer.Ordinal).FirstOrDefault();

        // Counts areas by searching the raw text for the component name rather than parsing the
        // JSON. The quotes are part of the search, so a longer name that merely contains this one
        // is not counted, and i + 1 moves each search past the last hit.
        static int CountAreas(string file)
        {
            var text = File.ReadAllText(file);
            var n = 0;
            for (var i = text.IndexOf("\"DetectDroplette\"", StringComparison.Ordinal); i >= 0; i = text.IndexOf("\"DetectDroplette\"", i + 1, StringComparison.Ordinal)) n++;
            return n;
        }
    }

    /// <summary>
    /// The bare window: open, present one frame, say so, then present <paramref name="holdFrames"/> - 1 more at 60
    /// a second and close. Started by <see cref="Run"/> as a child; the memory script holds it open to read its
    /// resident set as for the game.
    /// </summary>
    public static void BareWindow(bool multisample = true, int holdFrames = 1)
    {
        // Same window flags as the game's, so only what the game adds on top is compared.
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        // Config flags take effect when the window is created, so they must be set before
        // InitWindow.
        RL.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow | (multisample ? Raylib_cs.ConfigFlags.Msaa4xHint : 0));
        RL.InitWindow(540, 960, "Fourfold bare");
        RL.SetTargetFPS(60);
        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.Black);
        RL.EndDrawing();
        // Printed only after EndDrawing has presented the frame, because the parent stops waiting
        // on this line. The flush sends it down the pipe at once.
        Console.WriteLine("first-frame");
        Console.Out.Flush();
        // Starts at 1 because one frame is already shown: holdFrames 1 adds none, 300 adds 299.
        // Closing the window ends the hold early.
        for (var i = 1; i < holdFrames && !RL.WindowShouldClose(); i++)
        {
            RL.BeginDrawing();
            RL.ClearBackground(Raylib_cs.Color.Black);
            RL.EndDrawing();
        }
        // Read while the window is still open, so the memory figure includes what the window and
        // its graphics context hold.
        Console.WriteLine(ProcessMemory.Line());
        RL.CloseWindow();
    }

    /// <summary>
    /// The bare window's whole frame, measured as the app's <c>--report-frame-cost</c> does: the median wall time of
    /// <paramref name="frames"/> uncapped frames that only clear and present, then the process's cores over as many
    /// frames at 60 a second. The floor under every whole-frame figure of the app.
    /// </summary>
    public static void BareWindowFrameCost(int frames, bool multisample)
    {
        // No frame rate is set before the first loop, which leaves it uncapped. The frames
        // argument must be at least 1, as Median fails on an empty list.
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow | (multisample ? Raylib_cs.ConfigFlags.Msaa4xHint : 0));
        RL.InitWindow(540, 960, "Fourfold bare");
        // The first 30 frames are drawn but not recorded, which keeps one-off start-up work out of
        // the median.
        const int warmUp = 30;
        var wall = new List<double>();
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        for (var i = 0; i < warmUp + frames; i++)
        {
            RL.BeginDrawing();
            RL.ClearBackground(Raylib_cs.Color.Black);
            RL.EndDrawing();
            var now = clock.Elapsed.TotalSeconds;
            // Each figure is the time between the ends of two successive frames. last is also
            // updated during warm-up, so the first recorded value, at i = 30, spans one frame and
            // not the whole warm-up.
            if (i >= warmUp) wall.Add(now - last);
            last = now;
        }
        // The cap goes on only now: the cores figure needs a fixed pace, while the wall figure
        // needs none.
        RL.SetTargetFPS(60);
        // Processor time is summed over all threads of the process, so work the GL driver does on
        // its own threads counts. Each GetCurrentProcess call makes a new object, so the second
        // reading is not a cached one.
        var cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
        var wallStart = clock.Elapsed.TotalSeconds;
        for (var i = 0; i < frames; i++)
        {
            RL.BeginDrawing();
            RL.ClearBackground(Raylib_cs.Color.Black);
            RL.EndDrawing();
        }
        // CPU seconds divided by wall seconds: 1 second of processor time over 4 seconds of frames
        // gives 0.25 cores, and several busy threads can take it above 1.
        var cores = (Process.GetCurrentProcess().TotalProcessorTime - cpuStart).TotalSeconds / (clock.Elapsed.TotalSeconds - wallStart);
        // WholeFrame reads this line by field position, so the cpu-ms pair has to stay even though
        // this loop measures no main-thread time. Times are kept in seconds, hence the factor
        // 1000.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame-cost cpu-ms 0 wall-ms {Median(wall) * 1000:F2} cores {cores:F2} over {frames} frames (bare)"));
        RL.CloseWindow();
    }

    /// <summary>
    /// Milliseconds from just before the child is started until RunForLine returns, so dotnet's own
    /// start, the kill and the wait for exit are all within the figure.
    /// </summary>
    private static double TimeToLine(string dll, string[] args, string line)
    {
        var sw = Stopwatch.StartNew();
        RunForLine(dll, args, line, kill: true);
        return sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// Starts "dotnet dll args" and returns the first output line beginning with prefix, compared
    /// ordinally. With kill the child is ended as soon as the line is seen; without it the child
    /// runs to its own end. Output that closes without the line becomes an exception carrying the
    /// exit code.
    /// </summary>
    private static string RunForLine(string dll, string[] args, string prefix, bool kill = false)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // ArgumentList quotes each entry itself, so paths with spaces reach the child as one
        // argument.
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Standard error is redirected, so something must drain it: a child that filled that pipe
        // would block and its marker line might never come.
        _ = p.StandardError.ReadToEndAsync();
        string? found = null;
        while (p.StandardOutput.ReadLine() is { } l)
        {
            if (!l.StartsWith(prefix, StringComparison.Ordinal)) continue;
            found = l;
            break;
        }
        // A child left running still writes to standard output, so the rest is read to its end
        // before waiting; otherwise a full pipe could stall both processes. The child may exit
        // between the HasExited test and Kill, which is why InvalidOperationException is
        // swallowed.
        if (kill && !p.HasExited) { try { p.Kill(); } catch (InvalidOperationException) { } }
        else _ = p.StandardOutput.ReadToEnd();
        // ExitCode, used in the error message below, can be read only once the process has ended.
        p.WaitForExit();
        return found ?? throw new InvalidOperationException($"{Path.GetFileName(dll)} {string.Join(' ', args)} ended without '{prefix}' (exit {p.ExitCode})");
    }

    /// <summary>
    /// Sorts a copy and takes index Count / 2: the middle of an odd count, the upper of the two
    /// middle values of an even one. The 240 frame times give index 120. An empty list throws.
    /// </summary>
    private static double Median(List<double> xs) { var s = xs.Order().ToList(); return s[s.Count / 2]; }

    /// <summary>
    /// Searches each ancestor folder for the app built in the same configuration as the bench.
    /// There is no fallback: a Debug bench with only a Release app built ends in the exception.
    /// </summary>
    private static string AppDll()
    {
        // bin/<Configuration>/net10.0/ of the bench names the configuration of the app to use.
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd('/'));
        var config = here.Parent?.Name ?? "Release";
        for (var d = here; d is not null; d = d.Parent)
        {
            var dll = Path.Combine(d.FullName, "src", "app", "bin", config, "net10.0", "fourfold.dll");
            if (File.Exists(dll)) return dll;
        }
        throw new InvalidOperationException($"fourfold.dll not found; build it first: dotnet build src/app -c {config}");
    }
}

/// <summary>Content for the window bench, built in code and saved through the scene writer.</summary>
internal static class BenchContent
{
    public const string DemoScene = "BenchDemo";
    public const string AreasScene = "BenchAreas";
    /// <summary>
    /// The grid in Create has 10 columns, so 200 areas fill 20 rows. A change here also changes the
    /// labels WholeFrame prints.
    /// </summary>
    public const int AreaCount = 200;
    public const int LabelCount = 20;

    /// <summary>
    /// Fills the folder in dependency order, fonts and textures before the scenes that load
    /// textures by name, and returns the same path. It replaces the engine's current world along
    /// the way.
    /// </summary>
    public static string Create(string content)
    {
        Directory.CreateDirectory(Path.Combine(content, "textures"));
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        var fonts = Path.Combine(content, "fonts");
        Directory.CreateDirectory(fonts);
        foreach (var f in Directory.GetFiles(RepoFonts())) File.Copy(f, Path.Combine(fonts, Path.GetFileName(f)), true);
        var palette = new[] { (229, 57, 53), (30, 136, 229), (67, 160, 71), (253, 216, 53) };
        for (var i = 0; i < palette.Length; i++) WritePattern(Path.Combine(content, "textures", $"paint{i}.png"), palette[i]);

        Save(content, DemoScene, () =>
        {
            Camera();
            // Centres at x = -1.6, 0 and 1.6 with half width 0.7 leave gaps of 0.2 between the
            // squares.
            for (var i = 0; i < 3; i++) Area($"Area{i}", new Vector3(-1.6f + 1.6f * i, 0, 0), 0.7f, Assets.LoadTexture($"paint{i}"));
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            Label(canvas, "Title", "Fourfold", new Vector2(0, 700), 90);
        });
        Save(content, AreasScene, () =>
        {
            Camera();
            // A 10 x 20 grid over the view, each cell an area of 50 triangles in one of four textures.
            for (var i = 0; i < AreaCount; i++)
            {
                // Column and row come from the running index: i = 37 is column 7, row 3, centred
                // at x = 1.385, z = -3.09. Its texture is (49 + 9) % 4 = 2. A step in either
                // direction shifts the texture number by 3 modulo 4, so direct neighbours differ.
                int col = i % 10, row = i / 10;
                var p = new Vector3(-2.5f + col * 0.555f, 0, -4.5f + row * 0.47f);
                Area($"Area{i:000}", p, 0.24f, Assets.LoadTexture($"paint{(col * 7 + row * 3) % 4}"));
            }
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            // Labels go in pairs, left then right, with each pair 180 lower, since i / 2 is an
            // integer division. For i = 5 the text is "Label 6: level 38" at (260, 520).
            for (var i = 0; i < LabelCount; i++)
                Label(canvas, $"Label{i:00}", $"Label {i + 1}: level {i * 7 + 3}", new Vector2(i % 2 == 0 ? -260 : 260, 880 - i / 2 * 180), 40);
        });
        // Drops the last bench scene from the global world, so nothing built here stays behind in
        // it.
        World.Reset();
        return content;
    }

    /// <summary>
    /// The order matters: the world is reset first so that objects of the previous scene are not
    /// saved again, and Assets.Root is set before build loads textures. The build action takes no
    /// scene; what it creates lands in the world just reset.
    /// </summary>
    private static void Save(string content, string name, Action build)
    {
        var world = World.Reset();
        Assets.Root = content;
        build();
        SceneFile.Save(world.Scenes.Active, Path.Combine(content, "scenes", name + ".scene.json"));
    }

    private static void Camera()
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        // Ten units above the areas, which lie flat at y = 0, and turned 90 degrees about x to
        // look down on them.
        go.Transform.LocalPosition = new Vector3(0, 10, 0);
        go.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        go.AddComponent<Camera>().ClearColor = EngineColor.FromRgba8(245, 240, 230);
    }

    /// <summary>A square area of 5 x 5 quads (50 triangles) with a mesh collider.</summary>
    private static void Area(string name, Vector3 at, float half, Texture texture)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = at;
        var v = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        // Six vertices a side make five quads, 36 vertices in all. Positions run from -half to
        // +half and texture coordinates from 0 to 1, so one texture spans the whole area.
        for (var z = 0; z <= 5; z++)
            for (var x = 0; x <= 5; x++)
            {
                v.Add(new Vector3(-half + x * half * 2 / 5, 0, -half + z * half * 2 / 5));
                uv.Add(new Vector2(x / 5f, z / 5f));
            }
        for (var z = 0; z < 5; z++)
            for (var x = 0; x < 5; x++)
            {
                // Vertices are stored row by row, six to a row, so a + 1 is the next in x and a +
                // 6 the next in z. For x = 2, z = 1, a is 8 and the triangles are 8, 14, 9 and 9,
                // 14, 15. Both wind the same way, facing up towards the camera.
                var a = z * 6 + x;
                t.AddRange(new[] { a, a + 6, a + 1, a + 1, a + 6, a + 7 });
            }
        go.AddComponent<MeshFilter>().Mesh = new Mesh(v.ToArray(), t.ToArray(), uv.ToArray(), name);
        go.AddComponent<MeshRenderer>().Material = new Material { MainTexture = texture };
        go.AddComponent<MeshCollider>();
    }

    private static void Label(Canvas canvas, string name, string text, Vector2 at, float size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(canvas.Transform);
        var rect = go.AddComponent<UiRect>();
        rect.AnchoredPosition = at;
        // The box is 1.4 times the font size high, 56 for size 40, which leaves room above and
        // below one line.
        rect.SizeDelta = new Vector2(500, size * 1.4f);
        var label = go.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = EngineColor.FromRgba8(30, 30, 30);
    }

    /// <summary>
    /// Finds the content folder by one known font file and takes all fonts beside it. Without it no
    /// label could be drawn, so this throws rather than returning null.
    /// </summary>
    private static string RepoFonts() =>
        ContentRoot.Find("fonts/NotoSans-Regular.ttf", AppContext.BaseDirectory) is { } content
            ? Path.Combine(content, "fonts")
            : throw new InvalidOperationException("content/fonts not found above " + AppContext.BaseDirectory);

    /// <summary>A 32 x 32 texture: the colour with a lighter diagonal band, as a PNG (stored, no filter).</summary>
    private static void WritePattern(string path, (int R, int G, int B) c)
    {
        const int n = 32;
        // Each row is one filter byte plus 32 x 4 colour bytes, 129 in total, so the buffer holds
        // 4128 bytes. Pixel x = 3, y = 2 starts at 2 x 129 + 1 + 12 = 271.
        var raw = new byte[n * (n * 4 + 1)];
        for (var y = 0; y < n; y++)
        {
            raw[y * (n * 4 + 1)] = 0; // filter: none
            for (var x = 0; x < n; x++)
            {
                var i = y * (n * 4 + 1) + 1 + x * 4;
                // Pixels less than 4 from the diagonal are lightened by 40. The cap at 255 is
                // needed because 253 + 40 = 293 would wrap to 37 in the cast to byte.
                var light = Math.Abs(x - y) < 4 ? 40 : 0;
                raw[i] = (byte)Math.Min(255, c.R + light); raw[i + 1] = (byte)Math.Min(255, c.G + light); raw[i + 2] = (byte)Math.Min(255, c.B + light); raw[i + 3] = 255;
            }
        }
        using var file = File.Create(path);
        // The PNG signature has to come before any chunk.
        file.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        BigEndian(ihdr, 0, n); BigEndian(ihdr, 4, n);
        // Bytes 10 to 12 stay zero: the standard compression and filter methods, and no
        // interlacing.
        ihdr[8] = 8; ihdr[9] = 6; // 8-bit RGBA
        Chunk(file, "IHDR", ihdr);
        using (var ms = new MemoryStream())
        {
            // The compressor must be disposed before ms is read, since only then does it write its
            // last block and checksum.
            using (var z = new ZLibStream(ms, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
            Chunk(file, "IDAT", ms.ToArray());
        }
        Chunk(file, "IEND", Array.Empty<byte>());
    }

    /// <summary>
    /// Writes length, type, data and checksum. The length counts the data alone, while the checksum
    /// covers type and data, which is why those two are joined first. IEND thus has length 0 but
    /// still a checksum over its four letters.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4]; BigEndian(len, 0, data.Length); s.Write(len);
        var body = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(body);
        var crc = new byte[4]; BigEndian(crc, 0, (int)Crc32(body)); s.Write(crc);
    }

    /// <summary>
    /// Most significant byte first, as PNG requires: 32 becomes 0, 0, 0, 32. The casts keep only
    /// the low eight bits, so a checksum that turned negative as an int is still written correctly.
    /// </summary>
    private static void BigEndian(byte[] b, int at, int v) { b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v; }

    /// <summary>
    /// The CRC-32 that PNG uses, worked out bit by bit without a table: start from all ones, shift
    /// right eight times per byte, and invert at the end. That is fast enough for images this
    /// small.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
