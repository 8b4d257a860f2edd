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

    /// <summary>
    /// Samples taken from the stream since it was seeded. With <see cref="Seed"/> it is the whole
    /// state: <see cref="Restore"/> puts a fresh source where this one is (a replay starts there).
    /// </summary>
    public long Draws { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        random = new Random(seed);
        Draws = 0;
    }

    /// <summary>Seeds with <paramref name="seed"/> and takes <paramref name="draws"/> samples, as <see cref="Draws"/> counts them.</summary>
    public void Restore(int seed, long draws)
    {
        Reseed(seed);
        for (long i = 0; i < draws; i++) random.Next();
        Draws = draws;
    }

    /// <summary>An integer from <paramref name="min"/> (inclusive) to <paramref name="max"/> (exclusive).</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;

        // A range wider than int.MaxValue takes two samples from the seeded stream.
        Draws += (long)max - min > int.MaxValue ? 2 : 1;
        return random.Next(min, max);
    }

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/> (inclusive).</summary>
    public float Range(float min, float max) => min + (Value * (max - min));

    /// <summary>A float from 0 to 1.</summary>
    public float Value
    {
        get
        {
            Draws++;
            return (float)random.NextDouble();
        }
    }

    /// <summary>A child source with its own stream, derived from this one.</summary>
    public GameRandom Fork()
    {
        Draws++;
        return new(random.Next());
    }
}
