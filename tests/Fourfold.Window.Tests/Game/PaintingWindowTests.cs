namespace Fourfold.Window.Tests.Game;

/// <summary>Tap painting in the real window: swatch, three areas, undo with U, a clash and the loss panel.</summary>
[Collection(WindowCollections.Painting)]
public sealed class PaintingWindowTests(WindowFixture fx)
{
    [Fact]
    public void Three_areas_painted_one_undone_then_a_clash_shows_the_failure_and_the_loss_panel()
    {
        // Rewarded ads only carry the player past earlier scenes here: a one-second countdown keeps it short.
        var content = GameSession.CopyContent(fx, GameSession.ShortAds);
        using var s = GameSession.Start(fx, content, "painting");
        // A fresh data folder starts in the first tutorial; the two tutorials are skipped with rewarded ads.
        s.WaitScene("Tutorial1");
        Play.SkipTutorials(s);

        var (l, start, swatches, paper) = Play.Look(s, "Level001", "level-start");
        Assert.True(swatches.Distinct().Count() == 4, "four different swatch colours: " + string.Join(" ", swatches));
        var records = LevelRecords.Load(content, "Level001");
        var colouring = LevelRecords.Colouring(records);
        foreach (var a in colouring.Keys) Assert.Equal(0, Play.Shows(start, l, a, paper, swatches));

        // Three areas of which the first two are neighbours, so the clash below is against a painted area: the first
        // area (in name order) with two neighbours and an area touching neither it nor the second.
        bool Apart(string a, string first, string second) => a != first && a != second && !records[first].Contains(a) && !records.GetValueOrDefault(second, new()).Contains(a);
        var first = records.Keys.OrderBy(k => k, StringComparer.Ordinal)
            .First(k => records[k].Count >= 2 && colouring.Keys.Any(a => Apart(a, k, records[k][0])));
        var second = records[first][0];
        var third = colouring.Keys.First(a => Apart(a, first, second));
        Play.Paint(s, first, colouring[first]);
        Play.Paint(s, second, colouring[second]);
        Play.Paint(s, third, colouring[third]);
        s.MoveTo(GameSession.Rest.X, GameSession.Rest.Y);
        s.WaitScreen("three-painted", p => Play.Shows(p, l, first, paper, swatches) == colouring[first] + 1
            && Play.Shows(p, l, second, paper, swatches) == colouring[second] + 1
            && Play.Shows(p, l, third, paper, swatches) == colouring[third] + 1, "the three areas in their colours");

        // U takes back the last paint only.
        s.Key("u");
        var undone = s.WaitScreen("undo", p => Play.Shows(p, l, third, paper, swatches) == 0, "the third area blank again");
        Assert.Equal(colouring[first] + 1, Play.Shows(undone, l, first, paper, swatches));
        Assert.Equal(colouring[second] + 1, Play.Shows(undone, l, second, paper, swatches));

        // A clash: a neighbour of the first area gets the first area's colour. Both areas are marked at once (their
        // highlight pulses, a mark sits on the shared border) and stay marked while the loss panel is up; the panel
        // sits where neither of them is.
        var clash = records[first].First(a => a != second);
        var plain = s.Shot("before-clash");
        var (firstPaint, paperAtClash) = (Play.At(plain, l, first), Play.At(plain, l, clash));
        Play.Paint(s, clash, colouring[first]);
        s.MoveTo(GameSession.Rest.X, GameSession.Rest.Y);
        s.WaitScreen("clash-marked", p => Play.Distance(Play.At(p, l, first), firstPaint) > 30 && Play.Distance(Play.At(p, l, clash), paperAtClash) > 30,
            "the clash marked on both areas");
        s.WaitLayout(Play.LossPanelShown, "the loss panel");
        var loss = s.WaitSteady(GameSession.Screen + "LossPanel/Card/Retry#button", x => x.HasButton(GameSession.Screen + "LossPanel/Card/Retry"), "the loss panel's retry control");
        Assert.True(loss.HasImage(GameSession.Screen + "ClashMark/Mark"), "the mark on the shared border is up with the panel");
        var card = loss.Elements[GameSession.Screen + "LossPanel/Card#image"];
        foreach (var area in new[] { first, clash })
        {
            var o = loss.Objects[area];
            Assert.False(o.X >= card.X && o.X <= card.X + card.Width && o.Y >= card.Y && o.Y <= card.Y + card.Height, $"the loss card leaves {area} in view");
        }
        // The mark pulses, so one shot may catch it near its faint end: wait for a frame that shows both marked.
        var white = new Play.Rgb(255, 255, 255);
        var pair = new[] { (Area: first, Before: firstPaint), (Area: clash, Before: paperAtClash) };
        bool Marked(Png p, string area, Play.Rgb before) => Play.Distance(Play.At(p, l, area), white) > 60 && Play.Distance(Play.At(p, l, area), before) > 20;
        var lossShot = s.WaitScreen("loss-panel", p => pair.All(x => Marked(p, x.Area, x.Before)), "both clashing areas marked with the panel up");
        Assert.True(Play.LossPanelShown(s.Layout), "the loss panel is still up");
        var retry = loss.Elements[GameSession.Screen + "LossPanel/Card/Retry#button"];
        Assert.True(Play.Distance(Play.Sample(lossShot, retry.X + 12, retry.Y + retry.Height / 2), paper) > 60, "the retry control is drawn");

        // The picture refuses paint from the clash on, and says so: a tap on the third area leaves it as it was.
        var beforeTap = Play.At(lossShot, l, third);
        s.Tap(third);
        var told = s.WaitLayout(x => x.HasImage(GameSession.Screen + "Toast/Box"), "the message that the picture is locked", 4000);
        var box = told.Elements[GameSession.Screen + "Toast/Box#image"];
        foreach (var area in new[] { first, clash })
        {
            var o = told.Objects[area];
            Assert.False(o.X >= box.X && o.X <= box.X + box.Width && o.Y >= box.Y && o.Y <= box.Y + box.Height, $"the message leaves {area} in view");
        }
        s.MoveTo(GameSession.Rest.X, GameSession.Rest.Y);
        var refused = s.Shot("refused-tap");
        Assert.True(Play.Distance(Play.At(refused, l, third), beforeTap) < 30, "the refused tap painted nothing");

        // Reports carry the progress value plus one (the label of Level001 reads "LEVEL 01"; the reports keep their count).
        Assert.Equal(1, SavedStores.Levels(s.Data));
        var events = SavedStores.Progression(s.Data);
        Assert.Contains(events, e => e.Status == "start" && e.Name == "2");
        Assert.Equal("fail", events[^1].Status);
        Assert.Equal("2", events[^1].Name);
    }
}
