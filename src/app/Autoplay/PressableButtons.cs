/*
 * Takes a snapshot of the usable buttons in its constructor, so the bot builds a new one for each
 * look and picks buttons by method name or at random.
 */
using System.Numerics;
using Fourfold.Engine;

namespace Fourfold.App.Autoplay;

/// <summary>The visible, pressable buttons of the moment with the method their first stored call names.</summary>
internal sealed class PressableButtons
{
    public readonly record struct Entry(UiButton Button, string Method, Vector2 Point);

    private readonly List<Entry> _entries = new();

    public PressableButtons(ScreenPoints points)
    {
        foreach (var b in GameObject.FindObjectsOfType<UiButton>())
        {
            if (!b.IsActiveAndEnabled || !b.IsInteractable || points.Of(b) is not { } p) continue;
            // A button without stored calls is kept under an empty name, so Any can still draw it.
            var method = b.OnClick.Calls.Count > 0 ? b.OnClick.Calls[0].Method : "";
            _entries.Add(new Entry(b, method, p));
        }
    }

    public int Count => _entries.Count;

    public Entry? Find(string method)
    {
        foreach (var e in _entries) if (e.Method == method) return e;
        return null;
    }

    public List<Entry> All(string method) => _entries.Where(e => e.Method == method).ToList();

    /// <summary>
    /// With no entries the index 0 is out of range and this throws, so callers check Count first.
    /// </summary>
    public Entry Any(Random r) => _entries[r.Next(_entries.Count)];
}
