namespace Curbside.Platform;

/// <summary>The engine's random source. Seeded runs (scenarios, tests) repeat exactly.</summary>
public sealed class Rng
{
    private Random _random;

    public Rng(int? seed = null)
    {
        Seed = seed;
        _random = seed is int s ? new Random(s) : new Random();
    }

    public int? Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>An integer from min (inclusive) to max (exclusive).</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A float from min to max, both inclusive.</summary>
    public float Range(float minInclusive, float maxInclusive) =>
        minInclusive + (float)_random.NextDouble() * (maxInclusive - minInclusive);

    public float Value => (float)_random.NextDouble();
}
