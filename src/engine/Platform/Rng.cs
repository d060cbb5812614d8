namespace Fourfold.Engine;

/// <summary>The game's random numbers: one seedable generator for the process (reset with the world).</summary>
public static class Rng
{
    private static Random _random = new();

    static Rng() => World.RegisterStaticReset(() => _random = new Random());

    /// <summary>Restarts the sequence from <paramref name="seed"/> (same seed, same numbers).</summary>
    public static void Seed(int seed) => _random = new Random(seed);

    /// <summary>An integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); an empty range gives <paramref name="minInclusive"/>.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A float in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>A float in [0, 1).</summary>
    public static float Value => (float)_random.NextDouble();
}
