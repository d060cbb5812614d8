using Fourfold.Robustness.Tests.Harness;
using Xunit.Abstractions;

namespace Fourfold.Robustness.Tests;

/// <summary>
/// A whole first session in the real window under Xvfb, by mouse only (xdotool), on a fresh data folder: the splash,
/// both tutorials, a loss with retry, a loss with reset, a skip through a rewarded ad, a palette bought with a
/// rewarded ad and used, the first bonus level and the gallery it opens, the way back, interstitials closed, and a
/// restart after a kill that resumes where play stopped. Results are read from the screen and the stores.
/// </summary>
public class WindowPlaythroughTests(ITestOutputHelper output)
{
    [Fact]
    public void A_first_session_by_mouse_in_the_window()
    {
        using var x = Fourfold.Tooling.Xvfb.Start();
        using var data = Repo.NewTemp("window");
        // The shipped interval keeps a first session almost free of interstitials; this session is short, and its
        // check that an interstitial is shown and closed on the way needs one within it.
        using var content = Repo.NewTemp("window-content");
        Repo.CopyContent(content.Path, settings => settings["adSettings"]!["interstitialInterval"] = 30.0);
        using var player = new WindowPlayer(x, content.Path, data.Path, output);
        int? Levels() => SavedStores.PreferenceInt(data.Path, "LEVELS");

        player.Start();
        player.WaitFor("the splash", l => l.Scene == "Splash", 30000);

        // The first tutorial; the screen changes where the first area was painted.
        var (first, before) = player.PlayLevel("Tutorial1");
        var was = WindowPlayer.Pixel(before, first.X, first.Y);
        Poll.Until(() => WindowPlayer.Pixel(player.Screenshot("after-first-paint"), first.X, first.Y) != was, "the first painted area changing colour on screen");
        player.Next("Tutorial1");
        Assert.Equal(0, Levels());
        Assert.Equal(0, SavedStores.PreferenceInt(data.Path, "CONSENT_PERSONALISED_ADS")); // asked once, answered by mouse

        player.PlayLevel("Tutorial2");
        player.Next("Tutorial2");
        Assert.Equal(1, Levels());

        player.PlayLevel("Level001", WindowPlayer.Trouble.ClashThenRetry);
        player.Next("Level001");
        Assert.Equal(2, Levels());
        Assert.Contains(SavedStores.Progression(data.Path), e => e.Status == "fail" && e.Name == "2");

        player.PlayLevel("Level002", WindowPlayer.Trouble.ClashThenReset);
        player.Next("Level002");
        Assert.Equal(3, Levels());

        // A skip: the rewarded ad must be watched to its end, then the level counts as done.
        player.WaitFor("Level003", l => l.Scene == "Level003", 40000);
        player.StartPlay();
        var adsBefore = player.AdsClosed;
        player.ClickButton("Canvas/SkipButton");
        player.WaitFor("the skip's way on", l => l.Scene != "Level003", 30000);
        Assert.True(player.AdsClosed > adsBefore, "the skip showed no rewarded ad");
        Assert.Equal(4, Levels());

        // A palette bought with a rewarded ad, then used for the level.
        var bought = -1;
        player.PlayLevel("Level004", beforePlay: l =>
        {
            player.ClickButton("Canvas/ShopButton");
            var shop = player.WaitFor("the shop", s => s.Button("ShopPanel/Content/Close") is not null, 10000);
            var locked = shop.Elements.Values.Where(e => e.Path.EndsWith("/Ad", StringComparison.Ordinal) && e.Path.Contains("ShopPanel/Content/Palette", StringComparison.Ordinal))
                .Select(e => e.Path[..^3]).FirstOrDefault() ?? throw new InvalidOperationException("no palette for an ad in the shop");
            bought = int.Parse(locked[(locked.LastIndexOf("Palette", StringComparison.Ordinal) + 7)..], System.Globalization.CultureInfo.InvariantCulture);
            var closed = player.AdsClosed;
            player.Click(shop.Button(locked)!);
            player.WaitFor("the rewarded ad closed", _ => player.AdsClosed > closed, 20000);
            player.WaitFor("the palette chosen", _ => SavedStores.PreferenceInt(data.Path, "COLOR") == bought, 10000);
            // The open shop takes every press outside its panel: it must be closed before play can start.
            player.WaitFor("the shop closed", s =>
            {
                if (s.Button("ShopPanel/Content/Close") is not { } close) return true;
                player.Click(close);
                return false;
            }, 10000);
        });
        player.Next("Level004");
        Assert.Equal(bought, SavedStores.PreferenceInt(data.Path, "COLOR"));
        Assert.Equal(5, Levels());

        // The first bonus level opens the gallery instead of the next level; its back control goes on.
        player.PlayLevel("Level005");
        player.Next("Level005");
        player.WaitFor("the gallery", l => l.Scene == "Gallery", 20000);
        Assert.Equal(6, Levels());
        // The finished bonus picture's title shows above its frame once the reveal has uncovered it.
        var title = LevelTitle("Level005");
        Assert.False(string.IsNullOrEmpty(title), "Level005 has no title in the recipes");
        var shown = player.WaitFor("the bonus picture's title above its frame", l => l.Text("/FrameTitle") is { Length: > 0 }, 20000);
        Assert.Equal(title, shown.Text("/FrameTitle"));
        player.Screenshot("gallery-title");
        player.PressUntil("/Back", l => l.Scene != "Gallery");

        // Part-way through the next level the app is killed; a restart opens that level again.
        player.WaitFor("Level006 ready", l => l.Scene == "Level006" && l.Button("Canvas/Overlay") is not null, 40000);
        player.Kill();
        player.Note("killed; starting again");
        player.Start();
        player.PlayLevel("Level006");
        player.Next("Level006");
        Assert.Equal(7, Levels());

        player.Note($"ads closed {player.AdsClosed}, interstitials {player.InterstitialsClosed}");
        Assert.True(player.InterstitialsClosed >= 1, "no interstitial was shown and closed on the way");
        var events = SavedStores.Progression(data.Path);
        foreach (var level in new[] { "0", "1", "2", "3", "5", "6", "7" })
            Assert.Contains(events, e => e.Status == "complete" && e.Name == level);
    }

    private static string? LevelTitle(string scene)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Repo.Content, "recipes", "levels.json")));
        return doc.RootElement.GetProperty("levels").EnumerateArray()
            .FirstOrDefault(l => l.GetProperty("scene").GetString() == scene) is { ValueKind: System.Text.Json.JsonValueKind.Object } level
            ? level.GetProperty("title").GetString() : null;
    }
}
