/*
 * Turns a frequency given per sample into a waveform value by keeping one phase, counted in
 * cycles. Each waveform method reads the current phase and only then advances it, so a new
 * frequency bends the pitch without a jump. One call makes one sample, so simultaneous voices need
 * separate instances.
 */
namespace Emberstaff.Shell.Features.Audio;

/// <summary>
/// A phase-accumulating oscillator whose pitch may change every sample (sweeps, vibrato). Saw and square
/// are band-limited with a polynomial step correction so high sweeps do not alias into whistles.
/// </summary>
internal sealed class Oscillator
{
    private readonly double sampleRate;
    private double phase;

    public Oscillator(double sampleRate, double startPhase = 0)
    {
        this.sampleRate = sampleRate;
        phase = startPhase - Math.Floor(startPhase);
    }

    public double Sine(double frequency)
    {
        var v = Math.Sin(2.0 * Math.PI * phase);
        Advance(frequency);
        return v;
    }

    public double Triangle(double frequency)
    {
        // Phase 0 gives -1, 0.25 gives 0 and 0.5 gives 1.
        var v = 1.0 - (4.0 * Math.Abs(phase - 0.5));
        Advance(frequency);
        return v;
    }

    public double Saw(double frequency)
    {
        var dt = Step(frequency);
        var v = (2.0 * phase) - 1.0 - PolyBlep(phase, dt);
        Advance(frequency);
        return v;
    }

    public double Square(double frequency)
    {
        var dt = Step(frequency);
        var v = phase < 0.5 ? 1.0 : -1.0;
        v += PolyBlep(phase, dt);
        // Half a cycle's shift moves the falling edge at 0.5 to the wrap, where PolyBlep corrects.
        v -= PolyBlep((phase + 0.5) % 1.0, dt);
        Advance(frequency);
        return v;
    }

    /// <summary>
    /// The cap keeps PolyBlep's two windows from overlapping.
    /// </summary>
    private double Step(double frequency) => Math.Min(Math.Abs(frequency) / sampleRate, 0.5);

    private void Advance(double frequency)
    {
        phase += frequency / sampleRate;
        // Floor also wraps negative steps: -0.1 becomes 0.9.
        phase -= Math.Floor(phase);
    }

    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0)
        {
            return 0;
        }

        if (t < dt)
        {
            // At t = 0 the result is -1, so Saw gives 0, halfway through its jump.
            t /= dt;
            return t + t - (t * t) - 1.0;
        }

        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return (t * t) + t + t + 1.0;
        }

        return 0;
    }
}
