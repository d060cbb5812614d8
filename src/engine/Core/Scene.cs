namespace Fourfold.Engine;

/// <summary>How a scene load treats the scenes already open.</summary>
public enum SceneLoadMode
{
    /// <summary>The loaded scene replaces every open scene (objects kept across loads survive).</summary>
    Single,
    /// <summary>The loaded scene opens beside the others.</summary>
    Additive,
}

/// <summary>A loaded scene: a name and its root objects in file order.</summary>
public sealed class Scene
{
    // Root objects in file order. Membership is kept in a map and a removal leaves a hole that the next read
    // closes, so adding and removing a root costs the same in a scene of 300,000 objects as in one of 30.
    private readonly List<GameObject?> _roots = new();
    private readonly Dictionary<GameObject, int> _rootIndex = new(ReferenceEqualityComparer.Instance);
    private int _holes;

    /// <summary>The scene's name (the scene file's name without extension, or the code catalog's key); two loads of one name share it.</summary>
    public string Name { get; }
    /// <summary>False once the scene is unloaded: a reference kept past that points at an emptied scene.</summary>
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>True while the scene's objects are being created by a loader: lifecycle calls wait until it is complete.</summary>
    public bool IsPopulating { get; internal set; }

    /// <summary>Sequence number of the load, so two loads of one name are told apart.</summary>
    public int Handle { get; }

    private static int _nextHandle;

    internal Scene(string name) { Name = name; Handle = ++_nextHandle; }

    /// <summary>The objects without a parent, in file order (objects added later come last).</summary>
    public IReadOnlyList<GameObject> RootObjects
    {
        get
        {
            if (_holes > 0) CloseHoles();
            return _roots!;
        }
    }

    internal void AddRoot(GameObject go)
    {
        if (!_rootIndex.TryAdd(go, _roots.Count)) return;
        _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        if (!_rootIndex.Remove(go, out var at)) return;
        _roots[at] = null;
        _holes++;
    }

    private void CloseHoles()
    {
        var kept = 0;
        for (var i = 0; i < _roots.Count; i++)
        {
            if (_roots[i] is not { } go) continue;
            _roots[kept] = go;
            _rootIndex[go] = kept++;
        }
        _roots.RemoveRange(kept, _roots.Count - kept);
        _holes = 0;
    }

    /// <summary>Every object of the scene, depth first in file order.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var r in RootObjects.ToArray())
            foreach (var o in Walk(r)) yield return o;
        static IEnumerable<GameObject> Walk(GameObject g)
        {
            yield return g;
            foreach (var c in g.Transform.Children.ToArray())
                foreach (var o in Walk(c.GameObject)) yield return o;
        }
    }

    /// <summary>The scene's name, for messages.</summary>
    public override string ToString() => Name;
}

/// <summary>Where scenes come from: the content folder's scene files, or scenes built in code by tests.</summary>
public interface ISceneCatalog
{
    /// <summary>The names of the scenes this catalog can build.</summary>
    IEnumerable<string> SceneNames { get; }

    /// <summary>True when a scene of that name exists.</summary>
    bool Contains(string name);

    /// <summary>Creates the scene's objects inside <paramref name="scene"/> (no lifecycle calls happen meanwhile). Throws with a clear message on bad data; the half-built scene is then discarded.</summary>
    void Populate(string name, Scene scene);
}

/// <summary>A catalog of scenes built by code (tests, tools and generated demo scenes).</summary>
public sealed class CodeSceneCatalog : ISceneCatalog
{
    private readonly Dictionary<string, Action<Scene>> _builders = new();

    /// <summary>Registers (or replaces) a scene builder.</summary>
    public CodeSceneCatalog Add(string name, Action<Scene> build) { _builders[name] = build; return this; }

    /// <inheritdoc/>
    public IEnumerable<string> SceneNames => _builders.Keys;
    /// <inheritdoc/>
    public bool Contains(string name) => _builders.ContainsKey(name);
    /// <summary>Runs the registered builder; an unknown name throws <see cref="KeyNotFoundException"/>.</summary>
    public void Populate(string name, Scene scene) => _builders[name](scene);
}

/// <summary>Several catalogs searched in order.</summary>
public sealed class CompositeSceneCatalog(params ISceneCatalog[] catalogs) : ISceneCatalog
{
    /// <summary>Every catalog's names, each once, in catalog order.</summary>
    public IEnumerable<string> SceneNames => catalogs.SelectMany(c => c.SceneNames).Distinct();
    /// <inheritdoc/>
    public bool Contains(string name) => catalogs.Any(c => c.Contains(name));
    /// <summary>Builds the scene with the first catalog that has the name; throws when none has it.</summary>
    public void Populate(string name, Scene scene) => catalogs.First(c => c.Contains(name)).Populate(name, scene);
}
