using Emberstaff.Shell;

namespace Emberstaff.Battle;

/// <summary>The lightning bolt: five strikes 0.2 s apart, each a fresh touch with a fresh roll; gone after 1.2 s.</summary>
public sealed class lightningController : SpellController
{
    public override void OnEnable()
    {
        var sound = SoundManager.Instance;
        sound?.PlaySound(sound.lightningBolt, true, 1f);
        StartCoroutine(Pulses(leadIn: 0.2, count: 5, halfPeriod: 0.1, spellType: 4, linger: 0));
    }
}
