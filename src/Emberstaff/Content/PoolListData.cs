/*
 * Holds the battle's pool list and makes it complete and consistent in Validate. That method first
 * rewrites the list in place, turning each boss placeholder into real pools, then checks every
 * entry alone, and last compares the list with the names the battle needs. The first breach
 * throws, naming the file and the pool. The monster and boss names come from lists that
 * ContentData validates before this one.
 */
using Emberstaff.Battle;

namespace Emberstaff.Content;

/// <summary>Every pool of the battle in the order the pool manager makes them.</summary>
public sealed class PoolListData
{
    public List<PoolEntryData> Pools { get; init; } = new();

    /// <summary>
    /// Puts one pool per boss kind where an <see cref="PoolEntryData.EachBoss"/> entry stands, then checks that every
    /// pool the battle takes from is there once, and that each pool's copies come back one way only.
    /// </summary>
    internal void Validate(string file, IEnumerable<string> monsterKinds, IReadOnlyList<string> bossKinds)
    {
        // Walks backwards because a replacement changes the list's length: with three bosses, an
        // entry at 2 becomes 2 to 4 and the walk goes on at 1, whose index has not moved.
        for (var i = Pools.Count - 1; i >= 0; i--)
        {
            if (Pools[i] is { EachBoss: true } each)
            {
                if (!string.IsNullOrEmpty(each.Name) || each.ReturnAfter != null)
                {
                    throw new ContentException($"{file}: pool {i} stands for every boss: it takes a \"count\" only");
                }

                Pools.RemoveAt(i);
                Pools.InsertRange(i, bossKinds.Select(b => new PoolEntryData { Name = b, Count = each.Count }));
            }
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < Pools.Count; i++)
        {
            var p = Pools[i];
            if (string.IsNullOrWhiteSpace(p.Name))
            {
                throw new ContentException($"{file}: pool {i} has no \"name\"");
            }

            // A boss listed by name beside a placeholder fails here too, since the placeholder has
            // already put in a pool of that name.
            if (!seen.Add(p.Name))
            {
                throw new ContentException($"{file}: two pools are named \"{p.Name}\"");
            }

            if (p.Count < 0)
            {
                throw new ContentException($"{file}: pool \"{p.Name}\" has a negative \"count\" ({p.Count})");
            }

            if (p.ReturnAfter is { } delay && !(delay > 0f && float.IsFinite(delay)))
            {
                throw new ContentException($"{file}: pool \"{p.Name}\" needs a \"returnAfter\" above 0 seconds (found {delay})");
            }
        }

        // Only a missing name fails here; a further pool outside these three lists is allowed.
        foreach (var name in PoolNames.Fixed.Concat(monsterKinds).Concat(bossKinds))
        {
            if (!seen.Contains(name))
            {
                throw new ContentException($"{file}: the pool \"{name}\" is missing");
            }
        }

        var monsters = new HashSet<string>(monsterKinds, StringComparer.Ordinal);
        var bosses = new HashSet<string>(bossKinds, StringComparer.Ordinal);
        foreach (var p in Pools)
        {
            if (p.ReturnAfter == null && Array.IndexOf(PoolNames.ReturnedByTimer, p.Name) >= 0)
            {
                throw new ContentException($"{file}: pool \"{p.Name}\" needs \"returnAfter\": nothing else gives its copies back");
            }

            // Bosses and monsters count as returned by their owner without being in the fixed
            // list, so a new kind needs no change there.
            var ownerReturns = Array.IndexOf(PoolNames.ReturnedByOwner, p.Name) >= 0 || bosses.Contains(p.Name) || monsters.Contains(p.Name);
            if (p.ReturnAfter != null && ownerReturns)
            {
                throw new ContentException($"{file}: pool \"{p.Name}\" must not have \"returnAfter\": its copies give themselves back when their run ends");
            }
        }
    }
}
