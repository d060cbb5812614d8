using System.Text.Json;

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
        SceneFile.PopulateForPlay(scene, path, PrefabsFolder, AssetStore);
    }

    /// <summary>
    /// Reads the textures that the scene <paramref name="name"/> and the prefabs it places name into the asset
    /// store, so that its load later finds them decoded (the store hands the load the very same objects). Meant
    /// for a worker thread while something else plays. Meshes are left to the load: a single-mode load releases
    /// the meshes no open scene uses yet. Files that cannot be read are skipped; the load reports them.
    /// </summary>
    public void PreloadTextures(string name)
    {
        if (PathOf(name) is not { } scene) return;
        var files = new Queue<string>([scene]);
        var seen = new HashSet<string>(StringComparer.Ordinal) { scene };
        while (files.TryDequeue(out var file))
        {
            JsonDocument doc;
            try { doc = JsonDocument.Parse(File.ReadAllBytes(file), SceneFileReader.JsonOptions); }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException) { continue; }
            using (doc) Visit(doc.RootElement);
        }

        void Visit(JsonElement e)
        {
            if (e.ValueKind == JsonValueKind.Array) { foreach (var x in e.EnumerateArray()) Visit(x); return; }
            if (e.ValueKind != JsonValueKind.Object) return;
            foreach (var p in e.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String && p.Name == "$asset" && p.Value.GetString() is { } asset && !asset.StartsWith("meshes/", StringComparison.Ordinal))
                    AssetStore.TryGetTexture(asset);
                else if (p.Value.ValueKind == JsonValueKind.String && p.Name == "prefab" && SceneFile.PrefabPath(PrefabsFolder, p.Value.GetString()!) is { } prefab && seen.Add(prefab) && File.Exists(prefab))
                    files.Enqueue(prefab);
                else Visit(p.Value);
            }
        }
    }

    private void Rescan()
    {
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        if (Directory.Exists(ScenesFolder))
            foreach (var f in Directory.EnumerateFiles(ScenesFolder, "*" + Suffix, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                files.TryAdd(Path.GetFileName(f)[..^Suffix.Length], f);
        _files = files;
    }
}
