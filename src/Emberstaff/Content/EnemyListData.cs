namespace Emberstaff.Content;

/// <summary>The monster kinds that may appear; their names are the monster holder's list of pool item names.</summary>
public sealed class EnemyListData
{
    public List<MonsterKindData> Monsters { get; init; } = new();

    public IEnumerable<string> Names => Monsters.Select(m => m.Name);

    internal void Validate(string file)
    {
        if (Monsters.Count == 0)
        {
            throw new ContentException($"{file}: \"monsters\" needs at least one monster kind");
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < Monsters.Count; i++)
        {
            Monsters[i].Validate(file, "monster " + i);
            if (!seen.Add(Monsters[i].Name))
            {
                throw new ContentException($"{file}: two monster kinds are named \"{Monsters[i].Name}\"");
            }
        }
    }
}
