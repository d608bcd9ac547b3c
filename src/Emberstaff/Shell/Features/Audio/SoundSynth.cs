namespace Emberstaff.Shell.Features.Audio;

/// <summary>
/// The game's sounds, made by our own code at start-up rather than loaded from files. The library makes them
/// so both hosts know every clip's length (the effect player waits on it); the desktop turns them into
/// playable sounds.
/// </summary>
public static class SoundSynth
{
    public static readonly string[] EffectNames =
    {
        "fireball", "fireball_impact", "normalBullet", "normalBullet_impact", "magicMissile", "blueLaser",
        "lightningBolt", "sunStrike", "enchantStart", "enchantSuccess", "enchantFail", "artifactOpen", "artifactResult",
    };

    /// <summary>Makes one named effect; the same name always gives the same samples.</summary>
    /// <exception cref="ArgumentException">The name is not one of <see cref="EffectNames"/>.</exception>
    public static PcmClip Synthesize(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return name switch
        {
            "fireball" => EffectRecipes.Fireball(),
            "fireball_impact" => EffectRecipes.FireballImpact(),
            "normalBullet" => EffectRecipes.NormalBullet(),
            "normalBullet_impact" => EffectRecipes.NormalBulletImpact(),
            "magicMissile" => EffectRecipes.MagicMissile(),
            "blueLaser" => EffectRecipes.BlueLaser(),
            "lightningBolt" => EffectRecipes.LightningBolt(),
            "sunStrike" => EffectRecipes.SunStrike(),
            "enchantStart" => EffectRecipes.EnchantStart(),
            "enchantSuccess" => EffectRecipes.EnchantSuccess(),
            "enchantFail" => EffectRecipes.EnchantFail(),
            "artifactOpen" => EffectRecipes.ArtifactOpen(),
            "artifactResult" => EffectRecipes.ArtifactResult(),
            _ => throw new ArgumentException($"There is no sound effect named \"{name}\".", nameof(name)),
        };
    }

    /// <summary>The length in seconds of the named effect, exactly as <see cref="PcmClip.Length"/> of the clip made, without making it.</summary>
    /// <exception cref="ArgumentException">The name is not one of <see cref="EffectNames"/>.</exception>
    public static float LengthOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var seconds = name switch
        {
            "fireball" => EffectRecipes.Seconds.Fireball,
            "fireball_impact" => EffectRecipes.Seconds.FireballImpact,
            "normalBullet" => EffectRecipes.Seconds.NormalBullet,
            "normalBullet_impact" => EffectRecipes.Seconds.NormalBulletImpact,
            "magicMissile" => EffectRecipes.Seconds.MagicMissile,
            "blueLaser" => EffectRecipes.Seconds.BlueLaser,
            "lightningBolt" => EffectRecipes.Seconds.LightningBolt,
            "sunStrike" => EffectRecipes.Seconds.SunStrike,
            "enchantStart" => EffectRecipes.Seconds.EnchantStart,
            "enchantSuccess" => EffectRecipes.Seconds.EnchantSuccess,
            "enchantFail" => EffectRecipes.Seconds.EnchantFail,
            "artifactOpen" => EffectRecipes.Seconds.ArtifactOpen,
            "artifactResult" => EffectRecipes.Seconds.ArtifactResult,
            _ => throw new ArgumentException($"There is no sound effect named \"{name}\".", nameof(name)),
        };
        return Pcm.Frames(seconds) / (float)Pcm.SampleRate;
    }

    /// <summary>Makes every effect, keyed by name.</summary>
    public static IReadOnlyDictionary<string, PcmClip> SynthesizeAll()
    {
        var clips = new Dictionary<string, PcmClip>(EffectNames.Length, StringComparer.Ordinal);
        foreach (var name in EffectNames)
        {
            clips[name] = Synthesize(name);
        }

        return clips;
    }

    /// <summary>The quiet background tune; its last sample runs straight on into its first, so play it looped.</summary>
    public static PcmClip SynthesizeMusic() => MusicLoop.Render();

    /// <summary>The clip as a RIFF/WAVE file: 16-bit PCM, mono.</summary>
    public static byte[] ToWav(PcmClip clip) => Pcm.ToWav(clip);
}
