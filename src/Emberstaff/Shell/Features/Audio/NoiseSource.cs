namespace Emberstaff.Shell.Features.Audio;

/// <summary>
/// Seeded noise for the synthesiser. Our own generator (xorshift) so a clip is bit-identical on every
/// runtime and every run.
/// </summary>
internal sealed class NoiseSource
{
    private uint state;
    private double brown;

    public NoiseSource(uint seed)
    {
        state = seed == 0 ? 0x9E3779B9u : seed;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) / 16777216.0;
    }

    /// <summary>Uniform in [lo, hi).</summary>
    public double Range(double lo, double hi) => lo + ((hi - lo) * Next());

    /// <summary>White noise in [-1, 1).</summary>
    public double White() => (2.0 * Next()) - 1.0;

    /// <summary>Brown (integrated) noise, roughly within [-1, 1]; the leak keeps it from wandering off.</summary>
    public double Brown()
    {
        brown = (brown * 0.996) + (0.045 * White());
        return brown * 2.5;
    }
}
