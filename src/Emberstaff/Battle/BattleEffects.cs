using System.Numerics;
using Emberstaff.Battle.Pool;
using Emberstaff.Platform.Engine;
using Emberstaff.Shell;

namespace Emberstaff.Battle;

/// <summary>The pooled display pieces monsters and bosses share: floating numbers, impact effects and drops.</summary>
public static class BattleEffects
{
    public const string BulletTag = "Bullet";
    public const string PetBulletTag = "PetBullet";

    /// <summary>Red of a critical number.</summary>
    public static readonly Rgba CriticalColor = new(1f, 0f, 0f, 1f);

    /// <summary>A floating number one unit above and in front of <paramref name="target"/>, under the floating-text holder.</summary>
    public static void FloatingNumber(SceneObject target, float amount, Rgba? color, float x, float y, float z)
    {
        var label = ObjectPool.Instance?.PopFromPool(PoolNames.PopUpText);
        if (label == null)
        {
            return;
        }

        var ui = UIManager.Instance;
        var start = target.Position + new Vector3(0f, 1f, -1f);
        label.Position = start with { Y = MathF.Max(start.Y, AboveHpBar(target, ui)) };
        var number = label.GetComponent<PopUptextController>();
        number?.Init(amount, color, x, y, z);
        var parent = ui?.PopUpTextParent;
        if (parent != null)
        {
            label.SetParent(parent, keepWorldPosition: true);
        }

        label.SetActive(true);
        if (number != null && parent != null)
        {
            (parent.GetComponent<FloatingNumberLayout>() ?? parent.AddComponent<FloatingNumberLayout>()).Add(number);
        }
    }

    // a monster's numbers start clear of its HP bar, which they would otherwise rise through and hide
    private static float AboveHpBar(SceneObject target, UIManager? ui)
    {
        if (ui?.HpBarEnterBackground is not { } bar || !bar.Object.ActiveInHierarchy || target.GetComponent<EnemyController>() == null)
        {
            return float.MinValue;
        }

        const float halfCriticalLine = 0.26f * 1.3f / 2f;
        return bar.Object.Position.Y + (bar.Size.Y * ScreenSpace.CanvasScale / 2f) + halfCriticalLine + 0.1f;
    }

    /// <summary>Takes an item, places it and shows it (impacts, coins, gems, chests).</summary>
    public static SceneObject? Show(string poolName, Vector3 at)
    {
        var item = ObjectPool.Instance?.PopFromPool(poolName);
        if (item != null)
        {
            item.Position = at;
            item.SetActive(true);
        }

        return item;
    }

    /// <summary>
    /// The impact of an ordinary shot, one unit to its right: a fireball is given back at once, an aura shot flies on.
    /// Monsters play the impact sound, bosses do not.
    /// </summary>
    public static void ShotImpact(SceneObject bullet, bool withSound)
    {
        var sounds = withSound ? SoundManager.Instance : null;
        if (bullet.Name == PoolNames.FireBall)
        {
            sounds?.PlaySound(sounds.fireball_impact, true, 0.5f);
            Show(PoolNames.FireBallImapct, bullet.Position + new Vector3(1f, 0f, 0f));
            ObjectPool.Instance?.PushToPool(bullet.Name, bullet);
        }
        else if (bullet.Name == PoolNames.NormalAuraBullet)
        {
            sounds?.PlaySound(sounds.normalBullet_impact, true, 0.3f);
            Show(PoolNames.NormalAuraBulletImpact, bullet.Position + new Vector3(1f, 0f, 0f));
        }
    }

    /// <summary>Number of coin (or gem) objects shown over a dying target; they are display only.</summary>
    public static void Drops(string poolName, int count, Vector3 targetPosition)
    {
        var at = new Vector3(targetPosition.X, targetPosition.Y + 1f, 0f);
        for (var i = 0; i < count; i++)
        {
            Show(poolName, at);
        }
    }
}
