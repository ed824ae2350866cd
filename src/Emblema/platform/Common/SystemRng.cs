namespace Emblema.Platform.Common;

/// <summary>Uniform random integers from a seeded generator (tests pass a seed; the game a fresh one).</summary>
public sealed class SystemRng(int? seed = null) : IRng
{
    private readonly Random random = seed is null ? new Random() : new Random(seed.Value);

    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    public int Next32() => (int)(uint)random.NextInt64(0, 1L << 32);
}
