namespace Fourfold.Engine.Raylib;

/// <summary>
/// The game's view inside the window, in window pixels (origin top left). A window 9:16 or wider is all view
/// (the scenes lay themselves out beside their 9:16 column); a taller one keeps a centred 9:16 view with bars
/// above and below, left to the clear colour of the window.
/// </summary>
public readonly record struct ViewRect(int X, int Y, int Width, int Height)
{
    /// <summary>Width over height of the game's column, the narrowest view.</summary>
    public const float Aspect = 9f / 16f;

    /// <summary>The whole window when it is 9:16 or wider, else the widest 9:16 rectangle centred in it (at least 1x1).</summary>
    public static ViewRect Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        if (windowWidth * 16 >= windowHeight * 9) return new ViewRect(0, 0, windowWidth, windowHeight);
        var h = Math.Max(1, (int)MathF.Round(windowWidth / Aspect));
        return new ViewRect(0, (windowHeight - h) / 2, windowWidth, h);
    }

    /// <summary>A window point (top-left origin) as a view point in the engine's screen space (bottom-left origin, Y up).</summary>
    public System.Numerics.Vector2 WindowToScreen(float windowX, float windowY) => new(windowX - X, Y + Height - windowY);

    /// <summary>An engine screen point (bottom-left origin of the view) as a window point (top-left origin).</summary>
    public System.Numerics.Vector2 ScreenToWindow(float screenX, float screenY) => new(X + screenX, Y + Height - screenY);

    /// <summary>True when the window point lies inside the view.</summary>
    public bool Contains(float windowX, float windowY) => windowX >= X && windowX < X + Width && windowY >= Y && windowY < Y + Height;
}
