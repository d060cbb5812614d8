using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>
/// Keeps the picture being played in the preference store, so that a quit, a crash or a kill loses no paint: one
/// record per level scene with the colour of every painted area and the undo history, written in the frame of the
/// paint (or undo, retry, reset) and restored with its undo history when the same level opens again at the same
/// progress. A win, a reset to a blank picture or a skip removes it. A won level's colours are kept apart for the
/// level map. Tutorials and replays keep nothing in progress.
/// </summary>
/// <remarks>
/// It watches the rules keeper's areas and the painting controller's history once per frame (late update) rather
/// than being told of each paint, so tap paints, droplets, undo, retry and reset are all seen the same way.
/// </remarks>
public sealed class PictureInProgress : Behaviour
{
    public static PictureInProgress? _instance;

    static PictureInProgress() => World.RegisterStaticReset(() => _instance = null);

    private bool _started;
    private bool _finished;
    private bool _mapReplay;
    private string _scene = "";
    private Texture?[] _shown = Array.Empty<Texture?>();
    private int _historyCount;
    private SequenceTable? _historyTop;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>The level is left without being won (a skip): its picture in progress is dropped.</summary>
    public static void Forget()
    {
        if (!_instance.IsAlive()) return;
        _instance._finished = true;
        if (_instance._scene.Length > 0) Preferences.DeleteKey(SaveKeys.InProgress(_instance._scene));
    }

    /// <summary>Nothing of a tutorial, a replay or a scene without its rules keeper is kept in progress.</summary>
    public static bool Keeps =>
        SelectionManager._instance.IsAlive() && TouchDetection._instace.IsAlive() && !LevelState.IsReplay &&
        !(CustomSceneManager._instance.IsAlive() && CustomSceneManager._instance.IsTutorialLevel());

    protected override void LateUpdate()
    {
        var rules = SelectionManager._instance;
        if (!rules.IsAlive()) return;
        if (!_started)
        {
            // The first late update: every object of the level has started, so the areas and the history are there.
            _started = true;
            _scene = GameObject.Scene.Name;
            _finished = !Keeps;
            _mapReplay = LevelMap.IsReplaying;
            if (!_finished) Restore(rules);
            Remember(rules);
        }
        if (_finished)
        {
            // A level won again from the map shows the new colours there.
            if (_mapReplay && rules.isCompleted && !rules.isFailed)
            {
                _mapReplay = false;
                Preferences.SetString(SaveKeys.Finished(_scene), ColoursJson(rules).ToJsonString());
            }
            return;
        }
        if (rules.isCompleted && !rules.isFailed)
        {
            _finished = true;
            Preferences.DeleteKey(SaveKeys.InProgress(_scene));
            // The finished picture in the player's colours, for the level map.
            Preferences.SetString(SaveKeys.Finished(_scene), ColoursJson(rules).ToJsonString());
            return;
        }
        // During a loss the clashing paint is not kept: a restart comes back to the picture before it.
        if (rules.isFailed) return;
        if (!Changed(rules)) return;
        Remember(rules);
        Write(rules);
    }

    private bool Changed(SelectionManager rules)
    {
        var touch = TouchDetection._instace;
        var history = touch.IsAlive() ? touch.history : null;
        if ((history?.Count ?? 0) != _historyCount) return true;
        if (history is { Count: > 0 } && !ReferenceEquals(history.Peek(), _historyTop)) return true;
        if (_shown.Length != rules.checkings.Count) return true;
        for (var k = 0; k < _shown.Length; k++)
            if (!ReferenceEquals(_shown[k], Shown(rules.checkings[k].mainObject))) return true;
        return false;
    }

    private void Remember(SelectionManager rules)
    {
        _shown = rules.checkings.Select(r => Shown(r.mainObject)).ToArray();
        var history = TouchDetection._instace.IsAlive() ? TouchDetection._instace.history : null;
        _historyCount = history?.Count ?? 0;
        _historyTop = history is { Count: > 0 } ? history.Peek() : null;
    }

    /// <summary>The colour an area shows; none for a blank or never painted one.</summary>
    private static Texture? Shown(DetectDroplette? area)
    {
        if (!area.IsAlive()) return null;
        var c = area.GetColor();
        if (c is null || (ColorManager._instance.IsAlive() && ReferenceEquals(c, ColorManager._instance.blank))) return null;
        return c;
    }

