/*
 * Fixes the key texts by which the wallet, the type table and the range checks find values in the
 * save store. A key missing from SaveKeyTypes passes its type check with any kind. The "Lv" ending
 * matters: without given maxima, SaveRanges picks level keys by it.
 */
namespace Emberstaff.State;

/// <summary>Every key the game keeps in the save store, with the texts exactly as stored.</summary>
public static class SaveKeys
{
    public const string Coin = "Coin";
    public const string CoinConverted = "630";
    public const string CoinConvertedMark = "check";
    public const string Gem = "Gem";

    /// <summary>The player's language, among their preferences (0 Korean, 1 English).</summary>
    public const string Language = "settings.language";
    public const string PlayerAtkLv = "PlayerAtkLv";
    public const string CriticalDamageLv = "CriticalDamageLv";
    /// <summary>
    /// Kept as a float, unlike the other levels, so mending it takes the float branch.
    /// </summary>
    public const string CriticalValueLv = "CriticalValueLv";
    public const string AutoAtkLv = "AutoAtkLv";
    public const string MagicMissileLv = "MagicMissileLv";
    public const string BlueLaserLv = "BlueLaserLv";
    public const string LightningboltLv = "LightningboltLv";
    public const string SunStrikeLv = "SunStrikeLv";
    public const string FireElementalLv = "FireElementalLv";
    public const string IceElementalLv = "IceElementalLv";
    public const string FoxLv = "FoxLv";
    public const string MeleeLv = "MeleeLv";
    public const string BoxLv = "BoxLv";
    public const string StavesLv = "StavesLv";
    /// <summary>
    /// Judged against the saved stage: stage 3 allows 21 to 31.
    /// </summary>
    public const string EnemyLevel = "EnemyLevel";
    public const string StageLevel = "StageLevel";
    public const string BossIndex = "BossIndex";
    public const string MapIndex = "MapIndex";
    public const string LastSkinIndex = "LastSkinIndex";
    public const string RebornCount = "RebornCount";
    public const string MutePreference = "MutePreference";
    public const string MusicPreference = "MusicPreference";
    public const string Unlock = "Unlock";
    public const string Get = "Get";

    /// <summary>Where an unreadable coin text is kept so nothing is lost; not a key the game reads.</summary>
    public const string CoinUnreadablePrefix = "Coin.unreadable.";

    /// <summary>
    /// Each name yields two keys: "PlusGoldcape" holds text, "PlusGoldcapeLv" an int. A repeated
    /// name would make the type table's Add throw.
    /// </summary>
    public static readonly string[] ArtifactNames =
    {
        "CriticalDamageArtifact", "BossDamageHelem", "PlusGoldcape", "IceElementalArtifact",
        "FireElementalArtifact", "ThunderBoltArtifact", "SunStrikeArtifact", "BlueLaserArtifact",
    };

    /// <summary>
    /// Stored as ints under these exact names; lacking "Lv", they get no range from the fallback
    /// maxima.
    /// </summary>
    public static readonly string[] AchievementFlags =
    {
        "NewBieMagician", "BasicMagician", "DarkMagician", "FirstMagicMissile", "FirstBlueLaser", "FirstLightningbolt", "FirstSunStrike",
    };
}
