namespace Fourfold.Engine;

/// <summary>
/// A scene file read and checked but not built yet (<see cref="SceneFile.ReadForPlay"/>): made on any thread,
/// built once on the main thread by <see cref="SceneFile.PopulateForPlay(Scene, SceneRead)"/>. It holds the
/// textures and meshes the file names, so a store that forgets meshes no open scene uses can keep these.
/// </summary>
public sealed class SceneRead
{
    private readonly (long Length, DateTime Written) _stamp;
    private SceneFileReader? _reader;

    internal SceneRead(string path, (long, DateTime) stamp, SceneFileReader reader, Dictionary<string, List<string>> missingTextures)
    {
        Path = path;
        _stamp = stamp;
        _reader = reader;
        MissingTextures = missingTextures;
        Meshes = reader.AssetsUsed.OfType<Mesh>().ToArray();
        Textures = reader.AssetsUsed.OfType<Texture>().ToArray();
    }

    /// <summary>The scene file.</summary>
    public string Path { get; }

    /// <summary>The mesh assets the scene names.</summary>
    public IReadOnlyList<Mesh> Meshes { get; }

    /// <summary>The textures the scene names (sprites by their texture).</summary>
    public IReadOnlyList<Texture> Textures { get; }

    internal Dictionary<string, List<string>> MissingTextures { get; }

    /// <summary>False once the file changed on disk since it was read (a tool wrote it): build from a new read then.</summary>
    public bool IsCurrent => Stamp(Path) == _stamp;

    /// <summary>True once it was built; a read builds one scene only.</summary>
    public bool IsUsed => _reader is null;

    /// <summary>
    /// A new, unattached component with the values authored for the first <typeparamref name="T"/> of the scene
    /// (references to objects and components left out), or null: lets code look at a scene's settings before it
    /// opens. Nothing is created in any scene.
    /// </summary>
    public T? Authored<T>() where T : Component => _reader?.Authored<T>();

    internal SceneFileReader TakeReader() =>
        Interlocked.Exchange(ref _reader, null) ?? throw new InvalidOperationException($"The read of {Path} was built already");

    internal static (long, DateTime) Stamp(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? (info.Length, info.LastWriteTimeUtc) : (-1, default);
    }
}
