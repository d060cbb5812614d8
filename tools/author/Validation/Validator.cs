/*
 * Checks the content folder in two stages and gathers each problem as a line of text. Run first
 * loads the scenes one at a time into the engine's world, where CheckScene tests what a scene can
 * show by itself and notes facts about play order, bonus levels, gallery frames and palettes in
 * fields. CheckSequence, CheckGallery and CheckBuildList then compare those facts across scenes,
 * so they must come after the last scene. The fields are not cleared between runs, so use a new
 * Validator for each run; loading goes through the global World and Assets, so two runs must not
 * overlap.
 */
using System.Numerics;
using System.Text.Json;
using Fourfold.Author.Pictures;
using Fourfold.Author.Scenes;
using Fourfold.Author.Textures;
using Fourfold.Engine;
using Fourfold.Game;
using NetTopologySuite.Geometries;
using NetTopologySuite.Operation.Union;
using Geom = NetTopologySuite.Geometries.Geometry;

namespace Fourfold.Author.Validation;

/// <summary>
/// `validate`: loads every scene under content/scenes with the engine's loader and checks what the game takes
/// for granted of level data. Each problem is one line; an empty list means the content is sound.
/// </summary>
public sealed class Validator
{
    private readonly string _content;
    private readonly List<string> _problems = new();
    private readonly AssetStore _assets;

    /// <summary>
    /// What a bonus level expects of the gallery: Value is its frame number, ArtName the name of
    /// its areas' parent, Areas their object names. Colours may hold null for a swatch without a
    /// texture, which CheckSequence reports.
    /// </summary>
    private sealed record BonusInfo(string Scene, int Value, string ArtName, List<string> Areas, List<Texture?> Colours);
    /// <summary>
    /// Art maps a parent object's name to the names of the saved-colour areas right below it, ready
    /// to be matched against BonusInfo.ArtName and Areas.
    /// </summary>
    private sealed record FrameInfo(int Index, string LevelName, Dictionary<string, HashSet<string>> Art);

    private readonly List<BonusInfo> _bonus = new();
    private readonly List<FrameInfo> _frames = new();
    /// <summary>
    /// One entry for each SelectionManager met, which is what marks a scene as a level. Without a
    /// GameManager the entry says no bonus and value 0.
    /// </summary>
    private readonly List<(string Scene, bool Bonus, int Value)> _levelFlags = new();
    /// <summary>
    /// Taken from the file names, not from loaded scenes, so a scene that fails to load still
    /// counts as existing when other data names it.
    /// </summary>
    private readonly HashSet<string> _scenes = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until a scene with a CustomSceneManager has loaded; both lists are set together, and a
    /// later manager replaces an earlier one's values.
    /// </summary>
    private List<string>? _tutorials, _levels;
    private string? _gallery;
    private HashSet<string>? _bonusColourNames;
    private int? _paletteCount;

    private readonly IReadOnlyList<Palettes.Palette> _palettes;

    /// <param name="content">The content folder.</param>
    /// <param name="palettes">The palettes the colour margins are checked on: the shop's palettes and the bonus sets unless given.</param>
    public Validator(string content, IReadOnlyList<Palettes.Palette>? palettes = null)
    {
        _palettes = palettes ?? Palettes.All.Concat(Palettes.BonusPalettes).ToList();
        // Made absolute so that CheckScene can cut this prefix out of the loader's messages and
        // leave paths relative to the content folder.
        _content = Path.GetFullPath(content);
        _assets = new AssetStore(_content);
        Schema.RegisterGameAssemblies();
    }

    public IReadOnlyList<string> Problems => _problems;

    private void Problem(string line) => _problems.Add(line);

