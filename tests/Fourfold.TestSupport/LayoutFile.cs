using System.Text.Json;

namespace Fourfold.TestSupport;

/// <summary>
/// The app's layout file (<c>--layout-file</c>) read back: the active scene, the window and the letterboxed view,
/// the window rectangle of every active button and image, and the window point of every collider object (pixels,
/// origin top left). Element keys are "path#kind"; object keys are object paths.
/// </summary>
public sealed class LayoutFile
{
    public required string Scene { get; init; }
    public required int WindowWidth { get; init; }
    public required int WindowHeight { get; init; }
    public required (int X, int Y, int Width, int Height) View { get; init; }
    public required Dictionary<string, Element> Elements { get; init; }
    public required Dictionary<string, Point> Objects { get; init; }

    /// <summary>The area under the keyboard's focus ring, or null.</summary>
    public string? Focus { get; init; }

    /// <summary>The panel button Enter would press, or null.</summary>
    public string? FocusButton { get; init; }

    /// <summary>A button ("button"), image ("image") or label ("text", with its <see cref="Text"/>) rectangle;
    /// <see cref="Interactable"/> is known for buttons only.</summary>
    public sealed record Element(string Path, string Kind, double X, double Y, double Width, double Height, bool? Interactable, string Text = "")
    {
        public (double X, double Y) Centre => (X + Width / 2, Y + Height / 2);
    }

    /// <summary>Where a press reaches a collider object, whether that point is in the view and whether the interface covers it.</summary>
    public sealed record Point(double X, double Y, bool InView, bool UnderUi);

    public (double X, double Y) CentreOf(string key) => Elements[key].Centre;

    /// <summary>A button at <paramref name="path"/> (taking clicks, unless <paramref name="interactable"/> is false).</summary>
    public bool HasButton(string path, bool interactable = true) =>
        Elements.TryGetValue(path + "#button", out var e) && (!interactable || e.Interactable == true);

    public bool HasImage(string path) => Elements.ContainsKey(path + "#image");

    /// <summary>The first button taking clicks whose path ends with <paramref name="suffix"/>.</summary>
    public Element? Button(string suffix) =>
        Elements.Values.FirstOrDefault(e => e.Kind == "button" && e.Interactable == true && e.Path.EndsWith(suffix, StringComparison.Ordinal));

    /// <summary>Whether any element's path ends with <paramref name="suffix"/>.</summary>
    public bool Shows(string suffix) => Elements.Values.Any(e => e.Path.EndsWith(suffix, StringComparison.Ordinal));

    /// <summary>The words of the label whose path ends with <paramref name="suffix"/>, or null when none shows.</summary>
    public string? Text(string suffix) =>
        Elements.Values.FirstOrDefault(e => e.Kind == "text" && e.Path.EndsWith(suffix, StringComparison.Ordinal))?.Text;

    /// <summary>The object at <paramref name="path"/> when a press can reach it (in view, not under the interface).</summary>
    public Point? Object(string path) => Objects.TryGetValue(path, out var o) && o.InView && !o.UnderUi ? o : null;

    /// <summary>Objects whose path starts with <paramref name="prefix"/>, visible and not under the interface.</summary>
    public IEnumerable<KeyValuePair<string, Point>> Reachable(string prefix) =>
        Objects.Where(o => o.Key.StartsWith(prefix, StringComparison.Ordinal) && o.Value.InView && !o.Value.UnderUi);

    /// <summary>The file read, or null when it is not there (yet) or caught half written.</summary>
    public static LayoutFile? TryRead(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            var view = root.GetProperty("view");
            var elements = new Dictionary<string, Element>();
            foreach (var e in root.GetProperty("elements").EnumerateArray())
            {
                var kind = e.GetProperty("kind").GetString()!;
                var p = e.GetProperty("path").GetString()!;
                bool? interactable = e.TryGetProperty("interactable", out var i) ? i.GetBoolean() : null;
                elements[p + "#" + kind] = new Element(p, kind, e.GetProperty("x").GetDouble(), e.GetProperty("y").GetDouble(),
                    e.GetProperty("width").GetDouble(), e.GetProperty("height").GetDouble(), interactable,
                    e.TryGetProperty("text", out var t) ? t.GetString() ?? "" : "");
            }
            var objects = new Dictionary<string, Point>();
            foreach (var o in root.GetProperty("objects").EnumerateArray())
                objects[o.GetProperty("path").GetString()!] = new Point(o.GetProperty("x").GetDouble(), o.GetProperty("y").GetDouble(),
                    o.GetProperty("inView").GetBoolean(), o.GetProperty("underUi").GetBoolean());
            return new LayoutFile
            {
                Scene = root.GetProperty("scene").GetString() ?? "",
                WindowWidth = root.GetProperty("window").GetProperty("width").GetInt32(),
                WindowHeight = root.GetProperty("window").GetProperty("height").GetInt32(),
                View = (view.GetProperty("x").GetInt32(), view.GetProperty("y").GetInt32(), view.GetProperty("width").GetInt32(), view.GetProperty("height").GetInt32()),
                Elements = elements,
                Objects = objects,
                Focus = root.TryGetProperty("focus", out var f) ? f.GetString() : null,
                FocusButton = root.TryGetProperty("focusButton", out var fb) ? fb.GetString() : null,
            };
        }
        catch (Exception e) when (e is JsonException or IOException or KeyNotFoundException or InvalidOperationException) { return null; }
    }

    /// <summary>Waits until the layout file exists and satisfies <paramref name="ready"/>, while the app runs.</summary>
    public static LayoutFile WaitFor(string path, Func<LayoutFile, bool> ready, AppProcess app, int timeoutMs = Poll.Ceiling, string what = "the layout")
    {
        LayoutFile? last = null;
        return Poll.For(() =>
        {
            last = TryRead(path) ?? last;
            return last is not null && ready(last) ? last : null;
        }, what, timeoutMs, () => app.HasExited, () => $"{Summary(last)}\n{app.Describe()}");
    }

    /// <summary>A one-paragraph account of a layout for failure messages.</summary>
    public static string Summary(LayoutFile? l) => l is null
        ? "no layout file"
        : $"scene {l.Scene}, window {l.WindowWidth}x{l.WindowHeight}; elements: {string.Join(", ", l.Elements.Keys)}; objects: {string.Join(", ", l.Objects.Select(o => $"{o.Key} {o.Value}"))}";
}
