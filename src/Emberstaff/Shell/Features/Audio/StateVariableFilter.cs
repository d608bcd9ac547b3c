namespace Emberstaff.Shell.Features.Audio;

/// <summary>
/// A trapezoidal state-variable filter: low, band and high outputs at once, and stable while its cutoff
/// sweeps every sample, which the whooshes and wah notes need.
/// </summary>
internal sealed class StateVariableFilter
{
    private readonly double sampleRate;
    private double ic1;
    private double ic2;
    private double lastCutoff = double.NaN;
    private double lastQ = double.NaN;
    private double k;
    private double a1;
    private double a2;
    private double a3;

    public StateVariableFilter(double sampleRate)
    {
        this.sampleRate = sampleRate;
    }

    public double Low { get; private set; }

    /// <summary>Band-pass output with unity gain at the centre frequency.</summary>
    public double Band { get; private set; }

    public double High { get; private set; }

    public void Process(double input, double cutoff, double q)
    {
        // Most filters hold still; only sweeping ones pay for the tangent every sample.
        if (cutoff != lastCutoff || q != lastQ)
        {
            lastCutoff = cutoff;
            lastQ = q;
            var fc = Math.Clamp(cutoff, 10.0, sampleRate * 0.45);
            var g = Math.Tan(Math.PI * fc / sampleRate);
            k = 1.0 / Math.Max(q, 0.1);
            a1 = 1.0 / (1.0 + (g * (g + k)));
            a2 = g * a1;
            a3 = g * a2;
        }

        var v3 = input - ic2;
        var v1 = (a1 * ic1) + (a2 * v3);
        var v2 = ic2 + (a2 * ic1) + (a3 * v3);
        ic1 = (2.0 * v1) - ic1;
        ic2 = (2.0 * v2) - ic2;
        Low = v2;
        Band = k * v1;
        High = input - (k * v1) - v2;
    }
}