    public IReadOnlyList<string> Run()
    {
        var scenesDir = Path.Combine(_content, "scenes");
        // A missing folder is treated like an empty one and reported below. The ordinal sort keeps
        // the order of the problems the same on every machine and culture.
        var files = Directory.Exists(scenesDir)
            ? Directory.EnumerateFiles(scenesDir, "*" + SceneFileCatalog.Suffix, SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList()
            : new List<string>();
        if (files.Count == 0) Problem($"{Rel(scenesDir)}: no scene files");
        foreach (var f in files) _scenes.Add(Path.GetFileName(f)[..^SceneFileCatalog.Suffix.Length]);
        foreach (var f in files) CheckScene(f);
        CheckSequence();
        CheckGallery();
        CheckBuildList(scenesDir);
        _problems.AddRange(PaletteCheck.Problems(_palettes));
        return _problems;
    }

    private string Rel(string path) => Path.GetRelativePath(_content, path);

    /// <summary>
    /// Loads one scene and runs the checks its components call for. A scene that fails to load
    /// reports the loader's problems and adds nothing to the cross-scene facts, so a broken first
    /// game scene also makes CheckSequence say that no CustomSceneManager was found.
    /// </summary>
    private void CheckScene(string file)
    {
        var name = Path.GetFileName(file)[..^SceneFileCatalog.Suffix.Length];
        // Starts from an empty world so objects of the previous scene cannot mix in, which also
        // covers a previous scene that left early through the catch below.
        World.Reset();
        Assets.Store = _assets;
        var scene = World.Current.Scenes.Active;
        try { SceneFile.Populate(scene, file, Path.Combine(_content, "prefabs"), _assets); }
        catch (SceneFileException e)
        {
            foreach (var p in e.Problems) Problem(p.ToString().Replace(_content + Path.DirectorySeparatorChar, ""));
            return;
        }
        var all = scene.AllObjects().ToList();
        var comps = all.SelectMany(o => o.Components).ToList();

        foreach (var csm in comps.OfType<CustomSceneManager>())
        {
            // Copied with ToList because these lists are read after this scene's world has been
            // reset.
            _tutorials = csm.tutorials.ToList(); _levels = csm.scenes.ToList(); _gallery = csm.artGallery;
        }
        foreach (var cm in comps.OfType<ColorManager>())
        {
            // The count noted here feeds CheckShop, so this loop must run before the shop loop for
            // a scene that holds both. With no ColorManager loaded so far the count is null and
            // CheckShop skips that comparison.
            _bonusColourNames = cm.colorsBonus.Where(t => t != null).Select(t => t.Name).ToHashSet(StringComparer.Ordinal);
            _paletteCount = cm.colorsPalettes.Count;
            if (cm.colorsPalettes.Count == 0) Problem($"{name}: ColorManager has no palettes");
            if (cm.blank is null) Problem($"{name}: ColorManager has no blank texture");
        }
        foreach (var sm in comps.OfType<SelectionManager>()) CheckLevel(name, sm, comps);
        foreach (var shop in comps.OfType<ShopSystem>()) CheckShop(name, shop, comps.OfType<NewPaletteOpenSystem>().FirstOrDefault());
        foreach (var frame in comps.OfType<ArtFrame>()) _frames.Add(new FrameInfo(frame.index, frame.levelName, ArtUnder(frame.GameObject)));
        World.Reset();
    }

    /// <summary>
    /// Groups a frame's saved-colour areas by their direct parent's name, inactive ones included.
    /// An area without a renderer is left out, so CheckGallery later reports it as missing.
    /// </summary>
    private static Dictionary<string, HashSet<string>> ArtUnder(GameObject frame)
    {
        var result = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var saved in frame.GetComponentsInChildren<LoadSavedColors>(includeInactive: true))
        {
            var parent = saved.Transform.Parent?.GameObject.Name ?? "";
            if (saved.render is null) continue;
            if (!result.TryGetValue(parent, out var set)) result[parent] = set = new HashSet<string>(StringComparer.Ordinal);
            set.Add(saved.GameObject.Name);
        }
        return result;
    }

