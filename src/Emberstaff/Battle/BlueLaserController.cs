using Emberstaff.Battle.Pool;
using Emberstaff.Platform.Engine;
using Emberstaff.Shell;

namespace Emberstaff.Battle;

/// <summary>
/// The blue laser: its beams appear a quarter second apart, each rolling the hit anew; from 1.5 s one damage pulse
/// per beam carries the last beam's roll. The hit box goes off and on between pulses, so each pulse touches again.
/// </summary>
public sealed class BlueLaserController : SpellController
{
    public SceneObject[] Laser = [];

    public override void OnEnable()
    {
        foreach (var beam in Laser)
        {
            beam.SetActive(false);
        }

        StartCoroutine(DamageRoutine());
        StartCoroutine(BeamRoutine());
    }

    private IEnumerator<Wait> BeamRoutine()
    {
        for (var i = 0; i < Laser.Length; i++)
        {
            Laser[i].SetActive(true);
            BulletInit(3);
            yield return Wait.Seconds(0.25);
        }
    }

    private IEnumerator<Wait> DamageRoutine()
    {
        yield return Wait.Seconds(1.5);
        for (var i = 0; i < Laser.Length; i++)
        {
            SetBox(true);
            var sound = SoundManager.Instance;
            sound?.PlaySound(sound.blueLaser, true, 0.7f);
            yield return Wait.Seconds(0.35);
            SetBox(false);
        }

        foreach (var beam in Laser)
        {
            beam.SetActive(false);
        }

        ObjectPool.Instance?.PushToPool(Object.Name, Object);
    }
}
