using System.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fourfold.Engine.Raylib;

/// <summary>Thrown when the window cannot be opened (no display).</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);

/// <summary>
/// The native game window: opens it, letterboxes the 9:16 view into it, and runs the world one frame per
/// presented frame. Drawing happens inside <see cref="World.Step"/> (its draw phase) through the renderer;
/// the window brackets it with the begin and end of the frame and runs <see cref="AfterDraw"/> in between,
/// while the drawn frame can still be captured.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    private bool _open;
    private int _appliedFps = int.MinValue;

    private RaylibWindow() { }

    /// <summary>The view rectangle of the current frame, in window pixels.</summary>
    public ViewRect View { get; private set; }

    /// <summary>Window size in pixels.</summary>
    public int WindowWidth { get; private set; }
    public int WindowHeight { get; private set; }

    /// <summary>Runs after the world drew a frame and before it is presented (screenshots, layout files).</summary>
    public event Action<RaylibWindow, World>? AfterDraw;

    /// <summary>Runs right after a frame was handed to the screen.</summary>
    public event Action<RaylibWindow>? FramePresented;

    /// <summary>The smoothing in use (never <see cref="Engine.Raylib.AntiAliasing.Auto"/> once open).</summary>
    public AntiAliasing AntiAliasing { get; private init; }

    /// <summary>Set to leave <see cref="Run"/> after the current frame.</summary>
    public bool StopRequested { get; set; }

    /// <summary>When set, frames are not capped whatever the world's target frame rate (for cost measurements).</summary>
    public bool Uncapped { get; set; }

    /// <summary>Main-thread CPU seconds of each frame run so far (begin of frame to presented), when <see cref="RecordFrameCpu"/> is on.</summary>
    public List<double> FrameCpuSeconds { get; } = new();
    public bool RecordFrameCpu { get; set; }

    /// <summary>Wall seconds of each frame run so far, from the start of one frame to the start of the next (present
    /// and any frame-rate wait included), when <see cref="RecordFrameCpu"/> is on.</summary>
    public List<double> FrameWallSeconds { get; } = new();

    /// <summary>Opens the window. Throws <see cref="WindowUnavailableException"/> when there is no usable display.</summary>
    public static RaylibWindow Open(WindowOptions options)
    {
        if (DisplayCheck.Problem() is { } problem) throw new WindowUnavailableException(problem);
        SetTraceLogLevel(options.VerboseNativeLog ? TraceLogLevel.Info : TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        var smoothing = options.AntiAliasing == AntiAliasing.Auto
            ? (DisplayCheck.SoftwareGl() ? AntiAliasing.Smooth : AntiAliasing.Msaa)
            : options.AntiAliasing;
        if (smoothing == AntiAliasing.Msaa) flags |= ConfigFlags.Msaa4xHint;
        SetConfigFlags(flags);
        InitWindow(options.Width, options.Height, options.Title);
        if (!IsWindowReady()) throw new WindowUnavailableException("the window could not be created");
        // Escape belongs to the game; the window closes through its close button.
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(90, 160);
        SetIcon(options.IconPng);
        var w = new RaylibWindow { _open = true, AntiAliasing = smoothing };
        w.UpdateView();
        return w;
    }

    private static void SetIcon(string? png)
    {
        if (png is null || !File.Exists(png)) return;
        var image = LoadImage(png);
        if (image.Width <= 0) return;
        // The window system wants 8-bit RGBA.
        ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        SetWindowIcon(image);
        UnloadImage(image);
    }

    /// <summary>Re-reads the window size and recomputes the view.</summary>
    public void UpdateView()
    {
        WindowWidth = GetScreenWidth();
        WindowHeight = GetScreenHeight();
        View = ViewRect.Fit(WindowWidth, WindowHeight);
    }

    /// <summary>
    /// Runs frames until the window is closed, <see cref="StopRequested"/> is set or <paramref name="maxFrames"/>
    /// frames ran. The world's clock gets real frame times (capped at 0.1 s so a stall does not jump the game).
    /// </summary>
    public void Run(World world, int maxFrames = int.MaxValue)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        world.Clock.RealTimeSource = () => world.RealSecondsSinceCreation;
        var paused = false;
        for (var frame = 0; frame < maxFrames && !StopRequested && !WindowShouldClose(); frame++)
        {
            var cpuStart = RecordFrameCpu ? ThreadCpu.Seconds() : 0;
            if (RecordFrameCpu) { var t = clock.Elapsed.TotalSeconds; if (frame > 0) FrameWallSeconds.Add(t - _frameStart); _frameStart = t; }
            var pausedNow = IsWindowMinimized() || !IsWindowFocused();
            if (pausedNow != paused) { paused = pausedNow; world.NotifyApplicationPause(paused); }
            ApplyFrameRate(world.Clock.TargetFrameRate);
            ApplyFullScreen(world.FullScreen);
            UpdateView();
            world.ScreenWidth = View.Width;
            world.ScreenHeight = View.Height;

            var now = clock.Elapsed.TotalSeconds;
            var dt = frame == 0 ? 1f / Math.Max(1, world.Clock.TargetFrameRate > 0 ? world.Clock.TargetFrameRate : 60) : (float)Math.Min(0.1, now - last);
            last = now;

            BeginDrawing();
            ClearBackground(Raylib_cs.Color.Black);
            world.Step(dt);
            AfterDraw?.Invoke(this, world);
            EndDrawing();
            FramePresented?.Invoke(this);
            if (RecordFrameCpu) FrameCpuSeconds.Add(ThreadCpu.Seconds() - cpuStart);
        }
    }

    // Full screen as a borderless window over the whole monitor: no video mode switch, and leaving it gives back
    // the window at its old size and place.
    private void ApplyFullScreen(bool wanted)
    {
        if (wanted == IsWindowState(ConfigFlags.BorderlessWindowMode)) return;
        ToggleBorderlessWindowed();
    }

    /// <summary>True while the window covers the monitor.</summary>
    public bool IsFullScreen => _open && IsWindowState(ConfigFlags.BorderlessWindowMode);

    private double _frameStart;

    private void ApplyFrameRate(int target)
    {
        var fps = Uncapped || target <= 0 ? 0 : target;
        if (fps == _appliedFps) return;
        _appliedFps = fps;
        SetTargetFPS(fps);
    }

    /// <summary>Writes the current frame's view to a PNG (call from <see cref="AfterDraw"/>).</summary>
    public bool CaptureScreenshot(string path, out string? error) => Screenshot.Capture(View, WindowHeight, path, out error);

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        CloseWindow();
        DisplayCheck.Release();
    }
}
