using Emberstaff.Battle;

namespace Emberstaff.Content;

/// <summary>The ten boss kinds in boss index order, each with its picture, size, contact box and hit tint.</summary>
public sealed class BossListData
{
    public List<MonsterKindData> Bosses { get; init; } = new();

    internal void Validate(string file)
    {
        if (Bosses.Count != PoolNames.Bosses.Length)
        {
            throw new ContentException($"{file}: \"bosses\" needs exactly {PoolNames.Bosses.Length} kinds (found {Bosses.Count})");
        }

        for (var i = 0; i < Bosses.Count; i++)
        {
            Bosses[i].Validate(file, "boss " + i);
            if (Bosses[i].Name != PoolNames.Bosses[i])
            {
                throw new ContentException($"{file}: boss {i} must be \"{PoolNames.Bosses[i]}\" (found \"{Bosses[i].Name}\")");
            }
        }
    }
}
