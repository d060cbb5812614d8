using System.Text.Json;
using StbImageSharp;

namespace Fourfold.Engine;

/// <summary>
/// Named assets of the content folder, each loaded once: the same name gives the same object (colours are
/// compared by identity). Textures are <c>textures/NAME.png</c>, sprites are textures (with an optional
/// <c>NAME.sprite.json</c> beside them for region, border and pixels per unit), meshes are
/// <c>meshes/NAME.mesh.json</c>, settings are JSON files under <c>Resources/</c> with a "$type" key, fonts are
/// files in <c>fonts/</c>.
/// </summary>
public sealed class AssetStore
{
    private readonly object _gate = new();
    private readonly Dictionary<string, Texture> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Mesh> _meshes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> _settings = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missingReported = new(StringComparer.Ordinal);

    /// <summary>A store over the content folder <paramref name="root"/>.</summary>
    public AssetStore(string root) { Root = Path.GetFullPath(root); }

    /// <summary>The content folder.</summary>
    public string Root { get; }

    /// <summary>The colour of a texture that could not be found: plainly visible magenta.</summary>
    public static readonly Color MissingColor = new(1f, 0f, 1f, 1f);

    private static string Strip(string name, string prefix) => name.StartsWith(prefix, StringComparison.Ordinal) ? name[prefix.Length..] : name;

    /// <summary>The texture <paramref name="name"/> (relative to <c>textures/</c>, without extension). Missing or unreadable: an error naming it and a magenta placeholder, never an exception.</summary>
    public Texture LoadTexture(string name)
    {
        var texture = LoadTexture(name, out var problem);
        if (problem is not null) World.Current.ReportError(problem);
        return texture;
    }

    /// <summary>As <see cref="LoadTexture(string)"/>, handing the error to the caller to report (a scene read on a worker reports on the main thread).</summary>
    internal Texture LoadTexture(string name, out string? unreported)
    {
        unreported = null;
        name = Strip(name, "textures/");
        lock (_gate)
        {
            if (_textures.TryGetValue(name, out var t)) return t;
            var loaded = ReadTexture(name, out var problem);
            if (loaded is null)
            {
                if (_missingReported.Add("t:" + name)) unreported = $"Texture '{name}' {problem}; a magenta placeholder is drawn instead";
                loaded = Texture.CreateSolid(name, MissingColor);
            }
            return _textures[name] = loaded;
        }
    }

    /// <summary>The texture if it is registered or its file exists; null otherwise (no error).</summary>
    public Texture? TryGetTexture(string name)
    {
        name = Strip(name, "textures/");
        lock (_gate)
        {
            if (_textures.TryGetValue(name, out var t)) return t;
            var loaded = ReadTexture(name, out _);
            if (loaded != null) _textures[name] = loaded;
            return loaded;
        }
    }

    /// <summary>
    /// The texture file <paramref name="name"/> read anew and not kept by the store, or null when it cannot be read
    /// (no error): for pictures used once to make another, such as a level's index map for its preview. Its
    /// identity is its own, so it is never a colour.
    /// </summary>
    public Texture? ReadTextureOnce(string name) => ReadTexture(Strip(name, "textures/"), out _);

    /// <summary>Makes a texture made by code findable by its name (replacing what was there).</summary>
    public void RegisterTexture(Texture texture)
    {
        lock (_gate) _textures[texture.Name] = texture;
    }

    private Texture? ReadTexture(string name, out string problem)
    {
        problem = "";
        var path = Path.Combine(Root, "textures", name + ".png");
        if (!IsInside(path)) { problem = "is outside the content folder"; return null; }
        if (!File.Exists(path)) { problem = $"not found at {path}"; return null; }
        try
        {
            var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
            return Texture.Create(name, image.Width, image.Height, image.Data);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException or UnauthorizedAccessException)
        {
            problem = $"cannot be read from {path} ({e.Message})";
            return null;
        }
    }

    // Names come from content files; keep them from escaping the content folder.
    private bool IsInside(string path) => Path.GetFullPath(path).StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>A sprite over the texture of the same name (loaded once; missing texture: the placeholder).</summary>
    public Sprite LoadSprite(string name)
    {
        var sprite = LoadSprite(name, out var problem);
        if (problem is not null) World.Current.ReportError(problem);
        return sprite;
    }

