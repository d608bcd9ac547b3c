namespace Emberstaff.Shell.Features.Audio;

/// <summary>
/// Decaying sine partials, the stuff of bells, pings, plucks and knocks. A rotating phasor and a multiplied
/// decay replace a sine and an exponential per sample, which keeps start-up synthesis quick.
/// </summary>
internal static class Partials
{
    /// <summary>
    /// Adds <c>amp · sin(2π·hz·t)</c> from <paramref name="startFrame"/>, rising smoothly over <paramref name="attack"/>,
    /// falling with time constant <paramref name="tau"/>, and faded out linearly over <paramref name="release"/> after
    /// <paramref name="hold"/> seconds so a long tail never stops on a click. Stops at the end of the buffer or once
    /// the partial has fallen by 80 dB.
    /// </summary>
    public static void Add(double[] x, int startFrame, double hz, double amp, double attack, double tau, double hold, double release = 0.02)
    {
        var sr = (double)Pcm.SampleRate;
        if (hz <= 0 || hz >= sr * 0.45 || startFrame >= x.Length)
        {
            return;
        }

        var w = 2.0 * Math.PI * hz / sr;
        var cos = Math.Cos(w);
        var sin = Math.Sin(w);
        double re = 1.0, im = 0.0;
        var fall = Math.Exp(-1.0 / (tau * sr));
        var attackFrames = Math.Max(1, (int)(attack * sr));
        var holdFrames = (int)(hold * sr);
        var releaseFrames = Math.Max(1, (int)(release * sr));
        var end = Math.Min(x.Length, startFrame + holdFrames + releaseFrames);
        var decay = 1.0;
        for (var i = Math.Max(0, startFrame); i < end; i++)
        {
            var n = i - startFrame;
            var env = decay;
            if (n < attackFrames)
            {
                env *= Envelope.SmoothStep(n / (double)attackFrames);
            }
            else
            {
                decay *= fall;
                if (decay < 1e-4)
                {
                    // 80 dB down: the rest cannot be heard, and stopping here is what keeps plucks cheap.
                    break;
                }
            }

            if (n > holdFrames)
            {
                env *= 1.0 - ((n - holdFrames) / (double)releaseFrames);
            }

            x[i] += amp * env * im;
            var nextRe = (re * cos) - (im * sin);
            im = (re * sin) + (im * cos);
            re = nextRe;
        }
    }
}
