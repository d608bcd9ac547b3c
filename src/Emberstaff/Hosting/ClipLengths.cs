using Emberstaff.Shell.Features.Audio;

namespace Emberstaff.Hosting;

/// <summary>
/// The length of every sound effect, as the synthesiser makes them, read from their recipes' lengths without
/// rendering a sample: a headless game plays nothing and only waits on them.
/// </summary>
public static class ClipLengths
{
    private static IReadOnlyDictionary<string, float>? all;

    public static IReadOnlyDictionary<string, float> All => all ??= Compute();

    private static Dictionary<string, float> Compute()
    {
        var result = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var name in SoundSynth.EffectNames)
        {
            result[name] = SoundSynth.LengthOf(name);
        }

        return result;
    }
}
