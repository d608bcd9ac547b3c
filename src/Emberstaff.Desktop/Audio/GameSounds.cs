using Emberstaff.Shell.Desktop.Audio;

namespace Emberstaff.Desktop.Audio;

/// <summary>Every clip the window plays: the effects by name and the looping tune.</summary>
public sealed record GameSounds(IReadOnlyDictionary<string, PcmClip> Effects, PcmClip Music)
{
    /// <summary>Synthesises them all, the tune beside the effects.</summary>
    public static GameSounds Make()
    {
        IReadOnlyDictionary<string, PcmClip>? effects = null;
        PcmClip? music = null;
        Parallel.Invoke(() => effects = SoundSynth.SynthesizeAll(), () => music = SoundSynth.SynthesizeMusic());
        return new GameSounds(effects!, music!);
    }
}
