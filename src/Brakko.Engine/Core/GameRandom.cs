namespace Brakko.Engine;

/// <summary>The one shared uniform random generator. Seedable so tests and demos repeat exactly.</summary>
public static class GameRandom
{
    static Random random = new();

    public static int? SeedUsed { get; private set; }

    /// <summary>A second stream for what must not depend on play (the lines of the field): seeded apart, drawn apart.</summary>
    public static RandomStream Field { get; private set; } = new(Environment.TickCount);

    public static void SeedField(int seed) => Field = new RandomStream(seed);

    public static void Seed(int seed)
    {
        random = new Random(seed);
        SeedUsed = seed;
    }

    /// <summary>An integer in [min, maxExclusive); returns min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);

    /// <summary>An integer in [min, maxInclusive].</summary>
    public static int RangeInclusive(int min, int maxInclusive) => maxInclusive <= min ? min : (int)random.NextInt64(min, (long)maxInclusive + 1);

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        // NextDouble never returns 1; scaling by (2^53)/(2^53-1) would be overkill, so clamp a rounded draw instead.
        double t = random.NextInt64(0, (1L << 24) + 1) / (double)(1L << 24);
        return (float)(min + (max - min) * t);
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => Range(0f, 1f);
}

/// <summary>A seeded uniform stream of its own.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1711:Identifiers should not have incorrect suffix", Justification = "A stream of random numbers, the usual name for one; not an I/O stream.")]
public sealed class RandomStream
{
    readonly Random random;

    public RandomStream(int seed)
    {
        random = new Random(seed);
    }

    /// <summary>An integer in [min, maxInclusive].</summary>
    public int RangeInclusive(int min, int maxInclusive) => maxInclusive <= min ? min : (int)random.NextInt64(min, (long)maxInclusive + 1);
}
