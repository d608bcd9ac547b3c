using Emberstaff.Shell.Features.Audio;

namespace Emberstaff.Desktop.Audio;

/// <summary>Every clip the window plays: the effects by name and the looping tune.</summary>
public sealed record GameSounds(IReadOnlyDictionary<string, PcmClip> Effects, PcmClip Music)
{
    /// <summary>
    /// Synthesises them all: the effects, then the tune. They are made while the window already runs, so one
    /// after the other (side by side, both working sets would sit on top of the window's peak memory), and the
    /// synthesiser's working memory goes back to the system once they are done rather than at the collector's
    /// own time, which for a window that draws without allocating may be never.
    /// </summary>
    public static GameSounds Make()
    {
        var effects = SoundSynth.SynthesizeAll();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        var music = SoundSynth.SynthesizeMusic();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        return new GameSounds(effects, music);
    }
}