    /// <summary>As <see cref="LoadSprite(string)"/>, handing the error to the caller to report.</summary>
    internal Sprite LoadSprite(string name, out string? unreported)
    {
        unreported = null;
        return TryGetSprite(name) ?? SpriteOf(Strip(name, "textures/"), LoadTexture(name, out unreported));
    }

    /// <summary>The sprite if its texture exists; null otherwise.</summary>
    public Sprite? TryGetSprite(string name)
    {
        name = Strip(name, "textures/");
        lock (_gate)
        {
            if (_sprites.TryGetValue(name, out var s)) return s;
            var texture = TryGetTexture(name);
            return texture is null ? null : SpriteOf(name, texture);
        }
    }

    private Sprite SpriteOf(string name, Texture texture)
    {
        lock (_gate)
        {
            if (_sprites.TryGetValue(name, out var s)) return s;
            var sprite = new Sprite(texture) { Name = name };
            var meta = Path.Combine(Root, "textures", name + ".sprite.json");
            if (IsInside(meta) && File.Exists(meta))
            {
                try
                {
                    using var doc = JsonDocument.Parse(File.ReadAllBytes(meta), SceneFileReader.JsonOptions);
                    foreach (var p in doc.RootElement.EnumerateObject())
                    {
                        var f = p.Value.ValueKind == JsonValueKind.Array ? p.Value.EnumerateArray().Select(x => x.GetSingle()).ToArray() : [];
                        switch (p.Name)
                        {
                            case "border" when f.Length == 4: sprite.Border = new System.Numerics.Vector4(f[0], f[1], f[2], f[3]); break;
                            case "rect" when f.Length == 4: sprite.Region = new PixelRect(f[0], f[1], f[2], f[3]); break;
                            case "pixelsPerUnit" when p.Value.ValueKind == JsonValueKind.Number: sprite.PixelsPerUnit = p.Value.GetSingle(); break;
                            default: World.Current.ReportError($"Sprite settings {meta}: unknown or malformed key '{p.Name}' (border [l,b,r,t], rect [x,y,w,h], pixelsPerUnit)"); break;
                        }
                    }
                }
                catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or FormatException)
                {
                    World.Current.ReportError($"Sprite settings {meta} cannot be read: {e.Message}");
                }
            }
            return _sprites[name] = sprite;
        }
    }

    /// <summary>The mesh <c>meshes/NAME.mesh.json</c>, loaded once; null with a reason when missing or malformed.</summary>
    public Mesh? TryGetMesh(string name, out string? problem)
    {
        problem = null;
        name = Strip(name, "meshes/");
        lock (_gate)
        {
            if (_meshes.TryGetValue(name, out var m)) return m;
            var path = Path.Combine(Root, "meshes", name + ".mesh.json");
            if (!IsInside(path) || !File.Exists(path)) { problem = $"missing mesh asset '{name}'"; return null; }
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(path), SceneFileReader.JsonOptions);
                if (!MeshJson.TryRead(doc.RootElement, out var mesh, out var why)) { problem = $"mesh asset '{name}': {why}"; return null; }
                if (mesh!.Name.Length == 0) mesh.Name = name;
                return _meshes[name] = mesh;
            }
            catch (Exception e) when (e is JsonException or IOException) { problem = $"mesh asset '{name}' cannot be read: {e.Message}"; return null; }
        }
    }

    /// <summary>Forgets every loaded mesh that is not in <paramref name="inUse"/>; a later request reads its file again. Returns how many were dropped.</summary>
    public int ReleaseMeshesExcept(IReadOnlySet<Mesh> inUse)
    {
        lock (_gate)
        {
            var drop = _meshes.Where(kv => !inUse.Contains(kv.Value)).Select(kv => kv.Key).ToList();
            foreach (var k in drop) _meshes.Remove(k);
            return drop.Count;
        }
    }

    /// <summary>The meshes loaded and kept now (for tests and the bench).</summary>
    public int MeshCount { get { lock (_gate) return _meshes.Count; } }

    /// <summary>The name under which <paramref name="mesh"/> was loaded as an asset, or null for a mesh made by code.</summary>
    public string? AssetNameOf(Mesh mesh)
    {
        lock (_gate) foreach (var (k, v) in _meshes) if (ReferenceEquals(v, mesh)) return k;
        return null;
    }

    /// <summary>True when <paramref name="sprite"/> is the store's sprite of its name.</summary>
    public bool IsAsset(Sprite sprite) { lock (_gate) return _sprites.TryGetValue(sprite.Name, out var s) && ReferenceEquals(s, sprite); }

    /// <summary>True when <paramref name="texture"/> is the store's texture of its name.</summary>
    public bool IsAsset(Texture texture) { lock (_gate) return _textures.TryGetValue(texture.Name, out var t) && ReferenceEquals(t, texture); }

    // ---- settings ---------------------------------------------------------------------------------

    /// <summary>The settings assets of type <typeparamref name="T"/> at <paramref name="path"/> under <c>Resources/</c>:
    /// the file <c>path.json</c>, or every JSON file in the folder <c>path</c> and below (empty path: all resources).
    /// A file counts when its "$type" names <typeparamref name="T"/>; each file is read once. Bad files are reported and skipped.</summary>
    public List<T> LoadAllSettings<T>(string path = "") where T : class
    {
        var result = new List<T>();
        var resources = Path.Combine(Root, "Resources");
        var target = path.Length == 0 ? resources : Path.Combine(resources, path);
        var full = Path.GetFullPath(target);
        if (full != resources && !full.StartsWith(resources + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return result;
        var files = new List<string>();
        if (File.Exists(target + ".json")) files.Add(target + ".json");
        if (Directory.Exists(target)) files.AddRange(Directory.EnumerateFiles(target, "*.json", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal));
        foreach (var file in files)
            if (LoadSettingsFile(file, typeof(T)) is T t) result.Add(t);
        return result;
    }

    /// <summary>The file a settings asset was read from, relative to the content folder, or null.</summary>
    public string? SettingsFileOf(object settings)
    {
        lock (_gate)
            foreach (var (file, value) in _settings)
                if (ReferenceEquals(value, settings)) return Path.GetRelativePath(Root, file);
        return null;
    }

    /// <summary>The first settings asset of type <typeparamref name="T"/> at <paramref name="path"/>, or null.</summary>
    public T? LoadSettings<T>(string path) where T : class => LoadAllSettings<T>(path).FirstOrDefault();

    private object? LoadSettingsFile(string file, Type type)
    {
        lock (_gate) if (_settings.TryGetValue(file, out var cached)) return cached != null && type.IsInstanceOfType(cached) ? cached : null;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Refuse(file, $"Settings file {file} cannot be read: {e.Message}"); }
        if (bytes.Length == 0) return Refuse(file, $"Settings file {file} is empty");
        string? typeName;
        try
        {
            using var doc = JsonDocument.Parse(bytes, SceneFileReader.JsonOptions);
            typeName = doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("$type", out var tn) && tn.ValueKind == JsonValueKind.String ? tn.GetString() : null;
        }
        catch (JsonException e) { return Refuse(file, $"Settings file {file}, line {(e.LineNumber ?? 0) + 1}: bad JSON ({e.Message.Split(" Path:")[0].Split(" LineNumber:")[0]})"); }
        if (typeName != type.Name && typeName != type.FullName) return null; // another type's asset: read when asked for
        try
        {
            var value = SceneFile.ReadValue(type, bytes, file, this);
            lock (_gate) _settings[file] = value;
            return value;
        }
        catch (SceneFileException e)
        {
            var lines = e.Problems.Select(p =>
            {
                var line = JsonLines.LineOf(bytes, p.Field);
                return $"Settings file {file}{(line is { } l ? ", line " + l : "")}{(p.Field.Length > 0 ? ", field " + p.Field : "")}: {p.Message}";
            });
            return Refuse(file, string.Join(Environment.NewLine, lines));
        }
    }

    // A settings file that cannot be used is said once (ungated: it explains why a service stays off) and remembered.
    private object? Refuse(string file, string message)
    {
        lock (_gate) _settings[file] = null;
        World.Current.ReportError(message);
        return null;
    }
}
