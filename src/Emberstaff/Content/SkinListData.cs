using Emberstaff.Progression;

namespace Emberstaff.Content;

/// <summary>
/// The skin buttons, one per skin of the mage and in the mage's own order: a button's place in the list is the
/// index of the skin object it puts on, so the list must follow that order exactly.
/// </summary>
public sealed class SkinListData
{
    /// <summary>The mage's skin objects by index, as the battle makes them; the skin buttons follow it.</summary>
    public static IReadOnlyList<string> MageOrder => Scene.BattleBuilder.SkinIds;

    public List<SkinEntryData> Skins { get; init; } = new();

    internal void Validate(string file)
    {
        var ids = Skins.Select(s => s.SkinId).ToArray();
        if (!ids.SequenceEqual(MageOrder, StringComparer.Ordinal))
        {
            throw new ContentException($"{file}: \"skins\" must list the skins in the mage's order {string.Join(", ", MageOrder)} (found {string.Join(", ", ids)})");
        }

        for (var i = 0; i < Skins.Count; i++)
        {
            var s = Skins[i];
            var where = $"{file}: skins[{i}] \"{s.SkinId}\"";
            if (string.IsNullOrWhiteSpace(s.Name))
            {
                throw new ContentException($"{where}: \"name\" is empty");
            }

            if (s.RebornCount < 0)
            {
                throw new ContentException($"{where}: \"rebornCount\" must be 0 or more (found {s.RebornCount})");
            }

            var free = s.SkinId == SkinManager.DefaultSkin || SkinManager.IsAlwaysOwned(s.SkinId);
            if (free && (s.NeedGem != 0 || s.RebornCount != 0))
            {
                throw new ContentException($"{where}: the skin is owned from the start, so \"needGem\" and \"rebornCount\" must be 0");
            }

            if (!free && s.NeedGem < 1)
            {
                throw new ContentException($"{where}: \"needGem\" must be at least 1 (found {s.NeedGem})");
            }
        }
    }
}
