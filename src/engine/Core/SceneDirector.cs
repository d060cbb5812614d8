namespace Fourfold.Engine;

/// <summary>
/// Opens and closes scenes. Loads are requested at any time and carried out at the next frame boundary
/// (the first phase of <see cref="World.Step"/>), so a frame never sees half of two scenes.
/// </summary>
public sealed class SceneDirector
{
    private readonly World _world;
    private readonly List<Scene> _loaded = new();
    private readonly Queue<(string Name, SceneLoadMode Mode)> _pending = new();
    private Scene? _active;
    private Scene? _populating;

    internal SceneDirector(World world)
    {
        _world = world;
        KeptScene = new Scene("KeptAcrossLoads");
    }

    /// <summary>Where scene names are looked up.</summary>
    public ISceneCatalog Catalog { get; set; } = new CodeSceneCatalog();

    /// <summary>
    /// A requested scene could not be opened (its file is broken or unreadable): the scene's name and the problem.
    /// The error is already reported; whoever asked for the scene decides where the player goes instead.
    /// </summary>
    public event Action<string, string>? LoadFailed;

    /// <summary>The scene that holds objects kept across loads.</summary>
    public Scene KeptScene { get; }

    /// <summary>Open scenes in load order (the kept scene is not among them).</summary>
    public IReadOnlyList<Scene> Loaded => _loaded;

    /// <summary>The active scene: new objects go there, and its name is "the current scene". A placeholder until the first load.</summary>
    public Scene Active => _active ??= AddEmpty("Untitled");

    /// <summary>Where an object created now belongs: the scene being loaded, else the active one.</summary>
    internal Scene SceneForNewObjects => _populating ?? Active;

    /// <summary>Asks for a scene by name; it opens at the start of the next frame. An unknown name is reported as an error and nothing changes.</summary>
    public bool Load(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        if (!Catalog.Contains(name))
        {
            _world.ReportError($"Scene '{name}' cannot be loaded: there is no scene of that name (known: {string.Join(", ", Catalog.SceneNames.Take(8))}{(Catalog.SceneNames.Count() > 8 ? ", ..." : "")})");
            return false;
        }
        _pending.Enqueue((name, mode));
        return true;
    }

    /// <summary>
    /// Starts reading the scene <paramref name="name"/> on a worker thread (file, prefabs, textures and meshes), so
    /// that a later load of it only builds its objects in its frame. Nothing is loaded and nothing in the game
    /// changes; a catalog that is not built from scene files has nothing to read ahead. Any thread.
    /// </summary>
    public Task Prepare(string name) => Catalog is SceneFileCatalog files ? files.Prepare(name) : Task.CompletedTask;

    /// <summary>The finished read made ahead of <paramref name="name"/> by <see cref="Prepare"/>, or null.</summary>
    public SceneRead? Prepared(string name) => (Catalog as SceneFileCatalog)?.Prepared(name);

    /// <summary>A loaded scene of that name (the newest), or null.</summary>
    public Scene? GetByName(string name) => _loaded.LastOrDefault(s => s.Name == name);

    /// <summary>Makes a loaded scene the active one. False when the scene is not loaded.</summary>
    public bool SetActive(Scene scene)
    {
        if (!_loaded.Contains(scene)) return false;
        _active = scene;
        return true;
    }

    /// <summary>Opens a scene at once (tests and the host's first scene). Prefer <see cref="Load"/> during play.</summary>
    public Scene? LoadNow(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        if (!Catalog.Contains(name))
        {
            _world.ReportError($"Scene '{name}' cannot be loaded: there is no scene of that name");
            return null;
        }
        return Open(name, mode);
    }

    /// <summary>Closes a loaded scene and destroys its objects.</summary>
    public void Unload(Scene scene)
    {
        if (!_loaded.Remove(scene)) return;
        foreach (var root in scene.RootObjects.ToArray()) _world.DestroyNow(root);
        scene.IsLoaded = false;
        if (_active == scene) _active = _loaded.LastOrDefault();
        _world.OnSceneUnloaded(scene);
    }

    internal void ApplyPending()
    {
        // A scene's Awake may ask for another load; that one waits for the next frame.
        var count = _pending.Count;
        for (var i = 0; i < count; i++)
        {
            var (name, mode) = _pending.Dequeue();
            Open(name, mode);
        }
    }

    // The asset store keeps every mesh it ever loaded; a player who goes through a hundred pictures would keep all
    // of their area meshes. After a single-mode load only what the open scenes (and the kept objects) draw or
    // collide with stays, with the meshes of scenes read ahead for a later load; a scene loaded later reads its
    // meshes again. While a read ahead still runs nothing is dropped (its meshes are not all known yet): the next
    // single-mode load does it. Textures stay: colours are compared by texture identity, and the persistent
    // objects hold palette textures across scenes.
    private void ReleaseMeshesOfScenesLeft()
    {
        var inUse = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        if (Catalog is SceneFileCatalog catalog)
        {
            var (prepared, reading) = catalog.PreparedMeshes();
            if (reading) return;
            inUse.UnionWith(prepared);
        }
        foreach (var f in _world.FindObjectsOfType<MeshFilter>(includeInactive: true)) if (f.Mesh is { } m) inUse.Add(m);
        foreach (var c in _world.FindObjectsOfType<MeshCollider>(includeInactive: true)) if (c.Mesh is { } m) inUse.Add(m);
        (Catalog is SceneFileCatalog files ? files.AssetStore : Assets.Store).ReleaseMeshesExcept(inUse);
    }

    private Scene AddEmpty(string name)
    {
        var s = new Scene(name);
        _loaded.Add(s);
        return s;
    }

    private Scene? Open(string name, SceneLoadMode mode)
    {
        var scene = new Scene(name) { IsPopulating = true };
        _populating = scene;
        try
        {
            Catalog.Populate(name, scene);
        }
        catch (Exception e)
        {
            _populating = null;
            foreach (var root in scene.RootObjects.ToArray()) _world.DestroyNow(root); // unregisters colliders and renderers made so far
            _world.ReportError($"Scene '{name}' failed to load: {e.Message}", e);
            LoadFailed?.Invoke(name, e.Message);
            return null; // nothing of it stays; the scene that was open keeps running
        }
        finally { _populating = null; }

        if (mode == SceneLoadMode.Single)
            foreach (var old in _loaded.ToArray()) Unload(old);
        scene.IsPopulating = false;
        _loaded.Add(scene);
        if (mode == SceneLoadMode.Single || _active is null) _active = scene;
        _world.OnSceneOpened(scene);
        if (mode == SceneLoadMode.Single) ReleaseMeshesOfScenesLeft();
        return scene;
    }
}

/// <summary>Short-hand for the running world's scene director.</summary>
public static class Scenes
{
    /// <inheritdoc cref="SceneDirector.Active"/>
    public static Scene Active => World.Current.Scenes.Active;
    /// <summary>Name of the active scene.</summary>
    public static string ActiveName => World.Current.Scenes.Active.Name;
    /// <inheritdoc cref="SceneDirector.Load(string, SceneLoadMode)"/>
    public static bool Load(string name, SceneLoadMode mode = SceneLoadMode.Single) => World.Current.Scenes.Load(name, mode);
    /// <inheritdoc cref="SceneDirector.GetByName(string)"/>
    public static Scene? GetByName(string name) => World.Current.Scenes.GetByName(name);
    /// <inheritdoc cref="SceneDirector.SetActive(Scene)"/>
    public static bool SetActive(Scene scene) => World.Current.Scenes.SetActive(scene);
}
