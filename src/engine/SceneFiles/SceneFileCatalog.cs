
namespace Fourfold.Engine;

/// <summary>
/// The scenes of a content folder: every <c>scenes/**/NAME.scene.json</c> is the scene NAME; prefab instances
/// come from <c>prefabs/NAME.prefab.json</c>. The folder is scanned again when a name is not found, so scenes
/// written while the game runs (tools) are seen.
/// </summary>
public sealed class SceneFileCatalog : ISceneCatalog
{
    private Dictionary<string, string> _files = new(StringComparer.Ordinal);

    /// <summary>A catalog over <paramref name="contentFolder"/> (with <c>scenes/</c> and <c>prefabs/</c> inside).</summary>
    public SceneFileCatalog(string contentFolder, AssetStore? assets = null)
    {
        ContentFolder = Path.GetFullPath(contentFolder);
        ScenesFolder = Path.Combine(ContentFolder, "scenes");
        PrefabsFolder = Path.Combine(ContentFolder, "prefabs");
        _assets = assets;
        Rescan();
    }

    private readonly AssetStore? _assets;

    /// <summary>The store the scenes' assets are read from.</summary>
    public AssetStore AssetStore => _assets ?? Assets.Store;

    /// <summary>The content folder, as a full path.</summary>
    public string ContentFolder { get; }
    /// <summary><c>scenes/</c> inside the content folder: every scene file below it, at any depth, is a scene.</summary>
    public string ScenesFolder { get; }
    /// <summary><c>prefabs/</c> inside the content folder, where prefab instances are read from.</summary>
    public string PrefabsFolder { get; }

    /// <summary>Scene file suffix.</summary>
    public const string Suffix = ".scene.json";

    /// <summary>Every scene name found at the last scan, in ordinal order.</summary>
    public IEnumerable<string> SceneNames => _files.Keys.Order(StringComparer.Ordinal);

    /// <summary>Whether a scene file of that name exists; an unknown name scans the folder again first, so files written since are found.</summary>
    public bool Contains(string name)
    {
        if (_files.ContainsKey(name)) return true;
        Rescan();
        return _files.ContainsKey(name);
    }

    /// <summary>The file of a scene, or null.</summary>
    public string? PathOf(string name) => Contains(name) ? _files[name] : null;

    /// <summary>Reads the scene's file and its prefabs into <paramref name="scene"/>; an unknown name or a bad file throws <see cref="SceneFileException"/> with every problem found.</summary>
    public void Populate(string name, Scene scene)
    {
        var path = PathOf(name) ?? throw new SceneFileException([new SceneProblem(name + Suffix, "", "", "", $"no scene '{name}' in {ScenesFolder}")]);
        // A read made ahead is used when it is of this file as it stands; one that failed is read again, so its
        // problem is reported by this load as it would have been without it.
        if (TakePrepared(name) is { } read && read.Path == path && read.IsCurrent) SceneFile.PopulateForPlay(scene, read);
        else SceneFile.PopulateForPlay(scene, path, PrefabsFolder, AssetStore);
    }

    // Reads made ahead, oldest first. Few: each holds a parsed scene and its meshes until it is loaded.
    private readonly List<(string Name, Task<SceneRead?> Read)> _prepared = new();

    /// <summary>Reads made ahead that have not been loaded yet are dropped, oldest first, beyond this many.</summary>
    public const int MaxPrepared = 2;

    /// <summary>
    /// Starts reading the scene <paramref name="name"/> on a worker thread: the file and its prefabs parsed and
    /// checked, the textures decoded and the meshes read into the asset store, so that a later load of it only
    /// builds the objects. Nothing in the game changes. Asking again for a scene being read ahead gives the same
    /// read; an unknown scene gives a completed task. Safe to call from any thread.
    /// </summary>
    public Task Prepare(string name)
    {
        if (PathOf(name) is not { } path) return Task.CompletedTask;
        lock (_prepared)
        {
            var i = _prepared.FindIndex(p => p.Name == name);
            if (i >= 0) return _prepared[i].Read;
            while (_prepared.Count >= MaxPrepared) _prepared.RemoveAt(0);
            var read = Task.Run(() => ReadAhead(path));
            _prepared.Add((name, read));
            return read;
        }
    }

    /// <summary>The read made ahead of <paramref name="name"/> once it is done (null while it runs, when it failed or when there is none).</summary>
    public SceneRead? Prepared(string name)
    {
        lock (_prepared)
            return _prepared.FirstOrDefault(p => p.Name == name).Read is { IsCompletedSuccessfully: true } t ? t.Result : null;
    }

    /// <summary>
    /// The meshes that reads made ahead hold, and whether a read is still running (its meshes are not all known
    /// yet): a store that forgets unused meshes keeps these, and waits while a read runs.
    /// </summary>
    public (IReadOnlyCollection<Mesh> Meshes, bool Reading) PreparedMeshes()
    {
        lock (_prepared)
        {
            var meshes = new List<Mesh>();
            var reading = false;
            foreach (var (_, read) in _prepared)
            {
                if (!read.IsCompleted) reading = true;
                else if (read.IsCompletedSuccessfully && read.Result is { } r) meshes.AddRange(r.Meshes);
            }
            return (meshes, reading);
        }
    }

    private SceneRead? TakePrepared(string name)
    {
        Task<SceneRead?> read;
        lock (_prepared)
        {
            var i = _prepared.FindIndex(p => p.Name == name);
            if (i < 0) return null;
            read = _prepared[i].Read;
            _prepared.RemoveAt(i);
        }
        // Still running: waiting costs less than reading it a second time.
        return read.GetAwaiter().GetResult();
    }

    private SceneRead? ReadAhead(string path)
    {
        // Whatever goes wrong here, the load reads the file again and reports it there.
        try { return SceneFile.ReadForPlay(path, PrefabsFolder, AssetStore); }
        catch (Exception) { return null; }
    }

    private void Rescan()
    {
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        if (Directory.Exists(ScenesFolder))
            foreach (var f in Directory.EnumerateFiles(ScenesFolder, "*" + Suffix, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                files.TryAdd(Path.GetFileName(f)[..^Suffix.Length], f);
        _files = files; // swapped whole: a reader on another thread sees the old map or the new one
    }
}