    /// <summary>
    /// Checks one level: first the rule records by themselves, then the areas' outlines against
    /// each other, the interface and the records, then whether four colours suffice, and last the
    /// extras of a bonus level. It reads live objects, so it must run before CheckScene resets the
    /// world.
    /// </summary>
    private void CheckLevel(string scene, SelectionManager sm, List<Component> comps)
    {
        var areas = comps.OfType<DetectDroplette>().ToList();
        string Name(DetectDroplette? d) => d is null ? "(none)" : d.GameObject.Path;
        var byArea = new Dictionary<DetectDroplette, List<ObjectDetail>>();
        // Each area starts with an empty list so that one without any record shows up below with a
        // count of 0 instead of being passed over.
        foreach (var a in areas) byArea[a] = new List<ObjectDetail>();
        for (var i = 0; i < sm.checkings.Count; i++)
        {
            var r = sm.checkings[i];
            if (r.mainObject is null) { Problem($"{scene}: rule record {i} judges no area"); continue; }
            byArea.TryAdd(r.mainObject, new List<ObjectDetail>());
            byArea[r.mainObject].Add(r);
            if (r.others.Contains(r.mainObject)) Problem($"{scene}: the record of {Name(r.mainObject)} lists its own area as a neighbour");
            if (r.others.Any(o => o is null)) Problem($"{scene}: the record of {Name(r.mainObject)} has an empty neighbour entry");
        }
        foreach (var (area, records) in byArea)
            if (records.Count != 1) Problem($"{scene}: {Name(area)} is the mainObject of {records.Count} rule records (exactly one expected)");

        // When an area has several records, already reported above, the first one speaks for it.
        // Areas without a record stay out of this map, and empty neighbour entries are dropped.
        var listed = byArea.Where(kv => kv.Value.Count > 0).ToDictionary(kv => kv.Key, kv => kv.Value[0].others.Where(o => o != null).ToHashSet());
        foreach (var (a, others) in listed)
            foreach (var b in others)
                if (!listed.TryGetValue(b, out var back) || !back.Contains(a))
                    Problem($"{scene}: {Name(a)} lists {Name(b)} as a neighbour but {Name(b)} does not list {Name(a)} (asymmetric neighbour list)");

        // Geometry: each area's outline from its collider mesh, in world space.
        var shapes = new List<(DetectDroplette Area, Geom Shape)>();
        foreach (var a in areas)
        {
            var shape = Outline(a, out var why);
            if (why is not null) Problem($"{scene}: {Name(a)} {why}");
            // An outline with a hole or in several pieces goes on through the checks below after
            // its problem is noted; without any outline the area skips them, the tag and renderer
            // checks included.
            if (shape is null) continue;
            shapes.Add((a, shape));
            if (PictureCheck.TapSize(scene, Name(a), shape) is { } small) Problem(small);
            if (!a.GameObject.CompareTag("Color")) Problem($"{scene}: {Name(a)} is not tagged \"Color\", so taps never reach it");
            if (a.render is null) Problem($"{scene}: {Name(a)} has no renderer in render");
            else if (a.render.Materials.Count < 2) Problem($"{scene}: {Name(a)}'s renderer needs a colour layer and a ripple layer (2 materials)");
        }
        var named = shapes.Select(s => (Name(s.Area), s.Shape)).ToList();
        CheckInterface(scene, named);
        _problems.AddRange(PictureCheck.Overlaps(scene, named));
        // Positions in shapes can differ from those in areas: if the second of three areas has no
        // outline, the third is 1 here but 2 in the index built below. Neighbours without an
        // outline are dropped, since there is no border to compare.
        var shapeIndex = shapes.Select((s, i) => (s.Area, i)).ToDictionary(t => t.Area, t => t.i);
        var listedByShape = shapes.Select(s => listed.TryGetValue(s.Area, out var others)
            ? others.Where(shapeIndex.ContainsKey).Select(o => shapeIndex[o]).ToHashSet()
            : null).ToList();
        _problems.AddRange(PictureCheck.ListedNeighbours(scene, named, listedByShape));

        // Four colours must do, for the rules as written (a clash counts in either direction).
        var index = areas.Select((a, i) => (a, i)).ToDictionary(t => t.a, t => t.i);
        var graph = areas.Select(_ => new HashSet<int>()).ToList();
        // Each link is entered both ways, so a one-sided entry still restricts both areas. Areas
        // without an outline take part too; self-links and neighbours outside this scene's areas
        // are skipped.
        foreach (var (a, others) in listed)
            foreach (var b in others)
                if (index.TryGetValue(a, out var ia) && index.TryGetValue(b, out var ib) && ia != ib) { graph[ia].Add(ib); graph[ib].Add(ia); }
        if (PictureCheck.FourColours(scene, graph.Select(g => (IReadOnlyCollection<int>)g).ToList()) is { } uncolourable) Problem(uncolourable);

        var gm = comps.OfType<GameManager>().FirstOrDefault();
        var bonus = gm?.bonusLevel ?? false;
        _levelFlags.Add((scene, bonus, gm?.value ?? 0));
        if (bonus)
        {
            // This name is the key CheckGallery looks up under the frame. The comparison is by
            // name, so a level with no areas gives a count of 0 and is reported as well.
            var parents = areas.Select(a => a.Transform.Parent?.GameObject.Name ?? "").Distinct().ToList();
            if (parents.Count != 1) Problem($"{scene}: bonus areas should share one parent (found {parents.Count})");
            foreach (var a in areas.Where(a => !a.bonus)) Problem($"{scene}: {Name(a)} is in a bonus level but not flagged bonus, so its colour is not saved");
            var swatches = comps.OfType<PalletColorBonus>().Where(p => p.GameObject.ActiveInHierarchy).ToList();
            if (swatches.Count == 0) Problem($"{scene}: a bonus level without bonus swatches (palette colours cannot be restored in the gallery)");
            _bonus.Add(new BonusInfo(scene, gm!.value, parents.FirstOrDefault() ?? "", areas.Select(a => a.GameObject.Name).ToList(), swatches.Select(s => s.color).ToList()));
        }
    }

