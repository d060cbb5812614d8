/*
 * Turns the app's JSON layout file into a snapshot that tests query for click positions and for
 * what is on show. WaitFor polls TryRead until a snapshot satisfies the caller, the app exits or
 * time runs out. Each read builds a new Layout, so one already held does not follow later changes
 * in the window.
 */
using System.Text.Json;

namespace Fourfold.Window.Tests.Harness;

/// <summary>The app's layout file, read back: where the elements and collider objects are in the window.</summary>
public sealed class Layout
{
    public required int WindowWidth { get; init; }
    public required int WindowHeight { get; init; }
    public required (int X, int Y, int Width, int Height) View { get; init; }
    /// <summary>
    /// Keyed by path, "#" and kind, so a button and an image at one path stay apart:
    /// "Shop/Buy#button" and "Shop/Buy#image". If path and kind both repeat, the last entry wins.
    /// </summary>
    public required Dictionary<string, (double X, double Y, double Width, double Height, string Kind)> Elements { get; init; }
    /// <summary>
    /// Keyed by the bare path, with no kind added.
    /// </summary>
    public required Dictionary<string, (double X, double Y, bool InView, bool UnderUi)> Objects { get; init; }

    /// <summary>
    /// An element at x 100 with width 40 gives 120. The key needs its kind suffix, and an unknown
    /// key throws.
    /// </summary>
    public (double X, double Y) CentreOf(string element)
    {
        var e = Elements[element];
        return (e.X + e.Width / 2, e.Y + e.Height / 2);
    }

    /// <summary>
    /// Returns null when the file is missing, cannot be read, is cut short, or lacks a property or
    /// holds one of the wrong JSON type. A poller can therefore treat a file caught in mid-write as
    /// not ready and try again.
    /// </summary>
    public static Layout? TryRead(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            var view = root.GetProperty("view");
            var elements = new Dictionary<string, (double, double, double, double, string)>();
            foreach (var e in root.GetProperty("elements").EnumerateArray())
                elements[e.GetProperty("path").GetString()! + "#" + e.GetProperty("kind").GetString()] =
                    (e.GetProperty("x").GetDouble(), e.GetProperty("y").GetDouble(), e.GetProperty("width").GetDouble(), e.GetProperty("height").GetDouble(), e.GetProperty("kind").GetString()!);
            var objects = new Dictionary<string, (double, double, bool, bool)>();
            foreach (var o in root.GetProperty("objects").EnumerateArray())
                objects[o.GetProperty("path").GetString()!] = (o.GetProperty("x").GetDouble(), o.GetProperty("y").GetDouble(), o.GetProperty("inView").GetBoolean(), o.GetProperty("underUi").GetBoolean());
            return new Layout
            {
                WindowWidth = root.GetProperty("window").GetProperty("width").GetInt32(),
                WindowHeight = root.GetProperty("window").GetProperty("height").GetInt32(),
                View = (view.GetProperty("x").GetInt32(), view.GetProperty("y").GetInt32(), view.GetProperty("width").GetInt32(), view.GetProperty("height").GetInt32()),
                Elements = elements,
                Objects = objects,
            };
        }
        catch (Exception e) when (e is JsonException or IOException or KeyNotFoundException or InvalidOperationException) { return null; }
    }

    /// <summary>Waits until the layout file exists and satisfies <paramref name="ready"/>.</summary>
    public static Layout WaitFor(string path, Func<Layout, bool> ready, AppProcess app, int timeoutMs = 20000)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        Layout? last = null;
        while (sw.ElapsedMilliseconds < timeoutMs)
        {
            last = TryRead(path);
            if (last is not null && ready(last)) return last;
            // Checked after the read, so a layout the app wrote just before exiting can still
            // satisfy the caller.
            if (app.HasExited) break;
            Thread.Sleep(50);
        }
        throw new TimeoutException($"layout file {path} not ready (last: {(last is null ? "none" : $"window {last.WindowWidth}x{last.WindowHeight}")}).\nstdout:\n{app.Output}\nstderr:\n{app.Errors}");
    }
}
