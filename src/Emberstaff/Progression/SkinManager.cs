using Emberstaff.Platform.Engine;
using Emberstaff.State;

namespace Emberstaff.Progression;

/// <summary>
/// Skin ownership and the bonuses owned skins give. Ownership alone counts, not which skin is worn; "Merlin" and
/// "GlimVane" are always owned and apply from scene start.
/// </summary>
public sealed class SkinManager : Singleton<SkinManager>
{
    public const string DefaultSkin = "Mage";

    public int GlimVane_Crivalue;

    public int GlimVane_Cridmg;

    public override void Awake()
    {
        if (Store.GetString(DefaultSkin) != SaveKeys.Unlock)
        {
            Store.SetString(DefaultSkin, SaveKeys.Unlock);
        }
    }

    public override void Start()
    {
        SetMerlin();
        SetGlimVane();
    }

    /// <summary>Gold and attack run doubled for the whole scene, and the extra attack starts.</summary>
    public void SetMerlin()
    {
        var buffs = BuffManager.Instance;
        if (buffs != null)
        {
            buffs.CoinBuff = 2;
            buffs.AtkBuff = 2;
        }

        StartCoroutine(AtkSpeedBuff());
    }

    /// <summary>The extra attack: the mage attacks every 0.3 s of game time, for the whole scene, besides its taps.</summary>
    public IEnumerator<Wait> AtkSpeedBuff()
    {
        while (true)
        {
            Battle.MageController.Instance?.Attack();
            yield return Wait.Seconds(0.3);
        }
    }

    public void SetGlimVane()
    {
        GlimVane_Crivalue = 20;
        GlimVane_Cridmg = 3;
    }

    public bool IsOwned(string skinId) => Store.GetString(skinId) == SaveKeys.Unlock;

    /// <summary>"Merlin" and "GlimVane" belong to every player without a saved key.</summary>
    public static bool IsAlwaysOwned(string skinId) => skinId is "Merlin" or "GlimVane";

    /// <summary>20 % off the attack upgrade's price while "Knight" is owned.</summary>
    public float SetKnight() => IsOwned("Knight") ? 0.2f : 0f;

    public float GetSkinAtkPoint()
    {
        var point = 0f;
        if (IsOwned("Death"))
        {
            point += 0.05f;
        }

        if (IsOwned("Oni"))
        {
            point += 0.05f;
        }

        if (IsOwned("DogKing"))
        {
            point += 0.05f;
        }

        return point;
    }

    public float GetSkinGoldPoint() => IsOwned("Dog") ? 0.05f : 0f;
}