    /// <summary>
    /// The interface drawn over the picture during play (top bar, buttons, palette and the banner below it) at
    /// 540 x 960, in world X and Z, laid out by the engine from the level's own screen; an area whose part clear of it
    /// and on the screen is too small to tap fails.
    /// </summary>
    private void CheckInterface(string scene, List<(string Name, Geom Shape)> areas)
    {
        var root = GameObject.Find(LevelScreenBuilder.Root);
        var camera = root?.Transform.Find("Main Camera")?.GameObject.GetComponent<Camera>();
        if (root is null || camera is null || areas.Count == 0) return;
        // Set before any rectangle or world point is read, because both follow from the screen
        // size. The same 540 and 960 appear again below, as halves in the full-screen test and as
        // the far corner of the view, and must change together.
        World.Current.ScreenWidth = 540; World.Current.ScreenHeight = 960;
        // The top bar and every control placed straight on the canvas (gallery, shop, settings, undo, retry, skip ...):
        // each is on screen at some point of play, active at the start or not. Full-screen layers (the start
        // overlay, panels, the fade) come and go and are left out.
        var canvas = root.Transform.Find("Canvas");
        var controls = new List<Transform>();
        if (root.Transform.Find(LevelScreenBuilder.TopBar) is { } top) controls.Add(top);
        if (canvas is not null)
            foreach (var child in canvas.Children)
                if (child.GameObject.GetComponentsInChildren<UiButton>(includeInactive: true).Count > 0) controls.Add(child);
        var cover = new List<(string Name, Geom Rect)>();
        foreach (var t in controls)
        {
            var rect = t.GameObject.GetComponent<UiRect>();
            if (rect is null) continue;
            var r = rect.ScreenRect;
            // Takes a layer as full-screen when it passes half the screen in both directions. A
            // bar 540 wide and 80 high fails the height part and stays in.
            if (r.Width > 270 && r.Height > 480) continue;
            var a = camera.ScreenToWorldPoint(new Vector3(r.XMin, r.YMin, 0));
            var b = camera.ScreenToWorldPoint(new Vector3(r.XMax, r.YMax, 0));
            // The slice drops the root's name and the slash after it, so a control is named by its
            // path below the root. Screen y becomes world Z here, and Envelope accepts the two
            // corners in either order.
            cover.Add((t.GameObject.Path[(LevelScreenBuilder.Root.Length + 1)..], Shapes.Factory.ToGeometry(new Envelope(a.X, b.X, a.Z, b.Z))));
        }
        var low = camera.ScreenToWorldPoint(Vector3.Zero);
        var high = camera.ScreenToWorldPoint(new Vector3(540, 960, 0));
        var view = Shapes.Factory.ToGeometry(new Envelope(low.X, high.X, low.Z, high.Z));
        // The palette counts as a strip over the full width of the view, from its lower Z edge up
        // to PaletteTop.
        cover.Add(("the palette", Shapes.Factory.ToGeometry(new Envelope(low.X, high.X, Math.Min(low.Z, high.Z), LevelScreenBuilder.PaletteTop))));
        foreach (var (area, shape) in areas)
        {
            var under = cover.Where(c => c.Rect.Intersects(shape)).ToList();
            var outside = !view.Contains(shape);
            if (under.Count == 0 && !outside) continue;
            // An empty shape that just carries its name into the message. The clipping to the view
            // does the real work, and the IsEmpty tests keep this entry out of the union.
            if (outside) under.Add(("off the screen", Shapes.Factory.CreatePolygon()));
            var clear = shape.Intersection(view);
            if (under.Any(u => !u.Rect.IsEmpty)) clear = clear.Difference(UnaryUnionOp.Union(under.Where(u => !u.Rect.IsEmpty).Select(u => u.Rect).ToList()));
            var d = AreaGeometry.InscribedDiameter(clear);
            // The same tolerance of 0.005 as in PictureCheck.TapSize. The circle is measured in
            // what is left after clipping, so an area cut in two needs one piece that is large
            // enough alone.
            if (d < AreaGeometry.MinTapDiameter - 0.005)
                Problem($"{scene}: {area} is hidden ({string.Join(", ", under.Select(u => u.Name))}): the part of it a player can tap has an inner circle of {d:0.00} units, {AreaGeometry.MinTapDiameter} needed");
        }
    }

