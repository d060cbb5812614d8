using System.Globalization;
using Fourfold.Engine;
using Fourfold.Engine.Raylib;

namespace Fourfold.App;

/// <summary>Runs the composed game in the native window until it is closed or a run option ends it.</summary>
public static class WindowRun
{
    public static int Run(AppOptions options, string dataDir, string contentDir)
    {
        // Opening the window takes most of the start-up and needs the main thread, but nothing else needs the
        // window: the scenes are checked, the world composed and the first scene loaded, and the drawing code
        // compiled on worker threads meanwhile (none of them calls the window library, which is not thread-safe).
        // A start-up error closes the window again.
        var view = ViewRect.Fit(options.WindowWidth, options.WindowHeight);
        // A thread of its own rather than the pool: the pool's first use costs the main thread several
        // milliseconds, and every step before the window opens delays it. The warm-ups start from there too.
        var composed = new TaskCompletionSource<Composition>(TaskCreationOptions.RunContinuationsAsynchronously);
        new Thread(() =>
        {
            try
            {
                StartWarmUps();
                var g = Composition.Prepare(options, dataDir, contentDir);
                if (g.Error is null)
                {
                    g.Compose(view.Width, view.Height, warmUpInBackground: true);
                    g.Start();
                }
                composed.SetResult(g);
            }
            catch (Exception e) { composed.SetException(e); }
        })
        { Name = "start-up", IsBackground = true }.Start();
        var starting = composed.Task;
        RaylibWindow window;
        try
        {
            window = RaylibWindow.Open(new WindowOptions
            {
                Width = options.WindowWidth, Height = options.WindowHeight, VerboseNativeLog = options.Verbose, AntiAliasing = options.AntiAliasing,
                IconPng = Path.Combine(contentDir, "textures", "generated", "app_icon.png")
            });
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine("fourfold: " + e.Message);
            Finish(starting)?.Dispose();
            return 1;
        }
        using (window)
        {
            using var game = Finish(starting);
            if (game is null) return 1;
            if (game.Error is { } error) { Console.Error.WriteLine("fourfold: " + error); return 1; }
            var world = game.World;
            using var renderer = new RaylibRenderer(window, new Fonts(Path.Combine(contentDir, "fonts")));
            world.Renderer = renderer;
            world.Input.Source = new RaylibInput(() => window.View);
            using var audio = new DeferredAudio(game, contentDir);
            if (options.Autoplay is { } seed) Autoplay.AutoplayDriver.Attach(world, seed, game.DataDir, watchable: true);

            var exitCode = 0;
            var frame = 0;
            var layout = options.LayoutFile is null ? null : new LayoutWriter(options.LayoutFile);
            var clicks = options.ReportClicks ? new ClickReporter(world) : null;
            if (options.ReportFrameCpu is not null || options.ReportFrameCost is not null) { window.Uncapped = true; window.RecordFrameCpu = true; }
            var frames = options.ReportFrames ? new FrameTimesReport(window) : null;
            var cost = options.ReportFrameCost is { } costFrames ? new FrameCostReport(costFrames, warmUp: 30) : null;
            var maxFrames = options.Frames ?? int.MaxValue;
            const int warmUpFrames = 30;

            window.AfterDraw += (w, wd) =>
            {
                frame++;
                audio.AttachWhenReady();
                // The layout first: a test that sees a report of this frame then reads this frame's layout.
                if (layout is not null && !layout.Update(w, wd, out var layoutError))
                {
                    Console.Error.WriteLine("fourfold: " + layoutError);
                    exitCode = 1;
                    w.StopRequested = true;
                    layout = null;
                }
                clicks?.AfterFrame();
                frames?.AfterDraw(w, wd);
                if (wd.Input.KeyDown(Key.F12))
                {
                    var path = Path.Combine(game.DataDir, "screenshots",
                        "fourfold-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png");
                    Console.WriteLine(w.CaptureScreenshot(path, out var err) ? "screenshot " + path : "fourfold: screenshot failed: " + err);
                }
                if (options.ScreenshotPath is not null && frame == options.ScreenshotFrame)
                {
                    if (w.CaptureScreenshot(options.ScreenshotPath, out var err)) Console.WriteLine("screenshot " + Path.GetFullPath(options.ScreenshotPath));
                    else { Console.Error.WriteLine("fourfold: " + err); exitCode = 1; }
                    w.StopRequested = true;
                }
                if (options.Seconds is { } s && wd.Clock.Time >= s) w.StopRequested = true;
                if (options.ReportFrameCpu is { } n && frame >= n + warmUpFrames) w.StopRequested = true;
                cost?.AfterFrame(w, frame);
            };
            // What the first frame does not need waits until it is on the screen.
            window.FramePresented += AfterFirstFrame;
            void AfterFirstFrame(RaylibWindow w)
            {
                w.FramePresented -= AfterFirstFrame;
                if (options.ReportFirstFrame) { Console.WriteLine("first-frame"); Console.Out.Flush(); }
                game.AfterFirstFrame();
                audio.Begin();
            }
            window.Run(world, maxFrames);
            if (options.ReportMemory) Console.WriteLine(ProcessMemory.Line());

            if (options.ReportFrameCpu is { } count)
            {
                var samples = window.FrameCpuSeconds.Skip(warmUpFrames).Take(count).OrderBy(x => x).ToList();
                var median = samples.Count == 0 ? 0 : samples[samples.Count / 2];
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame-cpu-ms median {median * 1000:F3} over {samples.Count} frames"));
            }
            return exitCode;
        }

        // The composition waits on the SQLite warm-up and the hook index in turn; started first they run beside
        // it instead, and the drawing code compiles meanwhile.
        static void StartWarmUps()
        {
            _ = Task.Run(() =>
            {
                _ = SqlitePreferenceStore.WarmUp();
                StartHooks.Index(Composition.GameAssemblies(null));
            });
            Warmup.Start(() => typeof(RaylibRenderer).Assembly.GetTypes()
                .Concat(new[] { typeof(RenderList), typeof(UiSystem), typeof(Camera), typeof(Raylib_cs.Raylib), typeof(Raylib_cs.Rlgl) }));
        }

        // A composition that throws (a broken store, a failing start hook the engine let through) ends the run
        // with a reason instead of an unhandled exception.
        static Composition? Finish(Task<Composition> task)
        {
            try { return task.GetAwaiter().GetResult(); }
            catch (Exception e)
            {
                Console.Error.WriteLine("fourfold: the game could not start: " + e.Message);
                Console.Error.WriteLine(e);
                return null;
            }
        }
    }
}
