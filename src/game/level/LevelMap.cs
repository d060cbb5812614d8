using System.Numerics;
using System.Text.Json;
using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>
/// The level map: every level reached so far in a scrolling grid (number, title, a preview in the player's
/// colours). A finished level is played again as a replay, which changes neither "LEVELS" nor what is reported;
/// the level being played now, or the back control, returns to it. Only the rows in view are active, and each
/// preview is drawn once from stored colours, so a long list stays cheap.
/// </summary>
public sealed class LevelMap : Behaviour
{
    /// <summary>The rectangle the cells scroll in; its top is the top of the first row.</summary>
    public UiRect? content;
    /// <summary>Every level of the list, in order.</summary>
    public List<LevelMapCell> cells = new();
    public int columns = 3;
    /// <summary>Size of a cell's slot in the grid, in reference units.</summary>
    public Vector2 slot = new(330f, 420f);
    /// <summary>Height of the visible part of <see cref="content"/>, in reference units.</summary>
    public float viewHeight = 1300f;

    /// <summary>The level scene being replayed from the map, or null.</summary>
    public static string? ReplayScene { get; private set; }

    static LevelMap() => World.RegisterStaticReset(() => ReplayScene = null);

    /// <summary>The "LEVELS" value the replayed level was played at (its label's number less one; the map shows the same number).</summary>
    public static int ReplayProgress { get; private set; }

    /// <summary>True while the active scene is a level replayed from the map.</summary>
    public static bool IsReplaying => ReplayScene is { } s && s == Scenes.ActiveName;

    /// <summary>The sequence moves on: whatever comes next is played for real.</summary>
    public static void EndReplay() => ReplayScene = null;

    private int _reached;
    private int _tutorials;
    private int _current = -1;
    private float _offset;
    private float _maxOffset;
    private Vector2 _pressAt;
    private float _pressOffset;
    private bool _dragged;
    private int _firstShown = -1, _lastShown = -1;

    /// <summary>How many levels the map shows.</summary>
    public int Reached => _reached;

    /// <summary>Position of the level being played now, or -1 past the list.</summary>
    public int Current => _current;

    protected override void Start()
    {
        var sequencer = CustomSceneManager._instance;
        var tutorials = _tutorials = sequencer.IsAlive() ? sequencer.tutorials.Count : 0;
        // "LEVELS" is the position of the last completed scene, tutorials first.
        var finished = Preferences.HasKey(SaveKeys.Levels) ? Math.Max(0, Preferences.GetInt(SaveKeys.Levels, 0) - tutorials + 1) : 0;
        _current = finished < cells.Count ? finished : -1;
        _reached = Math.Min(cells.Count, finished + 1);
        foreach (var c in cells) if (c.IsAlive()) c.GameObject.SetActive(false);
        var rows = (_reached + columns - 1) / columns;
        _maxOffset = Math.Max(0f, rows * slot.Y - viewHeight);
        // Open on the row of the level being played (or the last one).
        var focus = _current >= 0 ? _current : _reached - 1;
        ScrollTo(focus / columns * slot.Y - viewHeight / 2f + slot.Y / 2f);
    }

    protected override void Update()
    {
        var input = World.Current.Input;
        if (input.PointerPressed)
        {
            _pressAt = input.PointerPosition;
            _pressOffset = _offset;
            _dragged = false;
        }
        else if (input.PointerHeld)
        {
            var moved = input.PointerPosition.Y - _pressAt.Y;
            if (Math.Abs(moved) > 12f) _dragged = true;
            // Screen Y grows upwards: dragging up brings the later rows into view.
            if (_dragged) ScrollTo(_pressOffset + moved / Scale());
        }
        // A wheel notch away from the player scrolls up, by half a row.
        if (input.Scroll != 0f) ScrollTo(_offset - input.Scroll * slot.Y / 2f);
        if (input.KeyDown(Key.Down)) ScrollTo(_offset + slot.Y);
        if (input.KeyDown(Key.Up)) ScrollTo(_offset - slot.Y);
        if (input.KeyDown(Key.Escape)) Back();
    }