    private void Write(SelectionManager rules)
    {
        var key = SaveKeys.InProgress(_scene);
        var history = TouchDetection._instace.IsAlive() ? TouchDetection._instace.history : new Stack<SequenceTable>();
        if (_shown.All(t => t is null) && history.Count == 0)
        {
            Preferences.DeleteKey(key);
            return;
        }
        var undo = new JsonArray();
        // A stack enumerates from the top; the record lists the history from the bottom so it pushes back in order.
        foreach (var record in history.Reverse())
        {
            if (!record.shape.IsAlive()) continue;
            undo.Add(new JsonArray(record.shape.GameObject.Path, record.color?.Name));
        }
        var json = new JsonObject
        {
            ["picture"] = Fingerprint(rules),
            ["levels"] = LevelState.Progress,
            ["colours"] = ColoursJson(rules),
            ["undo"] = undo,
        };
        Preferences.SetString(key, json.ToJsonString());
    }

    private static JsonObject ColoursJson(SelectionManager rules)
    {
        var colours = new JsonObject();
        foreach (var r in rules.checkings)
            if (Shown(r.mainObject) is { } c && !colours.ContainsKey(r.mainObject!.GameObject.Path))
                colours[r.mainObject.GameObject.Path] = c.Name;
        return colours;
    }

    private void Restore(SelectionManager rules)
    {
        var key = SaveKeys.InProgress(_scene);
        if (!Preferences.HasKey(key)) return;
        var problem = TryRestore(rules, Preferences.GetString(key, ""));
        if (problem is null)
        {
            Debug.Log("Restored the picture in progress of " + _scene);
            return;
        }
        // Straight to the log's sink: the services keep ordinary lines back unless verbose, and this one must be found.
        Debug.DefaultLogger.LogHandler.LogFormat(LogType.Warning, this, "{0}",
            "The stored picture in progress of " + _scene + " does not fit the level (" + problem + "); it is ignored");
        Preferences.DeleteKey(key);
    }

    /// <summary>Applies a stored record; the reason it does not fit, or null once applied.</summary>
    private static string? TryRestore(SelectionManager rules, string stored)
    {
        JsonObject? json;
        try { json = JsonNode.Parse(stored) as JsonObject; }
        catch (JsonException) { return "not a record"; }
        if (json is null) return "not a record";
        if (json["picture"]?.GetValueKind() != JsonValueKind.String || (string?)json["picture"] != Fingerprint(rules)) return "another picture";
        if (json["levels"]?.GetValueKind() != JsonValueKind.Number || (int?)json["levels"] != LevelState.Progress) return "kept at another progress";
        if (json["colours"] is not JsonObject colours || json["undo"] is not JsonArray undo) return "not a record";

        var areas = new Dictionary<string, ObjectDetail>(StringComparer.Ordinal);
        foreach (var r in rules.checkings)
            if (r.mainObject.IsAlive()) areas.TryAdd(r.mainObject.GameObject.Path, r);

        var paints = new List<(ObjectDetail Record, Texture Colour)>();
        foreach (var (path, value) in colours)
        {
            if (!areas.TryGetValue(path, out var record)) return "no area " + path;
            if (value?.GetValueKind() != JsonValueKind.String || Colour((string)value!) is not { } colour) return "unknown colour for " + path;
            paints.Add((record, colour));
        }
        if (paints.Count >= areas.Count) return "every area painted";
        var history = new List<SequenceTable>();
        foreach (var item in undo)
        {
            if (item is not JsonArray { Count: 2 } pair || pair[0]?.GetValueKind() != JsonValueKind.String) return "not a record";
            if (!areas.TryGetValue((string)pair[0]!, out var record)) return "no area " + (string)pair[0]!;
            Texture? before = null;
            if (pair[1] is not null)
            {
                if (pair[1]!.GetValueKind() != JsonValueKind.String || Colour((string)pair[1]!) is not { } c) return "unknown colour in the undo history";
                before = c;
            }
            history.Add(new SequenceTable(record.mainObject!, before));
        }

        foreach (var (record, colour) in paints)
        {
            record.mainObject!.SetFilling(colour);
            record.isDone = true;
        }
        var touch = TouchDetection._instace!;
        touch.history.Clear();
        foreach (var h in history) touch.history.Push(h);
        return null;
    }

    private static Texture? Colour(string name) =>
        name.Length == 0 ? null : Assets.Store.TryGetTexture(name);

    /// <summary>A stable digest of the picture's areas and their neighbours: another picture gives another one.</summary>
    public static string Fingerprint(SelectionManager rules)
    {
        var text = new StringBuilder();
        foreach (var r in rules.checkings)
        {
            text.Append(r.mainObject.IsAlive() ? r.mainObject.GameObject.Path : "?").Append(':');
            foreach (var o in r.others) text.Append(o.IsAlive() ? o.GameObject.Path : "?").Append(',');
            text.Append(';');
        }
        // FNV-1a: the string hash of the runtime changes from run to run.
        var hash = 14695981039346656037UL;
        foreach (var b in Encoding.UTF8.GetBytes(text.ToString()))
        {
            hash ^= b;
            hash *= 1099511628211UL;
        }
        return hash.ToString("x16", CultureInfo.InvariantCulture);
    }
}
