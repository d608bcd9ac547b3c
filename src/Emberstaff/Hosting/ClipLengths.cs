using Emberstaff.Shell.Desktop.Audio;

namespace Emberstaff.Hosting;

/// <summary>The length of every sound effect, as the synthesiser makes them; computed once per process.</summary>
public static class ClipLengths
{
    private static IReadOnlyDictionary<string, float>? all;

    public static IReadOnlyDictionary<string, float> All => all ??= Compute();

    private static Dictionary<string, float> Compute()
    {
        var result = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var (name, clip) in SoundSynth.SynthesizeAll())
        {
            result[name] = clip.Length;
        }

        return result;
    }
}
