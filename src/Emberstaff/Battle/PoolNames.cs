namespace Emberstaff.Battle;

/// <summary>The pool item names of the battle, exactly as the pools and their copies bear them; the monster and boss
/// kinds are named by enemies.json and bosses.json.</summary>
public static class PoolNames
{
    public const string Coin = "Coin";
    public const string Gem = "Gem";
    public const string PopUpText = "PopUpText";
    public const string FireBallImapct = "FireBallImapct";
    public const string NormalAuraBulletImpact = "NormalAuraBulletImpact";
    public const string FireBall = "FireBall";
    public const string NormalAuraBullet = "NormalAuraBullet";
    public const string ExpertBullet = "ExpertBullet";
    public const string ExpertEff = "ExpertEff";
    public const string BookBuff = "BookBuff";
    public const string BlueBuff = "BlueBuff";
    public const string MagicMissile = "MagicMissile";
    public const string BlueLaser_x3 = "BlueLaser_x3";
    public const string Lightningbolt = "Lightningbolt";
    public const string SunStrike = "SunStrike";
    public const string FireElementalBullet = "FireElementalBullet";
    public const string IceElementalBullet = "IceElementalBullet";
    public const string MeleeBullet = "MeleeBullet";
    public const string BoxBullet = "BoxBullet";
    public const string BloodBuff = "BloodBuff";
    public const string ChestBox = "ChestBox";
    public const string Fade = "Fade";

    /// <summary>Pools whose copies nothing gives back by name: their templates must carry a timed returner.</summary>
    public static readonly string[] ReturnedByTimer =
    {
        PopUpText, FireBallImapct, NormalAuraBulletImpact, FireBall, NormalAuraBullet, ExpertBullet, ExpertEff, BookBuff, BlueBuff, BloodBuff,
    };

    /// <summary>Pools whose copies give themselves back (or are given back) when their run ends: a timer would cut it short.</summary>
    public static readonly string[] ReturnedByOwner =
    {
        Coin, Gem, MagicMissile, BlueLaser_x3, Lightningbolt, SunStrike, ChestBox, Fade,
    };

    /// <summary>Every fixed pool name besides the monster and boss kinds (those come from their content lists).</summary>
    public static readonly string[] Fixed =
    {
        Coin, Gem, PopUpText, FireBallImapct, NormalAuraBulletImpact, FireBall, NormalAuraBullet, ExpertBullet, ExpertEff, BookBuff,
        BlueBuff, MagicMissile, BlueLaser_x3, Lightningbolt, SunStrike, FireElementalBullet, IceElementalBullet, MeleeBullet, BoxBullet,
        BloodBuff, ChestBox, Fade,
    };
}
