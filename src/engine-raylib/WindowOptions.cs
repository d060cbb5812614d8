namespace Fourfold.Engine.Raylib;

/// <summary>How the game window opens.</summary>
public sealed class WindowOptions
{
    /// <summary>Initial window size in pixels (portrait 540 x 960 by default).</summary>
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Fourfold";
    /// <summary>How edges are smoothed; <see cref="AntiAliasing.Auto"/> decides from the GL driver when the window opens.</summary>
    public AntiAliasing AntiAliasing { get; init; } = AntiAliasing.Auto;
    public bool Resizable { get; init; } = true;
    /// <summary>A PNG shown as the window's icon; none, or a file that cannot be read, leaves the default.</summary>
    public string? IconPng { get; init; }
    /// <summary>Raylib's own log lines on standard error (otherwise warnings and errors only).</summary>
    public bool VerboseNativeLog { get; init; }
}
