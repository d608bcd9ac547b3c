namespace Emberstaff.Shell.Features.Audio;

/// <summary>A finished mono 16-bit sound: what the audio output plays and what the player reads the length of.</summary>
public sealed class PcmClip
{
    public PcmClip(string name, int sampleRate, short[] samples)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
    }

    public string Name { get; }

    public int SampleRate { get; }

    public short[] Samples { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;
}
