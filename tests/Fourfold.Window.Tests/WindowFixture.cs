using Fourfold.Window.Tests.Harness;

namespace Fourfold.Window.Tests;

/// <summary>One X server and one demo content folder for all window tests; removed at the end.</summary>
public sealed class WindowFixture : IDisposable
{
    private readonly XvfbDisplay _x;

    public WindowFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "fourfold-window-tests-" + Environment.ProcessId);
        Directory.CreateDirectory(Root);
        Content = DemoContent.Create(Root);
        _x = XvfbDisplay.Start();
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

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}
