namespace Fourfold.Engine.Raylib;

/// <summary>
/// The game's 9:16 view inside the window, in window pixels (origin top left). The view keeps its aspect
/// at any window size; the bars around it are left to the clear colour of the window.
/// </summary>
public readonly record struct ViewRect(int X, int Y, int Width, int Height)
{
    /// <summary>Width over height of the game view.</summary>
    public const float Aspect = 9f / 16f;

    /// <summary>The largest 9:16 rectangle centred in a window of the given size (at least 1x1).</summary>
    public static ViewRect Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int w, h;
        if (windowWidth * 16 >= windowHeight * 9)
        {
            h = windowHeight;
            w = Math.Max(1, (int)MathF.Round(h * Aspect));
        }
        else
        {
            w = windowWidth;
            h = Math.Max(1, (int)MathF.Round(w / Aspect));
        }
        return new ViewRect((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window point (top-left origin) as a view point in the engine's screen space (bottom-left origin, Y up).</summary>
    public System.Numerics.Vector2 WindowToScreen(float windowX, float windowY) => new(windowX - X, Y + Height - windowY);

    /// <summary>An engine screen point (bottom-left origin of the view) as a window point (top-left origin).</summary>
    public System.Numerics.Vector2 ScreenToWindow(float screenX, float screenY) => new(X + screenX, Y + Height - screenY);

    /// <summary>True when the window point lies inside the view.</summary>
    public bool Contains(float windowX, float windowY) => windowX >= X && windowX < X + Width && windowY >= Y && windowY < Y + Height;
}
