using Emberstaff.Platform.Storage;
using Emberstaff.Platform.Texts;

namespace Emberstaff.State;

/// <summary>
/// The type the game keeps under each of its own save keys. A save brought in from outside is refused when one of
/// these keys holds another type: the game would read its default there and the player's value would be lost
/// without a word. Keys not listed here (settings of the game's own services, the coupon mark) are not judged.
/// </summary>
public static class SaveKeyTypes
{
    /// <summary>Skin ids that own a save key ("Unlock" when bought).</summary>
    public static readonly string[] SkinIds = ["Mage", "Knight", "Death", "Oni", "Dog", "DogKing", "Merlin", "GlimVane"];

    private static readonly Dictionary<string, StoreValueKind> Known = Build();

    public static IReadOnlyDictionary<string, StoreValueKind> All => Known;

    /// <summary>The type the game keeps under <paramref name="key"/>; null for a key that is not the game's own.</summary>
    public static StoreValueKind? KindOf(string key) => Known.TryGetValue(key, out var kind) ? kind : null;

    /// <summary>
    /// Whether a value of <paramref name="kind"/> under <paramref name="key"/> is one the game can read.
    /// <paramref name="coinConverted"/> tells whether the store's "630" mark says the coin balance is already text:
    /// before that, "Coin" may still be the older float that the wallet converts once at start.
    /// </summary>
    public static bool Accepts(string key, StoreValueKind kind, bool coinConverted)
    {
        if (KindOf(key) is not { } expected || expected == kind)
        {
            return true;
        }

        return key == SaveKeys.Coin && kind == StoreValueKind.Float && !coinConverted;
    }

    private static Dictionary<string, StoreValueKind> Build()
    {
        var kinds = new Dictionary<string, StoreValueKind>(StringComparer.Ordinal)
        {
            [SaveKeys.Coin] = StoreValueKind.Text,
            [SaveKeys.CoinConverted] = StoreValueKind.Text,
            [SaveKeys.Gem] = StoreValueKind.Int,
            [SaveKeys.CriticalValueLv] = StoreValueKind.Float,
        };

        string[] ints =
        [
            SaveKeys.PlayerAtkLv, SaveKeys.CriticalDamageLv, SaveKeys.AutoAtkLv,
            SaveKeys.MagicMissileLv, SaveKeys.BlueLaserLv, SaveKeys.LightningboltLv, SaveKeys.SunStrikeLv,
            SaveKeys.FireElementalLv, SaveKeys.IceElementalLv, SaveKeys.FoxLv, SaveKeys.MeleeLv, SaveKeys.BoxLv,
            SaveKeys.StavesLv, SaveKeys.EnemyLevel, SaveKeys.StageLevel, SaveKeys.BossIndex, SaveKeys.MapIndex,
            SaveKeys.LastSkinIndex, SaveKeys.RebornCount, SaveKeys.MutePreference, SaveKeys.MusicPreference,
            SaveKeys.Language,
        ];
        foreach (var key in ints.Concat(SaveKeys.AchievementFlags).Concat(SaveKeys.ArtifactNames.Select(a => a + "Lv")))
        {
            kinds.Add(key, StoreValueKind.Int);
        }

        foreach (var key in SkinIds.Concat(SaveKeys.ArtifactNames))
        {
            kinds.Add(key, StoreValueKind.Text);
        }

        return kinds;
    }
}
