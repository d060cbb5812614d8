/*
 * Each instance holds a finished opening tag, built once by either constructor, and the % operator
 * puts it before a text and the closing suffix after it.
 */
using Fourfold.Engine;

namespace Fourfold.Game;

/// <summary>Colour tags that wrap debug log text: <c>text % Colorize.Magenta</c>.</summary>
public sealed class Colorize
{
    public static readonly Colorize Red = new(new Color(1f, 0f, 0f, 1f));
    public static readonly Colorize Yellow = new(new Color(1f, 0.92156863f, 0.015686275f, 1f));
    public static readonly Colorize Green = new(new Color(0f, 1f, 0f, 1f));
    public static readonly Colorize Blue = new(new Color(0f, 0f, 1f, 1f));
    public static readonly Colorize Cyan = new(new Color(0f, 1f, 1f, 1f));
    public static readonly Colorize Magenta = new(new Color(1f, 0f, 1f, 1f));
    public static readonly Colorize Orange = new("#FFA500");
    public static readonly Colorize Olive = new("#808000");
    public static readonly Colorize Purple = new("#800080");
    public static readonly Colorize DarkRed = new("#8B0000");
    public static readonly Colorize DarkGreen = new("#006400");
    public static readonly Colorize DarkOrange = new("#FF8C00");
    public static readonly Colorize Gold = new("#FFD700");

    public const string Suffix = "</color>";

    private readonly string _prefix;

    /// <summary>
    /// Alpha is left out; Yellow's channels become 255, 235 and 4, giving the code #FFEB04.
    /// </summary>
    public Colorize(Color color) => _prefix = "<color=#" + Hex(color.R) + Hex(color.G) + Hex(color.B) + ">";

    /// <summary>From a colour text that carries its own "#".</summary>
    public Colorize(string hexColor) => _prefix = "<color=" + hexColor + ">";

    /// <summary>
    /// % binds tighter than +, so in a + b % Colorize.Red just b is coloured; parenthesise the sum
    /// to wrap both.
    /// </summary>
    public static string operator %(string text, Colorize color) => color._prefix + text + Suffix;

    public override string ToString() => _prefix;

    private static string Hex(float channel)
    {
        // Clamping keeps the result within 0 to 255, so X2 yields exactly two digits; an unclamped
        // 2 would give 510, or 1FE.
        var v = (int)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f, MidpointRounding.AwayFromZero);
        return v.ToString("X2");
    }
}