    private float Scale() => content?.Canvas is { } canvas ? Math.Max(0.01f, canvas.ScaleFactor) : 1f;

    /// <summary>Scrolls so that <paramref name="offset"/> reference units of the grid lie above the view.</summary>
    public void ScrollTo(float offset)
    {
        _offset = Math.Clamp(offset, 0f, _maxOffset);
        if (content is not null) content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, _offset);
        ShowRows();
    }

    // Cells of the rows that reach into the view are active; the rest are off (nothing to lay out or draw).
    private void ShowRows()
    {
        var firstRow = (int)MathF.Floor(_offset / slot.Y);
        var lastRow = (int)MathF.Floor((_offset + viewHeight - 1f) / slot.Y);
        var first = Math.Max(0, firstRow * columns);
        var last = Math.Min(_reached - 1, (lastRow + 1) * columns - 1);
        if (first == _firstShown && last == _lastShown) return;
        for (var k = Math.Max(0, _firstShown); k <= _lastShown && k < cells.Count; k++)
            if ((k < first || k > last) && cells[k].IsAlive()) cells[k].GameObject.SetActive(false);
        for (var k = first; k <= last; k++)
        {
            var cell = cells[k];
            if (!cell.IsAlive() || cell.GameObject.ActiveSelf) continue;
            Place(cell, k);
            cell.GameObject.SetActive(true);
            var key = k == _current ? SaveKeys.InProgress(cell.scene) : SaveKeys.Finished(cell.scene);
            var stored = Preferences.GetString(key, "");
            cell.Show(UpdateLevelText.LevelNumber(k + _tutorials - 1), k == _current, Colours(stored, k == _current), stored);
        }
        _firstShown = first;
        _lastShown = last;
    }

    private void Place(LevelMapCell cell, int k)
    {
        if (cell.GameObject.GetComponent<UiRect>() is not { } r) return;
        var col = k % columns;
        var row = k / columns;
        r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 1f);
        r.AnchoredPosition = new Vector2((col - (columns - 1) / 2f) * slot.X, -(row + 0.5f) * slot.Y);
    }

    /// <summary>Area path to texture name from a stored record: a finished picture's map, or a picture in progress's "colours".</summary>
    private static Dictionary<string, string> Colours(string stored, bool inProgress)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        if (stored.Length == 0) return result;
        try
        {
            using var doc = JsonDocument.Parse(stored);
            var root = doc.RootElement;
            if (inProgress && root.ValueKind == JsonValueKind.Object && root.TryGetProperty("colours", out var c)) root = c;
            if (root.ValueKind != JsonValueKind.Object) return result;
            foreach (var p in root.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String) result[p.Name] = p.Value.GetString()!;
        }
        catch (JsonException)
        {
            // A damaged record only costs the preview its colours.
        }
        return result;
    }

    /// <summary>A cell was pressed: a finished level is replayed, the current one is played.</summary>
    public void Play(int index)
    {
        if (_dragged) return; // the press scrolled the map
        var sequencer = CustomSceneManager._instance;
        if (!sequencer.IsAlive() || index < 0 || index >= _reached || index >= sequencer.scenes.Count) return;
        if (index == _current)
        {
            Back();
            return;
        }
        ReplayScene = sequencer.scenes[index];
        ReplayProgress = index + _tutorials - 1;
        sequencer.DirectSceneChange(sequencer.scenes[index]);
    }

    /// <summary>Back to the level being played now.</summary>
    public void Back()
    {
        ReplayScene = null;
        if (CustomSceneManager._instance.IsAlive()) CustomSceneManager._instance.DirectSceneChange();
    }

    /// <summary>The level screen's map control: opens the map.</summary>
    public static void Open()
    {
        if (CustomSceneManager._instance.IsAlive()) CustomSceneManager._instance.DirectSceneChange(SceneName);
    }

    /// <summary>Name of the map's scene.</summary>
    public const string SceneName = "Map";
}
