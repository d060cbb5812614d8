/*
 * Starts the demo app on the fixture's X display and checks it from outside: by the lines it
 * prints, the layout file it writes, its screenshots and its exit code. StartDemo launches it for
 * the two tests that need a layout file, and those take the positions of the picture areas from
 * it. The other two run the app to its end and look at exit code and error text. The fixture is
 * shared, so each test takes a fresh data folder from NewDir.
 */
using Fourfold.TestSupport;
using Fourfold.Window.Tests.Harness;

namespace Fourfold.Window.Tests;

/// <summary>The app in a real window under Xvfb, driven by real input through xdotool.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests(WindowFixture fx)
{
    private const string Button = DemoContent.ButtonPath + "#button";

    private AppProcess StartDemo(string data, string layout, params string[] extra) =>
        AppProcess.Start(fx.Display, new[] { "--content", fx.Content, "--data-dir", data, "--layout-file", layout, "--report-clicks" }.Concat(extra));

    /// <summary>
    /// One process goes through three window sizes and its output keeps growing, so the expected
    /// counts add up: the red area is tapped once at 540 by 960 and again at 900 by 700, giving 2.
    /// </summary>
    [Fact]
    public void Clicks_reach_the_button_and_the_colliders_before_and_after_a_resize()
    {
        var data = fx.NewDir("data");
        var layoutFile = Path.Combine(data, "layout.json");
        using var app = StartDemo(data, layoutFile);
        _ = app.Window;
        // Waits for a layout complete enough to click from, with the button and exactly three
        // objects; an earlier one could lack a key that the lookups below need.
        var layout = LayoutFile.WaitFor(layoutFile, l => l.Elements.ContainsKey(Button) && l.Objects.Count == 3, app);
        Assert.Equal((540, 960), (layout.WindowWidth, layout.WindowHeight));

        var (bx, by) = layout.CentreOf(Button);
        app.Click(bx, by);
        app.WaitForLine(l => l == "click Canvas/PlayButton");
        var red = layout.Objects["Picture/RedArea"];
        app.Click(red.X, red.Y);
        app.WaitForLine(l => l == "tap Picture/RedArea");
        var green = layout.Objects["Picture/GreenArea"]; // box collider
        app.Click(green.X, green.Y);
        app.WaitForLine(l => l == "tap Picture/GreenArea");

        // Tall window: the view is letterboxed with bars above and below, and everything moves with it.
        app.Resize(500, 1000);
        var tall = LayoutFile.WaitFor(layoutFile, l => l.WindowWidth == 500 && l.WindowHeight == 1000, app);
        // A 500 wide view at 9:16 is 500 * 16 / 9 = 888.9, rounded to 889 high; the 111 pixels
        // left over put 55 above it and 56 below.
        Assert.Equal((0, 55, 500, 889), tall.View);
        var blue = tall.Objects["Picture/BlueArea"];
        Assert.InRange(blue.Y, 55, 55 + 889);
        app.Click(blue.X, blue.Y);
        app.WaitForLine(l => l == "tap Picture/BlueArea");
        var (wx, wy) = tall.CentreOf(Button);
        app.Click(wx, wy);
        // The first click's line is still in the output, so matching the text alone couldn't tell
        // the two apart; the count of 2 does.
        app.WaitForLine(l => l.StartsWith("click") && CountOf(app.Output, "click Canvas/PlayButton") == 2);

        // A click in the bar above the view reaches nothing: input is handled in order, so once the tap that
        // follows it has arrived, the bar click has been handled too.
        app.Click(wx, 20);
        app.Click(blue.X, blue.Y);
        app.WaitForLine(l => l.StartsWith("tap") && CountOf(app.Output, "tap Picture/BlueArea") == 2);
        Assert.Equal(2, CountOf(app.Output, "click Canvas/PlayButton"));
        Assert.Equal(2, CountOf(app.Output, "tap Picture/BlueArea"));
        Assert.Equal((1, 1), (CountOf(app.Output, "tap Picture/RedArea"), CountOf(app.Output, "tap Picture/GreenArea")));

        // F12 saves the view (not the bars) into the data folder; solid fills keep their exact colours.
        app.Key("F12");
        var shotLine = app.WaitForLine(l => l.StartsWith("screenshot "));
        var shot = Png.Load(shotLine["screenshot ".Length..]);
        Assert.Equal((500, 889), (shot.Width, shot.Height));
        Assert.StartsWith(Path.Combine(data, "screenshots"), shotLine["screenshot ".Length..]);
        foreach (var a in DemoContent.Areas)
        {
            // Layout positions count from the window's corner and the picture from the view's, so
            // the view's offset comes off first: a window y of 55 is row 0 of the picture.
            var o = tall.Objects["Picture/" + a.Name];
            Assert.True(shot.Near(o.X - tall.View.X, o.Y - tall.View.Y, a.Colour), $"{a.Name}: {shot.At(o.X - tall.View.X, o.Y - tall.View.Y)}");
        }
        Assert.True(shot.Near(wx - tall.View.X - 60, wy - tall.View.Y, DemoContent.ButtonColour), $"button: {shot.At(wx - tall.View.X - 60, wy - tall.View.Y)}");
        Assert.True(shot.Near(5, tall.View.Height / 2.0, DemoContent.Background));

        // Wide window: the view is the whole window, and the areas still take taps where they show.
        app.Resize(900, 700);
        var wide = LayoutFile.WaitFor(layoutFile, l => l.WindowWidth == 900 && l.WindowHeight == 700, app);
        Assert.Equal((0, 0, 900, 700), wide.View);
        var redWide = wide.Objects["Picture/RedArea"];
        app.Click(redWide.X, redWide.Y);
        app.WaitForLine(l => l == "tap Picture/RedArea" && CountOf(app.Output, "tap Picture/RedArea") == 2);

        // Closing the window ends the process cleanly.
        app.CloseWindow();
        Assert.Equal(0, app.WaitForExit(Poll.Ceiling));
    }

    [Fact]
    public void The_screenshot_option_saves_the_demo_at_the_given_frame_and_exits_0()
    {
        var data = fx.NewDir("data");
        var shotPath = Path.Combine(data, "shots", "demo.png");
        var layoutFile = Path.Combine(data, "layout.json");
        using var app = StartDemo(data, layoutFile, "--screenshot", shotPath, "--screenshot-frame", "3");
        Assert.Equal(0, app.WaitForExit(Poll.Ceiling * 2));
        var shot = Png.Load(shotPath);
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        var layout = LayoutFile.TryRead(layoutFile)!;
        foreach (var a in DemoContent.Areas)
        {
            // No offset to take off here: at 540 by 960 the view starts at the window's corner.
            var o = layout.Objects["Picture/" + a.Name];
            Assert.True(shot.Near(o.X, o.Y, a.Colour), $"{a.Name}: {shot.At(o.X, o.Y)}");
        }
        // The bar is filled 60% from the left: orange at 30% of its width, grey at 80%.
        var bar = layout.Elements["Canvas/BarBack/Fill#image"];
        // The layout gives the bar's full width, not the filled part, so both samples are
        // fractions of the same rectangle, on either side of the 60% mark.
        Assert.True(shot.Near(bar.X + bar.Width * 0.3, bar.Y + bar.Height / 2, DemoContent.BarColour), $"fill: {shot.At(bar.X + bar.Width * 0.3, bar.Y + bar.Height / 2)}");
        Assert.True(shot.Near(bar.X + bar.Width * 0.8, bar.Y + bar.Height / 2, DemoContent.BarBack), $"rest: {shot.At(bar.X + bar.Width * 0.8, bar.Y + bar.Height / 2)}");
        // The overlay's stripes are blended over the background, not drawn opaque or missing.
        var overlay = (X: 270.0, Y: 960 - (5 - 3.3) * 96);
        // The overlay's row is 960 - 1.7 * 96 = 796.8; 24 samples one pixel apart, from x 258 to
        // 281, must show at least two colours, which a single flat fill wouldn't.
        var seen = Enumerable.Range(0, 24).Select(i => shot.At(overlay.X - 12 + i, overlay.Y)).Distinct().Count();
        Assert.True(seen >= 2, "stripes expected under the overlay");
    }

    [SmallDiskFact]
    public void A_screenshot_on_a_full_disk_fails_with_exit_1_and_keeps_the_picture_that_was_there()
    {
        var disk = fx.NewDir("disk");
        Assert.True(SmallDisk.Mount(disk, "2m"), "mounting a tmpfs failed");
        try
        {
            var shotPath = Path.Combine(disk, "demo.png");
            var good = new byte[4096];
            new Random(1).NextBytes(good);
            File.WriteAllBytes(shotPath, good);
            using (var filler = new FileStream(Path.Combine(disk, "filler"), FileMode.Create))
            {
                // The loop ends only by the IOException of a write that no longer fits, which is
                // the full disk the test wants.
                try { while (true) filler.Write(good); }
                catch (IOException) { }
            }
            // The data folder lies outside the small disk, so the screenshot is what meets the
            // lack of space.
            var r = AppProcess.RunToEnd(fx.Display, new[] { "--content", fx.Content, "--data-dir", fx.NewDir("data"), "--screenshot", shotPath, "--screenshot-frame", "3" }, 30000);
            Assert.Equal(1, r.ExitCode);
            Assert.Contains("could not write", r.Error);
            Assert.Equal(good, File.ReadAllBytes(shotPath));
            // Exactly these two names also rules out a half-written temporary file left beside the
            // picture; sorting is needed because the listing has no guaranteed order.
            Assert.Equal(new[] { "demo.png", "filler" }, Directory.GetFileSystemEntries(disk).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        }
        finally { SmallDisk.Unmount(disk); }
    }

    [Fact]
    public void An_unknown_scene_closes_the_window_again_and_exits_1_naming_it()
    {
        var r = AppProcess.RunToEnd(fx.Display, new[] { "--content", fx.Content, "--data-dir", fx.NewDir("data"), "--scene", "Nowhere" }, 30000);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("fourfold: unknown scene 'Nowhere' (known: Demo)", r.Error);
    }

    /// <summary>
    /// Counts whole lines after trimming, so a carriage return doesn't matter and a longer line
    /// that merely contains the text isn't counted.
    /// </summary>
    private static int CountOf(string text, string line) => text.Split('\n').Count(l => l.Trim() == line);
}
