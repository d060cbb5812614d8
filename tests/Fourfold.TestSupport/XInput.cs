using System.Globalization;
using Fourfold.Tooling;

namespace Fourfold.TestSupport;

/// <summary>
/// Real input on one X display through xdotool, and window captures through ImageMagick's import. Traps it
/// keeps clear of: a press and a release in one frame are lost (the window compares button state frame to frame),
/// so every press is held for a few frames, and so is every key; the window search polls every half second;
/// there is no window manager, so windows are never activated (they are focused from the start).
/// </summary>
public sealed class XInput(string display)
{
    // A frame at 60 Hz is about 17 ms; holding for 80 ms spans several even on a loaded machine.
    private const int HoldMs = 80, SettleMs = 50;
    private readonly Dictionary<string, string> _env = new() { ["DISPLAY"] = display };

    /// <summary>The display the input goes to.</summary>
    public string Display { get; } = display;

    /// <summary>The id of the first visible window whose title matches <paramref name="title"/>, waiting for it up to <paramref name="timeoutMs"/>.</summary>
    public string? FindWindow(string title, int timeoutMs = 30000)
    {
        var seconds = Math.Max(1, timeoutMs / 1000).ToString(CultureInfo.InvariantCulture);
        var r = HelperProgram.Run("timeout", new[] { seconds, "xdotool", "search", "--sync", "--onlyvisible", "--name", title }, _env, timeoutMs + 5000);
        var id = r.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()?.Trim();
        return r.ExitCode == 0 ? id : null;
    }

    /// <summary>Moves the pointer to a point of the window (pixels from its top left).</summary>
    public void MoveTo(string window, double x, double y) => Xdo("mousemove", "--window", window, N(x), N(y));

    /// <summary>A click at a window point: move, settle, press, hold a few frames, release.</summary>
    public void Click(string window, double x, double y)
    {
        MoveTo(window, x, y);
        Thread.Sleep(SettleMs);
        Down();
        Thread.Sleep(HoldMs);
        Up();
    }

    /// <summary>Presses the left button where the pointer is (and holds it a few frames, so the press is seen alone).</summary>
    public void Down()
    {
        Xdo("mousedown", "1");
        Thread.Sleep(HoldMs);
    }

    /// <summary>Releases the left button.</summary>
    public void Up() => Xdo("mouseup", "1");

    /// <summary>Moves the held pointer from one point to another in <paramref name="steps"/> moves a frame or two apart.</summary>
    public void MoveHeld(string window, (double X, double Y) from, (double X, double Y) to, int steps = 16)
    {
        for (var i = 1; i <= steps; i++)
        {
            MoveTo(window, from.X + (to.X - from.X) * i / steps, from.Y + (to.Y - from.Y) * i / steps);
            Thread.Sleep(30);
        }
        Thread.Sleep(HoldMs);
    }

    /// <summary>A key tap, the key held for a few frames (a short tap can fall between two frames).</summary>
    public void Key(string key)
    {
        KeyDown(key);
        Thread.Sleep(HoldMs);
        KeyUp(key);
    }

    /// <summary>Puts a key down and leaves it held (xdotool names: "Return", "ctrl+z", "1").</summary>
    public void KeyDown(string key) => Xdo("keydown", key);

    /// <summary>Lets go of a key put down by <see cref="KeyDown"/>.</summary>
    public void KeyUp(string key) => Xdo("keyup", key);

    /// <summary>Resizes the window and waits for the X server to report the new size.</summary>
    public void Resize(string window, int width, int height) =>
        Xdo("windowsize", "--sync", window, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));

    /// <summary>Captures the whole window from the X server (not through the app) into a PNG file.</summary>
    public void Capture(string window, string pngPath)
    {
        var r = HelperProgram.Run("import", new[] { "-window", window, pngPath }, _env);
        if (r.ExitCode != 0) throw new InvalidOperationException("import failed: " + r.Error);
    }

    /// <summary>Asks the window to close as a window manager's close button would.</summary>
    public void Close(string window) => WindowClose.Request(Display, window);

    private void Xdo(params string[] args)
    {
        var r = HelperProgram.Run("xdotool", args, _env);
        if (r.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed on {Display}: {r.Error}");
    }

    private static string N(double v) => ((int)Math.Round(v)).ToString(CultureInfo.InvariantCulture);
}