    /// <summary>
    /// Prefers the collider's mesh and falls back to the drawn one when there is no collider or it
    /// holds no mesh.
    /// </summary>
    private static Geom? Outline(DetectDroplette area, out string? why)
    {
        var collider = area.GetComponent<MeshCollider>();
        var mesh = collider?.Mesh ?? area.GetComponent<MeshFilter>()?.Mesh;
        if (mesh is null) { why = "has no collider mesh"; return null; }
        return PictureCheck.Outline(mesh, area.Transform.LocalToWorld, out why);
    }

    /// <summary>
    /// Uses the number of entries in shop.levels as the yardstick for the shop's parallel lists,
    /// which are read by the same index. Equal neighbouring thresholds pass; a falling one does
    /// not.
    /// </summary>
    private void CheckShop(string scene, ShopSystem shop, NewPaletteOpenSystem? np)
    {
        var n = shop.levels.Count;
        if (_paletteCount is { } pc && n != pc) Problem($"{scene}: ShopSystem.levels has {n} thresholds for {pc} palettes");
        foreach (var (list, what) in new[] { (shop.palettes.Count, "palettes"), (shop.locks.Count, "locks"), (shop.ads.Count, "ads"), (shop.selection.Count, "selection") })
            if (list != n) Problem($"{scene}: ShopSystem.{what} has {list} entries, levels has {n}");
        for (var i = 1; i < n; i++)
            if (shop.levels[i] < shop.levels[i - 1]) Problem($"{scene}: ShopSystem.levels is not ascending at {i}");
        if (np is null) return;
        if (np.sprites.Count != np.levels.Count) Problem($"{scene}: NewPaletteOpenSystem has {np.sprites.Count} pictures for {np.levels.Count} thresholds");
        for (var i = 0; i < np.levels.Count; i++)
        {
            if (i > 0 && np.levels[i] < np.levels[i - 1]) Problem($"{scene}: NewPaletteOpenSystem.levels is not ascending at {i}");
            // Palette i+1 is won at np.levels[i]; the shop must already offer it then.
            if (i < n && np.levels[i] < shop.levels[i])
                Problem($"{scene}: palette {i + 1} is won at progress {np.levels[i]} but the shop offers it only from {shop.levels[i]}");
        }
        // Equal counts fail too: with 5 shop thresholds, at most 4 may stand here.
        if (np.levels.Count >= n && n > 0) Problem($"{scene}: the new-palette screen names more palettes than the shop has");
    }

