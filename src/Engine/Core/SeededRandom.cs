namespace Engine.Core;

/// <summary>A world's seedable generator, the one the game draws its layouts from (through <see cref="GameRandom"/>).
/// The engine itself never draws from it (effects keep their own), so a seed reproduces a level's layout.</summary>
public sealed class SeededRandom
{
    private Random rng;

    public SeededRandom(int seed = 1)
    {
        Seed = seed;
        rng = new Random(seed);
    }

    public int Seed { get; private set; }

    public void Reseed(int seed) { Seed = seed; rng = new Random(seed); }

    /// <summary>Integer in [minInclusive, maxExclusive); returns min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        return rng.Next(minInclusive, maxExclusive);
    }

    /// <summary>Float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        return min + (max - min) * Value;
    }

    /// <summary>Unit value in [0, 1], both ends included.</summary>
    public float Value
    {
        get
        {
            // 2^24 + 1 equally spaced values, so 1 is reachable exactly.
            int i = rng.Next(0, (1 << 24) + 1);
            return i / (float)(1 << 24);
        }
    }
}
