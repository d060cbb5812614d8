namespace Fourfold.Engine;

/// <summary>
/// The numbers a scene file may hold. JSON has no infinity, but a number too large for a float (1e39, 1e400) reads
/// as one, and a level built on it cannot be drawn, tapped or won; such values are refused with file and field.
/// </summary>
internal static class SceneNumbers
{
    /// <summary>The largest magnitude of any number in a scene (positions, sizes, scales, vertices, settings).</summary>
    public const double Largest = 1e9;

    /// <summary>What the limit is, for messages.</summary>
    public const string Limit = "numbers in a scene must be finite and within ±1e9";

    /// <summary>Whether <paramref name="value"/> is finite and within <see cref="Largest"/> either way.</summary>
    public static bool Usable(double value) => double.IsFinite(value) && Math.Abs(value) <= Largest;
}
