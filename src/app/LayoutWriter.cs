using System.Numerics;
using System.Text;
using System.Text.Json;
using Fourfold.Engine;
using Fourfold.Engine.Raylib;
using Fourfold.Game;

namespace Fourfold.App;

/// <summary>
/// Keeps a JSON file with where things are in the window, for tests that click through the real input path:
/// the window rectangle (pixels, origin top left) of every active button and image, with its object path, and
/// the window point of every object with a mesh or box collider (the centre of the mesh's largest triangle,
/// or the box's centre, seen through the main camera), and while the keyboard is in use the focused area and
/// panel button. Rewritten atomically whenever it changes.
/// </summary>
public sealed class LayoutWriter(string path)
{
    private readonly string _path = Path.GetFullPath(path);
    private string _last = "";

    /// <summary>Times the file was written.</summary>
    public int Writes { get; private set; }

    /// <summary>Rewrites the file when the layout changed. False, with a one-line reason, when it cannot be written.</summary>
    public bool Update(RaylibWindow window, World world, out string? error)
    {
        error = null;
        var json = Build(window, world);
        if (json == _last) return true;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            OutputFile.Write(_path, Encoding.UTF8.GetBytes(json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot write the layout file {_path}: {e.Message}";
            return false;
        }
        _last = json;
        Writes++;
        return true;
    }

    private string Build(RaylibWindow window, World world)
    {
        var view = window.View;
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("scene", world.Scenes.Active.Name);
            w.WriteStartObject("window");
            w.WriteNumber("width", window.WindowWidth);
            w.WriteNumber("height", window.WindowHeight);
            w.WriteEndObject();
            w.WriteStartObject("view");
            w.WriteNumber("x", view.X); w.WriteNumber("y", view.Y);
            w.WriteNumber("width", view.Width); w.WriteNumber("height", view.Height);
            w.WriteEndObject();

            w.WriteStartArray("elements");
            foreach (var b in GameObject.FindObjectsOfType<UiButton>())
            {
                if (!b.IsActiveAndEnabled) continue;
                var rect = b.GetComponent<UiRect>()?.ScreenRect ?? b.TargetImage?.ScreenRect ?? b.GetComponent<UiImage>()?.ScreenRect;
                if (rect is { } r) WriteElement(w, b.GameObject.Path, "button", r, view, b.IsInteractable);
            }
            foreach (var img in GameObject.FindObjectsOfType<UiImage>())
            {
                if (!img.IsActiveAndEnabled) continue;
                WriteElement(w, img.GameObject.Path, "image", img.ScreenRect, view, null);
            }
            // Labels with their words, so a test can read what the window says (a picture's title, a count).
            foreach (var t in GameObject.FindObjectsOfType<UiText>())
            {
                if (!t.IsActiveAndEnabled || t.Text.Length == 0) continue;
                WriteElement(w, t.GameObject.Path, "text", t.ScreenRect, view, null, t.Text);
            }
            w.WriteEndArray();

            w.WriteStartArray("objects");
            var camera = Camera.Main;
            if (camera is not null)
                foreach (var c in GameObject.FindObjectsOfType<Collider>())
                {
                    if (!c.Enabled || c.IsTrigger || !c.GameObject.ActiveInHierarchy) continue;
                    if (TapPoints.Best(c) is not { } best) continue;
                    Vector3? point = best;
                    var screen = camera.WorldToScreenPoint(point.Value);
                    var at = view.ScreenToWindow(screen.X, screen.Y);
                    w.WriteStartObject();
                    w.WriteString("path", c.GameObject.Path);
                    w.WriteString("collider", c.GetType().Name);
                    w.WriteNumber("x", Round(at.X)); w.WriteNumber("y", Round(at.Y));
                    w.WriteBoolean("inView", screen.X >= 0 && screen.Y >= 0 && screen.X < view.Width && screen.Y < view.Height && screen.Z > 0);
                    w.WriteBoolean("underUi", world.Ui.IsPointerOverUi(new Vector2(screen.X, screen.Y)));
                    w.WriteEndObject();
                }
            w.WriteEndArray();

            // Where the keyboard is: the area under the focus ring and the panel button Enter would press.
            var keys = KeyboardControls._instance;
            if (keys.IsAlive() && keys.RingVisible && keys.Focused.IsAlive()) w.WriteString("focus", keys.Focused.GameObject.Path);
            if (keys.IsAlive() && keys.RingVisible && keys.FocusedButton.IsAlive()) w.WriteString("focusButton", keys.FocusedButton.GameObject.Path);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteElement(Utf8JsonWriter w, string path, string kind, Rect r, ViewRect view, bool? interactable, string? text = null)
    {
        // Screen rects have their origin at the bottom left of the view; the window's is at its top left.
        var topLeft = view.ScreenToWindow(r.X, r.Y + r.Height);
        w.WriteStartObject();
        w.WriteString("path", path);
        w.WriteString("kind", kind);
        w.WriteNumber("x", Round(topLeft.X)); w.WriteNumber("y", Round(topLeft.Y));
        w.WriteNumber("width", Round(r.Width)); w.WriteNumber("height", Round(r.Height));
        if (interactable is { } i) w.WriteBoolean("interactable", i);
        if (text is not null) w.WriteString("text", text);
        w.WriteEndObject();
    }

    private static double Round(float v) => Math.Round(v, 1);
}
