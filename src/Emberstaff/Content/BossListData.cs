namespace Emberstaff.Content;

/// <summary>
/// The boss roster, in boss index order: the one list of the boss kinds. The pools, the cycle of the boss index and
/// its largest saved value all follow its length.
/// </summary>
public sealed class BossListData
{
    public List<BossKindData> Bosses { get; init; } = new();

    /// <summary>The kinds' pool item names by boss index.</summary>
    public IReadOnlyList<string> Names => Bosses.Select(b => b.Name).ToList();

    internal void Validate(string file)
    {
        if (Bosses.Count == 0)
        {
            throw new ContentException($"{file}: \"bosses\" needs at least one kind");
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < Bosses.Count; i++)
        {
            Bosses[i].ValidateBoss(file, "boss " + i);
            if (!seen.Add(Bosses[i].Name))
            {
                throw new ContentException($"{file}: two bosses are named \"{Bosses[i].Name}\"");
            }
        }
    }
}
