namespace Fourfold.Window.Tests.Game;

/// <summary>The level screen in a window wider than 9:16: paper to the edges, the level label and buttons beside the column.</summary>
[Collection(WindowCollections.Wide)]
public sealed class WideWindowTests(WindowFixture fx)
{
    private const string Screen = GameSession.Screen;

    [Fact]
    public void At_1600_by_900_the_paper_fills_the_window_and_the_side_panel_carries_the_label_and_the_buttons()
    {
        var content = GameSession.CopyContent(fx);
        using var s = GameSession.Start(fx, content, "wide", SavedStores.PastTutorials(fx, "wide-data"), "--window-size", "1600x900");
        var l = s.WaitSteady(Screen + "GalleryButton#button", x => x.Scene == "Level002" && x.HasButton(Screen + "GalleryButton") && x.HasButton(Screen + "Overlay"),
            "the level screen before play", 30000);
        // Once the fade-in is over the gallery button shows its solid colour.
        var gallery = l.Elements[Screen + "GalleryButton#button"];
        var shot = s.WaitScreen("wide-level", p => Play.Distance(Play.Sample(p, gallery.X + gallery.Width * 0.2, gallery.Centre.Y), Play.Sample(p, 800, 60)) > 60, "the level screen faded in");
        Assert.Equal((1600, 900), (shot.Width, shot.Height));

        // No bar: the window's edges and corners show the paper (light), nowhere the black clear colour.
        var paper = Play.Sample(shot, 800, 60);
        foreach (var (x, y) in new[] { (4, 4), (1596, 4), (4, 450), (1596, 450), (4, 896), (1596, 896), (300, 800), (1300, 100) })
            Assert.True(Play.Distance(Play.Sample(shot, x, y), paper) < 40, $"({x}, {y}) is {Play.Sample(shot, x, y)}, not paper {paper}");

        // The level bar and the gallery and shop buttons sit left of the 9:16 column, drawn where the layout file says.
        var column = (1600 - 900 * 9 / 16.0) / 2;
        foreach (var key in new[] { Screen + "Top/BarParent/Track#image", Screen + "GalleryButton#button", Screen + "ShopButton#button" })
        {
            var e = l.Elements[key];
            Assert.True(e.X > 0 && e.X + e.Width < column, $"{key} at x {e.X}..{e.X + e.Width}, column from {column}");
            // The bar's track is nearly paper-coloured; the buttons are solid colours.
            if (key.EndsWith("#button", StringComparison.Ordinal))
                Assert.True(Play.Distance(Play.Sample(shot, e.X + e.Width * 0.2, e.Centre.Y), paper) > 60, $"{key} is not drawn at its rectangle");
        }
        var shop = l.Elements[Screen + "ShopButton#button"];
        Assert.True(shop.Y > gallery.Y + gallery.Height, "the shop button comes below the gallery button");
        // The areas of the picture stay in the column.
        Assert.All(l.Reachable("Art_Level002/"), o => Assert.InRange(o.Value.X, column, 1600 - column));

        // The moved button takes the click at its new place.
        s.ClickButton(Screen + "GalleryButton");
        s.WaitScene("Gallery");
    }
}
