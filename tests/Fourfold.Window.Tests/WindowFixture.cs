using Fourfold.Tooling;

namespace Fourfold.Window.Tests;

/// <summary>
/// An X server of its own and a demo content folder for one collection of window tests; removed at the end.
/// Each collection below gets its own fixture, so collections run side by side, each on its own display, while
/// the tests within one collection run one after another (one window per display, so clicks and window searches
/// never cross).
/// </summary>
public sealed class WindowFixture : IDisposable, ITempFolders
{
    // The demo content is built through the engine's one world; fixtures of collections that start together take turns.
    private static readonly Lock DemoBuild = new();
    private readonly Xvfb _x;

    public WindowFixture()
    {
        _x = Xvfb.Start();
        Root = Path.Combine(Path.GetTempPath(), $"fourfold-window-tests-{Environment.ProcessId}-{_x.Number}");
        Directory.CreateDirectory(Root);
        lock (DemoBuild) Content = DemoContent.Create(Root);
    }

    public string Root { get; }
    public string Content { get; }
    public string Display => _x.Display;

    /// <summary>A fresh, empty folder under the fixture root.</summary>
    public string NewDir(string name)
    {
        var d = Path.Combine(Root, name + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(d);
        return d;
    }

    public void Dispose()
    {
        _x.Dispose();
        // FOURFOLD_KEEP_TEST_FILES=1 leaves the content, screenshots and layout files for a look afterwards.
        if (Environment.GetEnvironmentVariable("FOURFOLD_KEEP_TEST_FILES") == "1") return;
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>The demo-content window tests and the command line; also the collection for a new test class that has none of its own.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}

/// <summary>
/// Names of the window test collections that run in parallel, one display each. A long test class gets a
/// collection of its own (add a name and a definition below); short ones share <see cref="WindowCollection"/>.
/// The suite takes as long as its longest collection started last, so none should run much over a minute.
/// </summary>
public static class WindowCollections
{
    public const string Flow = "window-flow", Ads = "window-ads", Droplet = "window-droplet", Gallery = "window-gallery",
        Painting = "window-painting", Shop = "window-shop", Tutorial = "window-tutorial", Resume = "window-resume",
        Keyboard = "window-keyboard", Map = "window-map", Settings = "window-settings", Wide = "window-wide",
        Package = "window-package", Sound = "window-sound", Moments = "window-moments";

    [CollectionDefinition(Flow)] public sealed class FlowDefinition : ICollectionFixture<WindowFixture>;
    [CollectionDefinition(Ads)] public sealed class AdsDefinition : ICollectionFixture<WindowFixture>;
    [CollectionDefinition(Droplet)] public sealed class DropletDefinition : ICollectionFixture<WindowFixture>;
    [CollectionDefinition(Gallery)] public sealed class GalleryDefinition : ICollectionFixture<WindowFixture>;
    [CollectionDefinition(Painting)] public sealed class PaintingDefinition : ICollectionFixture<WindowFixture>;
    [CollectionDefinition(Shop)] public sealed class ShopDefinition : ICollectionFixture<WindowFixture>;
    [CollectionDefinition(Tutorial)] public sealed class TutorialDefinition : ICollectionFixture<WindowFixture>;
    [CollectionDefinition(Resume)] public sealed class ResumeDefinition : ICollectionFixture<WindowFixture>;
    [CollectionDefinition(Keyboard)] public sealed class KeyboardDefinition : ICollectionFixture<WindowFixture>;
    [CollectionDefinition(Map)] public sealed class MapDefinition : ICollectionFixture<WindowFixture>;
    [CollectionDefinition(Settings)] public sealed class SettingsDefinition : ICollectionFixture<WindowFixture>;
    [CollectionDefinition(Wide)] public sealed class WideDefinition : ICollectionFixture<WindowFixture>;
    [CollectionDefinition(Package)] public sealed class PackageDefinition : ICollectionFixture<WindowFixture>;
    [CollectionDefinition(Sound)] public sealed class SoundDefinition : ICollectionFixture<WindowFixture>;
    [CollectionDefinition(Moments)] public sealed class MomentsDefinition : ICollectionFixture<WindowFixture>;
}
