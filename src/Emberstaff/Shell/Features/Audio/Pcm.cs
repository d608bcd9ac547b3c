using System.Buffers.Binary;

namespace Emberstaff.Shell.Features.Audio;

/// <summary>
/// Working buffers of the synthesiser (mono doubles in [-1, 1]) and the last steps every clip goes through:
/// no DC, soft ends, a fixed peak, 16-bit samples; and the WAV form used by tools.
/// </summary>
internal static class Pcm
{
    public const int SampleRate = 44100;

    /// <summary>Effects peak at -3 dBFS: loud enough, with headroom for the mixer.</summary>
    public static readonly double EffectPeak = Math.Pow(10.0, -3.0 / 20.0);

    public static double[] Buffer(double seconds) => new double[Frames(seconds)];

    public static int Frames(double seconds) => (int)Math.Round(seconds * SampleRate);

    public static double Time(int frame) => frame / (double)SampleRate;

    /// <summary>Adds <paramref name="source"/> into <paramref name="target"/> starting at a frame, wrapping round the end.</summary>
    public static void AddWrapped(double[] target, double[] source, int startFrame)
    {
        var n = target.Length;
        var at = ((startFrame % n) + n) % n;
        for (var i = 0; i < source.Length; i++)
        {
            target[at] += source[i];
            at = at + 1 == n ? 0 : at + 1;
        }
    }

    /// <summary>
    /// Makes a one-shot effect: removes DC (a one-pole high-pass, then the mean), fades both ends with raised
    /// cosines so the clip starts and stops without a click, and scales its peak to <paramref name="peak"/>.
    /// </summary>
    public static PcmClip FinishEffect(string name, double[] x, double fadeInSeconds, double fadeOutSeconds, double peak)
    {
        BlockDc(x);
        SubtractMean(x);
        Fade(x, fadeInSeconds, fadeOutSeconds);
        Normalize(x, peak);
        return new PcmClip(name, SampleRate, Quantize(x));
    }

    /// <summary>
    /// Makes a loop: the buffer is already circular, so only the mean is removed (a filter would break the
    /// seam) and the peak is set; the ends are left alone so the loop point cannot be heard.
    /// </summary>
    public static PcmClip FinishLoop(string name, double[] x, double peak)
    {
        SubtractMean(x);
        Normalize(x, peak);
        return new PcmClip(name, SampleRate, Quantize(x));
    }

    public static void BlockDc(double[] x)
    {
        // About 20 Hz: below anything a clip means to play.
        const double pole = 0.99715;
        double prevIn = 0, prevOut = 0;
        for (var i = 0; i < x.Length; i++)
        {
            var y = x[i] - prevIn + (pole * prevOut);
            prevIn = x[i];
            prevOut = y;
            x[i] = y;
        }
    }

    public static void SubtractMean(double[] x)
    {
        if (x.Length == 0)
        {
            return;
        }

        var sum = 0.0;
        foreach (var v in x)
        {
            sum += v;
        }

        var mean = sum / x.Length;
        for (var i = 0; i < x.Length; i++)
        {
            x[i] -= mean;
        }
    }

    public static void Fade(double[] x, double inSeconds, double outSeconds)
    {
        var fadeIn = Math.Min(Frames(inSeconds), x.Length / 2);
        var fadeOut = Math.Min(Frames(outSeconds), x.Length / 2);
        for (var i = 0; i < fadeIn; i++)
        {
            x[i] *= RaisedCosine(i / (double)fadeIn);
        }

        for (var i = 0; i < fadeOut; i++)
        {
            // i = 0 is the very last sample, which ends exactly on zero.
            x[x.Length - 1 - i] *= RaisedCosine(i / (double)fadeOut);
        }
    }

    public static void Normalize(double[] x, double peak)
    {
        var max = 0.0;
        foreach (var v in x)
        {
            max = Math.Max(max, Math.Abs(v));
        }

        if (max <= 0)
        {
            throw new InvalidOperationException("A synthesised clip came out silent.");
        }

        var gain = peak / max;
        for (var i = 0; i < x.Length; i++)
        {
            x[i] *= gain;
        }
    }

    public static short[] Quantize(double[] x)
    {
        var result = new short[x.Length];
        for (var i = 0; i < x.Length; i++)
        {
            result[i] = (short)Math.Clamp(Math.Round(x[i] * short.MaxValue), short.MinValue + 1, short.MaxValue);
        }

        return result;
    }

    /// <summary>RIFF/WAVE, 16-bit PCM, mono, little-endian.</summary>
    public static byte[] ToWav(PcmClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        const int headerSize = 44;
        var dataSize = clip.Samples.Length * 2;
        var wav = new byte[headerSize + dataSize];
        var span = wav.AsSpan();
        WriteTag(span, 0, "RIFF");
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataSize);
        WriteTag(span, 8, "WAVE");
        WriteTag(span, 12, "fmt ");
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        WriteTag(span, 36, "data");
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);
        for (var i = 0; i < clip.Samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[(headerSize + (2 * i))..], clip.Samples[i]);
        }

        return wav;
    }

    private static double RaisedCosine(double x) => 0.5 - (0.5 * Math.Cos(Math.PI * Math.Clamp(x, 0.0, 1.0)));

    private static void WriteTag(Span<byte> span, int offset, string tag)
    {
        for (var i = 0; i < 4; i++)
        {
            span[offset + i] = (byte)tag[i];
        }
    }
}
