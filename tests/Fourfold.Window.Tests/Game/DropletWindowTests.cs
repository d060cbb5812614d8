namespace Fourfold.Window.Tests.Game;

/// <summary>Painting by dragging a droplet out of a swatch, in the real window.</summary>
[Collection(WindowCollections.Droplet)]
public sealed class DropletWindowTests(WindowFixture fx)
{
    [Fact]
    public void A_droplet_dropped_on_an_area_paints_it_after_the_spread_and_one_dropped_beside_the_picture_paints_nothing()
    {
        // Rewarded ads only carry the player past earlier scenes here: a one-second countdown keeps it short.
        var content = GameSession.CopyContent(fx, GameSession.ShortAds);
        using var s = GameSession.Start(fx, content, "droplet", null, "--scene", "Game");
        Play.SkipTutorials(s);
        var (l, start, swatches, paper) = Play.Look(s, "Level001", "start");
        var records = LevelRecords.Load(content, "Level001");
        var colouring = LevelRecords.Colouring(records);
        var area = colouring.Keys.OrderBy(k => k, StringComparer.Ordinal).First();
        var k = colouring[area];
        var swatch = l.Objects[GameSession.Palette + k];
        var target = l.Objects[area];

        // Out of the swatch and over the area: a droplet of the swatch's colour follows the pointer.
        s.Press((swatch.X, swatch.Y));
        s.MoveHeld((swatch.X, swatch.Y), (target.X, target.Y), 20);
        s.WaitScreen("droplet-held", p => Near(p, target.X, target.Y, swatches[k]), "the droplet under the pointer");
        s.Release();
        s.MoveTo(GameSession.Rest.X, GameSession.Rest.Y);
        s.WaitScreen("droplet-painted", p => Play.Shows(p, l, area, paper, swatches) == k + 1, "the area in the droplet's colour after the spread");

        // Dropped on the paper beside the picture: nothing is painted, and the droplet goes.
        var other = (k + 1) % 4;
        var otherSwatch = l.Objects[GameSession.Palette + other];
        s.Press((otherSwatch.X, otherSwatch.Y));
        s.MoveHeld((otherSwatch.X, otherSwatch.Y), GameSession.Rest, 20);
        s.WaitScreen("droplet-over-paper", p => Near(p, GameSession.Rest.X, GameSession.Rest.Y, swatches[other]), "the second droplet under the pointer");
        s.Release();
        s.MoveTo(GameSession.Rest.X + 5, GameSession.Rest.Y + 400);
        var gone = s.WaitScreen("droplet-gone", p => !Near(p, GameSession.Rest.X, GameSession.Rest.Y, swatches[other]), "the dropped droplet gone");
        foreach (var a in colouring.Keys)
            Assert.Equal(a == area ? k + 1 : 0, Play.Shows(gone, l, a, paper, swatches));

        // A short press on a swatch still selects it for tap painting.
        var next = records[area][0];
        Play.Paint(s, next, colouring[next]);
        s.MoveTo(GameSession.Rest.X, GameSession.Rest.Y);
        s.WaitScreen("tap-after-drops", p => Play.Shows(p, l, next, paper, swatches) == colouring[next] + 1, "a tap paint after the drops");
    }

    // Some pixel within 50 px of the point has the colour: the droplet's body is drawn near the pointer.
    private static bool Near(Png p, double x, double y, Play.Rgb colour)
    {
        for (var dy = -50; dy <= 50; dy += 4)
            for (var dx = -50; dx <= 50; dx += 4)
                if (Play.Distance(Play.Sample(p, x + dx, y + dy), colour) < 30) return true;
        return false;
    }
}
