namespace Emberstaff.Shell.Features.Audio;

/// <summary>Amplitude shapes over time in seconds; all are 0 before their start.</summary>
internal static class Envelope
{
    /// <summary>A smooth rise over <paramref name="attack"/> then an exponential fall with time constant <paramref name="tau"/>.</summary>
    public static double AttackDecay(double t, double attack, double tau)
    {
        if (t < 0)
        {
            return 0;
        }

        if (t < attack)
        {
            return SmoothStep(t / attack);
        }

        return Math.Exp(-(t - attack) / tau);
    }

    /// <summary>Rise over <paramref name="attack"/>, hold to <paramref name="length"/>, then fall smoothly over <paramref name="release"/>.</summary>
    public static double Gate(double t, double attack, double length, double release)
    {
        if (t < 0 || t >= length + release)
        {
            return 0;
        }

        var a = attack > 0 && t < attack ? SmoothStep(t / attack) : 1.0;
        var r = t > length ? 1.0 - SmoothStep((t - length) / release) : 1.0;
        return a * r;
    }

    public static double SmoothStep(double x)
    {
        x = Math.Clamp(x, 0.0, 1.0);
        return x * x * (3.0 - (2.0 * x));
    }
}
