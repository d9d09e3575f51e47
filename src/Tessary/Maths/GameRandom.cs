namespace Tessary.Maths;

/// <summary>
/// The engine's one seeded random generator. The same seed gives the same sequence. It counts the numbers it has
/// given since it was seeded, so that a saved position can bring the sequence back to where it stood.
/// </summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>The seed the sequence started from.</summary>
    public int Seed { get; private set; }

    /// <summary>How many numbers were drawn since the generator was seeded.</summary>
    public long Draws { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        Draws = 0;
        _random = new Random(seed);
    }

    /// <summary>Puts the sequence where it stood after <paramref name="draws"/> numbers from <paramref name="seed"/>.</summary>
    public void Restore(int seed, long draws)
    {
        Reseed(seed);
        // Each draw below counts the steps of the seeded sequence it takes, and Next() takes one: skipping that many lands on it.
        for (long i = 0; i < draws; i++) _random.Next();
        Draws = Math.Max(0, draws);
    }

    /// <summary>An integer in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        // A range wider than int.MaxValue takes two steps of the sequence, any other one.
        Draws += (long)maxExclusive - min > int.MaxValue ? 2 : 1;
        return _random.Next(min, maxExclusive);
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        if (max <= min) return min;
        Draws++;
        // 2^24 + 1 equally spaced values so that max itself can come out.
        int k = _random.Next(0, (1 << 24) + 1);
        return min + (max - min) * (k / (float)(1 << 24));
    }
}
