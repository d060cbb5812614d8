using Fourfold.Engine.Raylib;

namespace Fourfold.Window.Tests;

/// <summary>The 9:16 letterbox: the math the window's drawing and input share (no window needed).</summary>
public sealed class ViewRectTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]    // exactly 9:16
    [InlineData(900, 700, 253, 0, 394, 700)]  // wide: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)] // tall: bars above and below
    [InlineData(1, 1, 0, 0, 1, 1)]            // never empty
    public void The_view_is_the_largest_centred_9_by_16_rectangle(int ww, int wh, int x, int y, int w, int h)
    {
        Assert.Equal(new ViewRect(x, y, w, h), ViewRect.Fit(ww, wh));
    }

    [Fact]
    public void Window_points_map_to_bottom_left_view_pixels_and_back()
    {
        var v = ViewRect.Fit(900, 700); // x 253, width 394
        Assert.Equal(new System.Numerics.Vector2(0, 700), v.WindowToScreen(253, 0));
        Assert.Equal(new System.Numerics.Vector2(394, 0), v.WindowToScreen(647, 700));
        var p = v.ScreenToWindow(100, 200);
        Assert.Equal(new System.Numerics.Vector2(100, 200), v.WindowToScreen(p.X, p.Y));
        Assert.False(v.Contains(100, 350)); // in the left bar
    }
}
