using Fourfold.Tooling;

namespace Fourfold.Window.Tests.Harness;

/// <summary>The window tests' name for the size of every test display's screen (see <see cref="Xvfb"/>).</summary>
public static class XvfbDisplay
{
    /// <summary>Size of the display's screen: a 1600 x 900 window fits on it, and full screen fills it.</summary>
    public const int ScreenWidth = Xvfb.ScreenWidth, ScreenHeight = Xvfb.ScreenHeight;
}
