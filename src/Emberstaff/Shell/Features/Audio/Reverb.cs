namespace Emberstaff.Shell.Features.Audio;

/// <summary>
/// A small room: four damped feedback combs in parallel, then two all-passes to smear the echoes.
/// Enough to give chimes and fanfares a tail without sounding like a cave.
/// </summary>
internal sealed class Reverb
{
    // Delay lengths in milliseconds, chosen mutually prime in samples so the echoes never line up.
    private static readonly double[] CombMs = { 29.7, 37.1, 41.1, 43.7 };
    private static readonly double[] AllPassMs = { 5.0, 1.7 };

    private readonly double[][] combs;
    private readonly double[] combFeedback;
    private readonly double[] combLow;
    private readonly int[] combPos;
    private readonly double[][] allPasses;
    private readonly int[] allPassPos;
    private readonly double damping;

    /// <param name="sampleRate">Samples per second.</param>
    /// <param name="decaySeconds">Time for the tail to fall by 60 dB.</param>
    /// <param name="damping">0 keeps the highs in the tail, towards 1 darkens it.</param>
    public Reverb(double sampleRate, double decaySeconds, double damping = 0.3)
    {
        this.damping = Math.Clamp(damping, 0.0, 0.95);
        combs = new double[CombMs.Length][];
        combFeedback = new double[CombMs.Length];
        combLow = new double[CombMs.Length];
        combPos = new int[CombMs.Length];
        for (var c = 0; c < CombMs.Length; c++)
        {
            var length = (int)(CombMs[c] * sampleRate / 1000.0) | 1;
            combs[c] = new double[length];
            combFeedback[c] = Math.Pow(10.0, -3.0 * (length / sampleRate) / decaySeconds);
        }

        allPasses = new double[AllPassMs.Length][];
        allPassPos = new int[AllPassMs.Length];
        for (var a = 0; a < AllPassMs.Length; a++)
        {
            allPasses[a] = new double[(int)(AllPassMs[a] * sampleRate / 1000.0) | 1];
        }
    }

    /// <summary>Feeds one dry sample and returns the wet (reverberated only) sample.</summary>
    public double Process(double input)
    {
        var sum = 0.0;
        for (var c = 0; c < combs.Length; c++)
        {
            var line = combs[c];
            var pos = combPos[c];
            var delayed = line[pos];
            combLow[c] = (delayed * (1.0 - damping)) + (combLow[c] * damping);
            line[pos] = input + (combLow[c] * combFeedback[c]);
            combPos[c] = pos + 1 == line.Length ? 0 : pos + 1;
            sum += delayed;
        }

        var y = sum / combs.Length;
        for (var a = 0; a < allPasses.Length; a++)
        {
            var line = allPasses[a];
            var pos = allPassPos[a];
            var delayed = line[pos];
            var v = y + (0.5 * delayed);
            line[pos] = v;
            y = delayed - (0.5 * v);
            allPassPos[a] = pos + 1 == line.Length ? 0 : pos + 1;
        }

        return y;
    }
}
