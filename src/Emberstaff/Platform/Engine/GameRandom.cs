namespace Emberstaff.Platform.Engine;

/// <summary>
/// The game's one source of chance, seeded per game so a seed and the same inputs replay the same game.
/// Conventions the rules rely on: an int range excludes its upper bound, a float range includes both bounds.
/// </summary>
public sealed class GameRandom
{
    private ulong s0;
    private ulong s1;
    private ulong s2;
    private ulong s3;

    public GameRandom(int seed)
    {
        // splitmix64 spreads a small seed over the whole xoshiro state
        var x = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        s0 = SplitMix(ref x);
        s1 = SplitMix(ref x);
        s2 = SplitMix(ref x);
        s3 = SplitMix(ref x);
    }

    /// <summary>The generator's state folded into one number: two games that drew differently differ here.</summary>
    internal ulong Fingerprint => s0 ^ (s1 * 31) ^ (s2 * 961) ^ (s3 * 29791);

    /// <summary>A whole number in [minInclusive, maxExclusive); returns the minimum when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        var span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)(NextULong() % span));
    }

    /// <summary>A float in [min, max], both ends possible.</summary>
    public float Range(float min, float max) => min + ((max - min) * Value);

    /// <summary>A float in [0, 1], both ends possible.</summary>
    public float Value => (NextULong() >> 40) / (float)((1UL << 24) - 1);

    public ulong NextULong()
    {
        var result = RotateLeft(s1 * 5, 7) * 9;
        var t = s1 << 17;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = RotateLeft(s3, 45);
        return result;
    }

    private static ulong RotateLeft(ulong x, int k) => (x << k) | (x >> (64 - k));

    private static ulong SplitMix(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
