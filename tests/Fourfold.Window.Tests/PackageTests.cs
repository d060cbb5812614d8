using System.Diagnostics;
using System.Xml.Linq;
using Fourfold.Window.Tests.Harness;

namespace Fourfold.Window.Tests;

/// <summary>
/// The installable build as a player gets it: ./package.sh's tarball unpacked into an empty folder outside the
/// checkout and started under Xvfb with a fresh home, then added to the desktop menu. FOURFOLD_PACKAGE=TARBALL
/// tests a tarball made before instead of making one.
/// </summary>
[Collection(WindowCollections.Package)]
public sealed class PackageTests(WindowFixture fx)
{
    private const string Id = "org.fourfold.Fourfold";

    [Fact]
    public async Task The_unpacked_build_starts_in_the_first_tutorial_keeps_its_data_in_the_home_and_installs_a_menu_entry()
    {
        var tarball = Environment.GetEnvironmentVariable("FOURFOLD_PACKAGE") is { Length: > 0 } given ? given : Package();
        var unpacked = fx.NewDir("unpacked");
        Assert.Equal(0, Tools.Run("tar", new[] { "-C", unpacked, "-xzf", tarball }).ExitCode);
        var dir = Path.Combine(unpacked, "fourfold-linux-x64");
        var home = fx.NewDir("home");
        var shot = Path.Combine(unpacked, "first.png");
        var layout = Path.Combine(unpacked, "layout.json");

        // Started from another folder, with nothing of the checkout or the test run in its environment.
        var psi = new ProcessStartInfo(Path.Combine(dir, "fourfold")) { WorkingDirectory = home, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment.Clear();
        psi.Environment["HOME"] = home;
        psi.Environment["PATH"] = "/usr/bin:/bin";
        psi.Environment["DISPLAY"] = fx.Display;
        foreach (var a in new[] { "--screenshot", shot, "--screenshot-frame", "700", "--layout-file", layout }) psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        var stderr = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();

        // The window carries the game's icon while it runs.
        var found = Tools.Run("xdotool", new[] { "search", "--sync", "--name", "^Fourfold$" }, new Dictionary<string, string> { ["DISPLAY"] = fx.Display }, 30000);
        var window = found.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).First();
        // It is set just after the window appears.
        var sw = Stopwatch.StartNew();
        string icon;
        while (!(icon = Tools.Run("xprop", new[] { "-id", window, "-notype", "32c", "_NET_WM_ICON" }, new Dictionary<string, string> { ["DISPLAY"] = fx.Display }).Output)
                   .Contains("= 256, 256", StringComparison.Ordinal) && sw.ElapsedMilliseconds < 20000)
            Thread.Sleep(100);
        Assert.Contains("_NET_WM_ICON = 256, 256", icon);

        Assert.True(game.WaitForExit(90000), "the packaged game did not save its screenshot and exit");
        var errors = await stderr;
        Assert.True(game.ExitCode == 0, "exit " + game.ExitCode + ": " + errors);
        Assert.Contains("\"scene\": \"Tutorial1\"", File.ReadAllText(layout).Replace("\"scene\":\"", "\"scene\": \""));
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "fourfold", "preferences.db")), "no progress in the XDG data folder");

        // A first start: the first tutorial on screen under the question on personalised ads (asked once, before
        // play): the paper dimmed at the corners, the flower's ink above the card, the card and its green "yes".
        var png = Png.Load(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        var paper = png.At(8, 480);
        Assert.True(paper.R is > 70 and < 140 && paper.R >= paper.B, $"dimmed paper {paper}");
        var ink = 0;
        for (var y = 200; y < 290; y += 2)
            for (var x = 60; x < 480; x += 2)
                if (png.At(x, y) is var c && c.R < 40 && c.G < 40 && c.B < 45) ink++;
        Assert.True(ink > 50, $"{ink} ink pixels of the picture");
        var card = png.At(100, 305);
        Assert.True(card.R > 240 && card.G > 240 && card.B > 240, $"question card {card}");
        var yes = png.At(125, 520);
        Assert.True(yes.G > 150 && yes.R < 90, $"the 'yes' control {yes}");

        // The menu entry starts the launcher of this folder; icon and metainfo go with it.
        var data = Path.Combine(home, ".local", "share");
        var installed = Tools.Run(Path.Combine(dir, "install.sh"), Array.Empty<string>(), new Dictionary<string, string> { ["HOME"] = home, ["XDG_DATA_HOME"] = data });
        Assert.True(installed.ExitCode == 0, installed.Error);
        var entry = File.ReadAllText(Path.Combine(data, "applications", Id + ".desktop"));
        Assert.Contains($"Exec=\"{Path.Combine(dir, "fourfold")}\"", entry);
        Assert.Contains("Icon=" + Id, entry);
        Assert.True(File.Exists(Path.Combine(data, "icons", "hicolor", "256x256", "apps", Id + ".png")));
        var meta = XDocument.Load(Path.Combine(data, "metainfo", Id + ".metainfo.xml"));
        Assert.Equal(Id, meta.Root!.Element("id")!.Value);
        Assert.DoesNotContain("@", meta.ToString());
        Assert.True(File.Exists(Path.Combine(dir, "licences", "fonts-OFL.txt")));
        Assert.True(Directory.EnumerateFiles(Path.Combine(dir, "licences"), "pictures-LICENSE*").Any(), "no licence of the pictures");
    }

    private string Package()
    {
        var outDir = fx.NewDir("package");
        var r = Tools.Run(Path.Combine(AppBuild.RepoRoot, "package.sh"), new[] { outDir }, timeoutMs: 600000);
        Assert.True(r.ExitCode == 0, "package.sh failed: " + r.Error);
        return Path.Combine(outDir, "fourfold-linux-x64.tar.gz");
    }
}
