using Emberstaff.Shell;

namespace Emberstaff.Battle;

/// <summary>The sun strike: ten quick touches with a fresh roll each, then 0.4 s more burning; gone after 1.2 s.</summary>
public sealed class sunstrikeController : SpellController
{
    public override void OnEnable()
    {
        var sound = SoundManager.Instance;
        sound?.PlaySound(sound.sunStrike, true, 1f);
        StartCoroutine(Pulses(leadIn: 0.2, count: 10, halfPeriod: 0.03, spellType: 5, linger: 0.4));
    }
}
