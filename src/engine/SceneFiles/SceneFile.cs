using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Fourfold.Engine;

/// <summary>Loading and saving of scene files (format: docs/scene-format.md).</summary>
public static class SceneFile
{
    /// <summary>
    /// Creates the objects of the scene file at <paramref name="path"/> in <paramref name="scene"/>. Every problem of
    /// the file (and of the prefabs it uses) is collected; when there is any, nothing is created and a
    /// <see cref="SceneFileException"/> lists them all.
    /// </summary>
    public static List<GameObject> Populate(Scene scene, string path, string? prefabsFolder = null, AssetStore? assets = null)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneFileException([new SceneProblem(path, "", "", "", "cannot be read: " + e.Message)]);
        }
        return PopulateFromJson(scene, bytes, path, prefabsFolder, assets);
    }

    /// <summary>As <see cref="Populate"/>, from UTF-8 JSON; <paramref name="fileName"/> names the file in problems.</summary>
    public static List<GameObject> PopulateFromJson(Scene scene, ReadOnlyMemory<byte> utf8, string fileName, string? prefabsFolder = null, AssetStore? assets = null) =>
        PopulateFromJson(scene, utf8, fileName, prefabsFolder, assets, missingTextures: null);

    /// <summary>
    /// As <see cref="Populate"/> for the game: a texture that cannot be found is drawn as the magenta placeholder
    /// and named in one error line (file, texture, where it is used) instead of failing the whole scene.
    /// </summary>
    public static List<GameObject> PopulateForPlay(Scene scene, string path, string? prefabsFolder = null, AssetStore? assets = null) =>
        PopulateForPlay(scene, ReadForPlay(path, prefabsFolder, assets));

    /// <summary>
    /// The first half of <see cref="PopulateForPlay(Scene, string, string?, AssetStore?)"/>: reads and checks the
    /// file and the prefabs it uses, and loads the textures and meshes it names into the store, without touching
    /// any world, so it may run on a worker thread. Throws <see cref="SceneFileException"/> when the file cannot be
    /// read; problems inside the file are thrown by the build.
    /// </summary>
    public static SceneRead ReadForPlay(string path, string? prefabsFolder = null, AssetStore? assets = null)
    {
        var stamp = SceneRead.Stamp(path);
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneFileException([new SceneProblem(path, "", "", "", "cannot be read: " + e.Message)]);
        }
        var missing = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        var reader = NewReader(prefabsFolder, assets, missing);
        reader.Parse(bytes, path);
        reader.Resolve();
        return new SceneRead(path, stamp, reader, missing);
    }

    /// <summary>The second half: creates the objects of a read in <paramref name="scene"/> (main thread; once per read).</summary>
    public static List<GameObject> PopulateForPlay(Scene scene, SceneRead read)
    {
        var reader = read.TakeReader();
        List<GameObject> made;
        try { made = Build(scene, reader); }
        finally { foreach (var problem in reader.StoreProblems) World.Current.ReportError(problem); }
        foreach (var (texture, uses) in read.MissingTextures)
            World.Current.ReportError($"{read.Path}: texture '{texture}' is missing; drawn as the magenta placeholder ({uses.Count} uses: {string.Join(", ", uses.Take(4))}{(uses.Count > 4 ? ", ..." : "")})");
        return made;
    }

    private static List<GameObject> PopulateFromJson(Scene scene, ReadOnlyMemory<byte> utf8, string fileName, string? prefabsFolder, AssetStore? assets, Dictionary<string, List<string>>? missingTextures)
    {
        var reader = NewReader(prefabsFolder, assets, missingTextures);
        reader.Parse(utf8, fileName);
        return Build(scene, reader);
    }

    private static SceneFileReader NewReader(string? prefabsFolder, AssetStore? assets, Dictionary<string, List<string>>? missingTextures)
    {
        var store = assets ?? Assets.Store;
        var prefabs = prefabsFolder ?? Path.Combine(store.Root, "prefabs");
        return new SceneFileReader(store, name => PrefabPath(prefabs, name)) { MissingTextures = missingTextures };
    }

    private static List<GameObject> Build(Scene scene, SceneFileReader reader)
    {
        var wasPopulating = scene.IsPopulating;
        scene.IsPopulating = true; // no lifecycle calls while objects are half set up
        try { return reader.Build(scene); }
        finally { scene.IsPopulating = wasPopulating; }
    }

    /// <summary>As <see cref="PopulateFromJson(Scene, ReadOnlyMemory{byte}, string, string?, AssetStore?)"/> from a string.</summary>
    public static List<GameObject> PopulateFromJson(Scene scene, string json, string fileName, string? prefabsFolder = null, AssetStore? assets = null) =>
        PopulateFromJson(scene, System.Text.Encoding.UTF8.GetBytes(json), fileName, prefabsFolder, assets);

    /// <summary>
    /// The file of prefab <paramref name="name"/> in <paramref name="folder"/>: NAME.prefab.json, or null when the
    /// name would lead out of the folder (names come from content files).
    /// </summary>
    public static string? PrefabPath(string folder, string name)
    {
        var root = Path.GetFullPath(folder);
        var path = Path.GetFullPath(Path.Combine(root, name + ".prefab.json"));
        return path.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? path : null;
    }

    /// <summary>Reads a plain record (a settings asset) of <paramref name="type"/> from JSON, with the value rules of scene files.</summary>
    public static object? ReadValue(Type type, ReadOnlyMemory<byte> utf8, string fileName, AssetStore? assets = null)
    {
        var store = assets ?? Assets.Store;
        var reader = new SceneFileReader(store, name => PrefabPath(Path.Combine(store.Root, "prefabs"), name));
        return reader.ReadStandalone(type, utf8, fileName);
    }

    /// <summary>Writes <paramref name="scene"/> to <paramref name="path"/> in the form the loader reads.</summary>
    public static void Save(Scene scene, string path, AssetStore? assets = null) =>
        File.WriteAllText(path, new SceneFileWriter(assets).Write(scene));

    /// <summary>
    /// Reads (without building) a small scene of the common kinds on a worker thread, so the code of the reader is
    /// compiled by the time the first real scene loads. Touches no world, file or asset; safe to call repeatedly. The result is true when the sample read cleanly.
    /// </summary>
    public static Task<bool> WarmUp() => _warmUp ??= Task.Run(() =>
    {
        try
        {
            var reader = new SceneFileReader(new AssetStore(Path.GetTempPath()), _ => null);
            reader.Parse(System.Text.Encoding.UTF8.GetBytes(WarmUpScene), "warm-up");
            return reader.CheckOnly();
        }
        catch (Exception) { return false; } // only a head start; the real load reports its own problems
    });

    private static Task<bool>? _warmUp;

    private const string WarmUpScene = """
        {"objects": [
          {"name": "Camera", "tag": "MainCamera", "transform": {"position": [0, 10, 0], "rotation": [90, 0, 0], "scale": [1, 1, 1]},
           "components": [{"$type": "Camera", "OrthographicSize": 5, "ClearColor": "#102030FF"}]},
          {"name": "Picture", "active": true, "children": [
            {"name": "Area", "layer": 1, "components": [
              {"$type": "MeshFilter", "Mesh": {"$mesh": {"v": [0, 0, 0, 1, 0, 0, 0, 0, 1], "uv": [0, 0, 1, 0, 0, 1], "t": [0, 2, 1]}}},
              {"$type": "MeshRenderer", "Materials": [{"ShaderName": "Flat/Opaque", "Floats": {"_WavesSpeed": 0.5}, "Colors": {"_Color": [1, 1, 1, 1]}}], "SortingOrder": 1},
              {"$type": "MeshCollider", "Enabled": true},
              {"$type": "BoxCollider", "Center": [0, 0, 0], "Size": [1, 1, 1], "IsTrigger": false}
            ]}
          ]},
          {"name": "Other", "parent": "Picture"}
        ]}
        """;

    /// <summary>The prefab an object was instantiated from by a scene file, or null.</summary>
    public static string? PrefabOf(GameObject go) => PrefabLinks.Get(go);
}

/// <summary>Remembers which objects are prefab instances, so the writer can save them as instances again.</summary>
internal static class PrefabLinks
{
    private static readonly ConditionalWeakTable<GameObject, string> Links = new();
    public static void Set(GameObject go, string prefab) => Links.AddOrUpdate(go, prefab);
    public static string? Get(GameObject go) => Links.TryGetValue(go, out var p) ? p : null;
}