    private void CheckSequence()
    {
        // Nothing below can be judged without the play order, so the gallery numbers and swatch
        // colours go unchecked too.
        if (_levels is null) { Problem("no scene carries a CustomSceneManager (the first game scene)"); return; }
        var t = _tutorials!.Count;
        foreach (var s in _tutorials!.Concat(_levels).Append(_gallery ?? ""))
            if (!_scenes.Contains(s)) Problem($"CustomSceneManager names scene '{s}', which does not exist");
        for (var p = 0; p < _levels.Count; p++)
        {
            // For a level that did not load or has no SelectionManager this gives a default tuple
            // whose Scene is null, and the next line skips it, since its own problem belongs
            // elsewhere.
            var flags = _levelFlags.FirstOrDefault(f => f.Scene == _levels[p]);
            if (flags.Scene is null) continue;
            // Played at progress p + t - 1: every sixth value, counted from the first tutorial, is a bonus picture.
            var bonusPosition = UpdateLevelText.IsBonusPosition(p + t - 1);
            if (bonusPosition != flags.Bonus)
                Problem($"{_levels[p]}: list position {p + 1}, {(bonusPosition ? "a bonus position but not a bonus level" : "a bonus level off the bonus positions")}");
        }
        var values = _bonus.Select(b => b.Value).ToList();
        if (values.Distinct().Count() != values.Count) Problem("two bonus levels share a gallery number (GameManager.value)");
        var ordered = _bonus.Where(b => _levels.Contains(b.Scene)).OrderBy(b => _levels.IndexOf(b.Scene)).ToList();
        // Gallery numbers start at 0 and follow play order: if the bonus levels stand at list
        // positions 4 and 10, their values must be 0 and 1.
        for (var i = 0; i < ordered.Count; i++)
            if (ordered[i].Value != i) Problem($"{ordered[i].Scene}: gallery number {ordered[i].Value}, expected {i} (bonus levels number the gallery in play order)");
        if (_bonusColourNames != null)
            foreach (var b in _bonus)
                foreach (var c in b.Colours)
                    if (c is null || !_bonusColourNames.Contains(c.Name))
                        Problem($"{b.Scene}: bonus swatch colour '{c?.Name}' is not among ColorManager.colorsBonus, so the gallery cannot show it");
    }

    /// <summary>
    /// Matches bonus levels and gallery frames in both directions, by number and then by area name,
    /// so a renamed area shows up twice: once as missing from the frame and once as belonging to no
    /// area.
    /// </summary>
    private void CheckGallery()
    {
        foreach (var b in _bonus)
        {
            var frame = _frames.FirstOrDefault(f => f.Index == b.Value);
            if (frame is null) { Problem($"{b.Scene}: no gallery frame has index {b.Value}"); continue; }
            if (frame.LevelName != b.Scene) Problem($"gallery frame {b.Value}: levelName '{frame.LevelName}', but bonus level {b.Value} is {b.Scene}");
            if (!frame.Art.TryGetValue(b.ArtName, out var names)) { Problem($"gallery frame {b.Value}: no '{b.ArtName}' with saved-colour areas, so {b.Scene}'s colours never show"); continue; }
            foreach (var a in b.Areas.Where(a => !names.Contains(a))) Problem($"gallery frame {b.Value}: area {b.ArtName}/{a} of {b.Scene} is missing");
            foreach (var a in names.Where(a => !b.Areas.Contains(a))) Problem($"gallery frame {b.Value}: {b.ArtName}/{a} is no area of {b.Scene}");
        }
        // All is true for an empty list, so without any loaded bonus level each frame is reported.
        foreach (var f in _frames.Where(f => _bonus.All(b => b.Value != f.Index)))
            Problem($"gallery frame {f.Index} ({f.LevelName}) belongs to no bonus level");
    }

    private void CheckBuildList(string scenesDir)
    {
        var path = Path.Combine(scenesDir, "build.json");
        if (!File.Exists(path)) { Problem($"{Rel(path)}: missing"); return; }
        // Bad JSON, a missing "scenes" property or an entry of the wrong kind becomes one problem
        // line and ends this check. A failure to read the file is not caught here and stops the
        // run.
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            foreach (var s in doc.RootElement.GetProperty("scenes").EnumerateArray())
                if (!_scenes.Contains(s.GetString() ?? "")) Problem($"{Rel(path)}: scene '{s.GetString()}' does not exist");
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException) { Problem($"{Rel(path)}: {e.Message}"); }
    }
}
