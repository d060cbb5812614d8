namespace Fourfold.Engine.Raylib;

/// <summary>How the game window opens.</summary>
public sealed class WindowOptions
{
    /// <summary>Initial window size in pixels (portrait 540 x 960 by default).</summary>
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Fourfold";
    /// <summary>Ask the driver for 4x multisampling (ignored where it is not offered).</summary>
    public bool Multisample { get; init; } = true;
    public bool Resizable { get; init; } = true;
    /// <summary>Raylib's own log lines on standard error (otherwise warnings and errors only).</summary>
    public bool VerboseNativeLog { get; init; }
}
