using Fourfold.Engine.Raylib;

namespace Fourfold.Window.Tests;

/// <summary>The view in the window: the math the window's drawing and input share (no window needed).</summary>
public sealed class ViewRectTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]    // exactly 9:16
    [InlineData(900, 700, 0, 0, 900, 700)]    // wide: the whole window
    [InlineData(540, 1200, 0, 120, 540, 960)] // tall: bars above and below
    [InlineData(1, 1, 0, 0, 1, 1)]            // never empty
    public void The_view_is_the_whole_window_unless_it_is_taller_than_9_by_16(int ww, int wh, int x, int y, int w, int h)
    {
        Assert.Equal(new ViewRect(x, y, w, h), ViewRect.Fit(ww, wh));
    }

    [Fact]
    public void Window_points_map_to_bottom_left_view_pixels_and_back()
    {
        var v = ViewRect.Fit(540, 1200); // y 120, height 960
        Assert.Equal(new System.Numerics.Vector2(0, 960), v.WindowToScreen(0, 120));
        Assert.Equal(new System.Numerics.Vector2(540, 0), v.WindowToScreen(540, 1080));
        var p = v.ScreenToWindow(100, 200);
        Assert.Equal(new System.Numerics.Vector2(100, 200), v.WindowToScreen(p.X, p.Y));
        Assert.False(v.Contains(100, 60)); // in the top bar
    }
}
