namespace Fourfold.Window.Tests.Game;

/// <summary>The first bonus level finished in the real window opens the gallery with its picture revealed.</summary>
[Collection(WindowCollections.Gallery)]
public sealed class GalleryWindowTests(WindowFixture fx)
{
    [Fact]
    public void Finishing_the_first_bonus_level_opens_the_gallery_revealing_the_picture_in_the_players_colours()
    {
        // Rewarded ads only carry the player past earlier scenes here: a one-second countdown keeps it short.
        var content = GameSession.CopyContent(fx, GameSession.ShortAds);
        using var s = GameSession.Start(fx, content, "gallery", null, "--scene", "Game");
        // Tutorials and the first four levels skipped with rewarded ads; the fifth listed level is the first bonus level.
        var order = new[] { "Tutorial1", "Tutorial2", "Level001", "Level002", "Level003", "Level004", "Level005" };
        for (var i = 0; i < order.Length - 1; i++)
        {
            Play.Begin(s, order[i]);
            Assert.Equal(order[i + 1], Play.SkipWithReward(s, order[i]));
        }
        var l = Play.Begin(s, "Level005");
        Assert.True(l.Objects.ContainsKey(GameSession.Bonus + "0"), "a bonus level paints with its bonus swatches");
        Assert.False(l.HasButton(GameSession.Screen + "SkipButton"), "no skip in a bonus level");
        s.MoveTo(GameSession.Rest.X, GameSession.Rest.Y);
        var (_, swatches) = Play.SteadySwatches(s, l, "bonus-level");
        var levels = SavedStores.Levels(s.Data);
        var painted = Play.PaintAll(s, "Level005");
        s.WaitLayout(Play.WinPanelShown, "the bonus level's win panel");
        _ = s.Shot("bonus-won");
        Assert.Equal(levels + 1, SavedStores.Levels(s.Data));
        // A bonus picture keeps the player's colour of every area ("Art_Level005_A01" = the colour's texture name).
        var prefs = SavedStores.Preferences(s.Data);
        var stored = painted.ToDictionary(a => a.Key, a => prefs.GetValueOrDefault(a.Key.Replace('/', '_')) as string);
        Assert.All(stored.Values, v => Assert.False(string.IsNullOrEmpty(v)));
        foreach (var (a, ca) in painted)
            foreach (var (b, cb) in painted)
                Assert.True((ca == cb) == (stored[a] == stored[b]), $"{a} ({stored[a]}) and {b} ({stored[b]})");

        // Next opens the gallery straight away (no interstitial) at the frame of this picture.
        var next = s.WaitLayout(x => Play.NextControl(x) != "", "the win panel's next control");
        s.ClickButton(Play.NextControl(next));
        var gallery = s.WaitScene("Gallery");
        Assert.Equal("true", SavedStores.Preferences(s.Data).GetValueOrDefault("FIRST_BONUS_STARTED"));
        s.MoveTo(GameSession.Rest.X, 900);
        gallery = s.WaitLayout(x => x.Objects.Any(o => o.Key.StartsWith("Gallery/Frame", StringComparison.Ordinal) && o.Value.InView), "a frame in view");
        var frame = gallery.Objects.Where(o => o.Key.StartsWith("Gallery/Frame", StringComparison.Ordinal) && o.Value.InView)
            .OrderBy(o => Math.Abs(o.Value.X - 270)).First();
        Assert.Equal("Gallery/Frame00", frame.Key);
        _ = s.Shot("gallery-opened");
        // The cover lifts within about 1.35 s; then the picture shows the colours the player painted.
        s.WaitScreen("gallery-revealed", p => ColoursAround(p, frame.Value.X, frame.Value.Y, swatches) >= 3, $"the picture in the player's colours {string.Join(" ", swatches)}");

        // Back leaves the gallery for the next level of the sequence and allows taps on frames from now on.
        s.ClickButton("Canvas/Back");
        var after = s.WaitLayout(x => x.Scene != "Gallery", "the scene after the gallery");
        Assert.Equal("Level006", after.Scene);
        Assert.Equal("yes", SavedStores.Preferences(s.Data).GetValueOrDefault("CLICKING_ALLOWED"));

        // Into the gallery again from the level screen; a tap on the finished frame replays its picture, and the
        // replay neither saves progress nor reports anything.
        s.WaitLayout(x => x.Scene == "Level006" && x.HasButton(GameSession.Screen + "GalleryButton"), "Level006 before its start");
        var progress = SavedStores.Levels(s.Data);
        var events = SavedStores.Events(s.Data).Where(e => e.Kind == "progression").ToList();
        s.ClickButton(GameSession.Screen + "GalleryButton");
        s.WaitScene("Gallery");
        s.Tap("Gallery/Frame00");
        s.WaitScene("Level005");
        Assert.Equal(1L, SavedStores.Preferences(s.Data).GetValueOrDefault("ON_PREVIOUS_BONUS"));
        Play.Begin(s, "Level005");
        Play.PaintAll(s, "Level005");
        s.WaitLayout(x => Play.NextControl(x) != "", "the replay's win panel");
        _ = s.Shot("replay-won");
        Assert.Equal(progress, SavedStores.Levels(s.Data));
        Assert.Equal(events, SavedStores.Progression(s.Data));
        // A replay goes back to where it came from: the gallery.
        Play.Next(s, "Level005");
        s.WaitScene("Gallery");
        Assert.False(SavedStores.Preferences(s.Data).ContainsKey("ON_PREVIOUS_BONUS"), "the replay mark goes with the way back");
        Assert.Equal(progress, SavedStores.Levels(s.Data));
    }

    // How many of the four bonus colours show within 120 px of the frame's centre.
    private static int ColoursAround(Png p, double x, double y, Play.Rgb[] colours)
    {
        var seen = new HashSet<int>();
        for (var dy = -120; dy <= 120; dy += 6)
            for (var dx = -120; dx <= 120; dx += 6)
            {
                var c = p.At(x + dx, y + dy);
                for (var k = 0; k < colours.Length; k++)
                    if (Play.Distance(new Play.Rgb(c.R, c.G, c.B), colours[k]) < 25) seen.Add(k);
            }
        return seen.Count;
    }
}
