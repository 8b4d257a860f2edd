namespace Gridline.Platform.Engine;

/// <summary>The engine's seeded random source: the same seed gives the same numbers in any process.</summary>
public sealed class GameRandom
{
    private Random random;

    public GameRandom(int seed)
    {
        Seed = seed;
        random = new Random(seed);
    }

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        random = new Random(seed);
    }

    /// <summary>An integer from <paramref name="min"/> (inclusive) to <paramref name="max"/> (exclusive).</summary>
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/> (inclusive).</summary>
    public float Range(float min, float max) => min + ((float)random.NextDouble() * (max - min));

    /// <summary>A float from 0 to 1.</summary>
    public float Value => (float)random.NextDouble();

    /// <summary>A child source with its own stream, derived from this one.</summary>
    public GameRandom Fork() => new(random.Next());
}
