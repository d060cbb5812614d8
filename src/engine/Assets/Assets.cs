namespace Fourfold.Engine;

/// <summary>Short-hand for the application's asset store. A world reset starts a fresh store over the same content folder.</summary>
public static class Assets
{
    private static AssetStore? _store;

    static Assets() => World.RegisterStaticReset(() => { if (_store != null) _store = new AssetStore(_store.Root); });

    /// <summary>The store in use (created over <see cref="DefaultRoot"/> when nobody set one).</summary>
    public static AssetStore Store
    {
        get => _store ??= new AssetStore(DefaultRoot());
        set => _store = value;
    }

    /// <summary>The content folder. Setting it starts a fresh store there.</summary>
    public static string Root
    {
        get => Store.Root;
        set => _store = new AssetStore(value);
    }

    /// <summary>The nearest content folder above the program's folder (see <see cref="ContentRoot"/>), else "content" in the working folder.</summary>
    public static string DefaultRoot() => ContentRoot.Find(ContentRoot.Scenes, AppContext.BaseDirectory) ?? Path.GetFullPath("content");

    /// <inheritdoc cref="AssetStore.LoadTexture(string)"/>
    public static Texture LoadTexture(string name) => Store.LoadTexture(name);
    /// <inheritdoc cref="AssetStore.TryGetTexture(string)"/>
    public static Texture? TryGetTexture(string name) => Store.TryGetTexture(name);
    /// <inheritdoc cref="AssetStore.RegisterTexture(Texture)"/>
    public static void RegisterTexture(Texture texture) => Store.RegisterTexture(texture);
    /// <inheritdoc cref="AssetStore.LoadSprite(string)"/>
    public static Sprite LoadSprite(string name) => Store.LoadSprite(name);
    /// <inheritdoc cref="AssetStore.LoadSettings{T}(string)"/>
    public static T? LoadSettings<T>(string path) where T : class => Store.LoadSettings<T>(path);
    /// <inheritdoc cref="AssetStore.LoadAllSettings{T}(string)"/>
    public static List<T> LoadAllSettings<T>(string path = "") where T : class => Store.LoadAllSettings<T>(path);
}
