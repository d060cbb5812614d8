using System.Text.Json;

namespace Fourfold.Window.Tests.Game;

/// <summary>
/// The app's layout file with what the game tests need beyond the harness reader: the active scene's name and
/// whether a button takes clicks. Element keys are "path#kind" as in the harness.
/// </summary>
public sealed class GameLayout
{
    public required string Scene { get; init; }
    public required Dictionary<string, Element> Elements { get; init; }
    public required Dictionary<string, Point> Objects { get; init; }
    /// <summary>The area under the keyboard's focus ring, or null.</summary>
    public string? Focus { get; init; }
    /// <summary>The panel button Enter would press, or null.</summary>
    public string? FocusButton { get; init; }

    /// <summary>
    /// Interactable is null when the file gives no such value for the element.
    /// </summary>
    public sealed record Element(double X, double Y, double Width, double Height, bool? Interactable)
    {
        /// <summary>
        /// X and Y are the corner with the smallest coordinates: X = 100 with Width = 40 gives 120.
        /// </summary>
        public (double X, double Y) Centre => (X + Width / 2, Y + Height / 2);
    }

    public sealed record Point(double X, double Y, bool InView, bool UnderUi);

    /// <summary>
    /// Passing false for interactable drops that check, so enabled and disabled buttons both match.
    /// By default a button whose state is null does not count.
    /// </summary>
    public bool HasButton(string path, bool interactable = true) =>
        Elements.TryGetValue(path + "#button", out var e) && (!interactable || e.Interactable == true);

    public bool HasImage(string path) => Elements.ContainsKey(path + "#image");

    /// <summary>Objects whose path starts with <paramref name="prefix"/>, visible and not under the interface.</summary>
    public IEnumerable<KeyValuePair<string, Point>> Reachable(string prefix) =>
        Objects.Where(o => o.Key.StartsWith(prefix, StringComparison.Ordinal) && o.Value.InView && !o.Value.UnderUi);

    public static GameLayout? TryRead(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            var elements = new Dictionary<string, Element>();
            foreach (var e in root.GetProperty("elements").EnumerateArray())
            {
                bool? interactable = e.TryGetProperty("interactable", out var i) ? i.GetBoolean() : null;
                elements[e.GetProperty("path").GetString()! + "#" + e.GetProperty("kind").GetString()] = new Element(
                    e.GetProperty("x").GetDouble(), e.GetProperty("y").GetDouble(), e.GetProperty("width").GetDouble(), e.GetProperty("height").GetDouble(), interactable);
            }
            var objects = new Dictionary<string, Point>();
            foreach (var o in root.GetProperty("objects").EnumerateArray())
                objects[o.GetProperty("path").GetString()!] = new Point(o.GetProperty("x").GetDouble(), o.GetProperty("y").GetDouble(),
                    o.GetProperty("inView").GetBoolean(), o.GetProperty("underUi").GetBoolean());
            return new GameLayout
            {
                Scene = root.GetProperty("scene").GetString() ?? "", Elements = elements, Objects = objects,
                Focus = root.TryGetProperty("focus", out var f) ? f.GetString() : null,
                FocusButton = root.TryGetProperty("focusButton", out var fb) ? fb.GetString() : null,
            };
        }
        catch (Exception e) when (e is JsonException or IOException or KeyNotFoundException or InvalidOperationException) { return null; }
    }
}
