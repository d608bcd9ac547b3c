namespace Emberstaff.Content;

/// <summary>One pool: its item name (also the name of its template), how many copies to make at start, and the
/// timed return of its copies when nothing else gives them back.</summary>
public sealed class PoolEntryData
{
    public string Name { get; init; } = string.Empty;

    public int Count { get; init; }

    /// <summary>Seconds a shown copy stays out before its template's returner gives it back; none when absent.</summary>
    public float? ReturnAfter { get; init; }

    /// <summary>Stands for one pool per boss kind of the roster, in its order, each with this entry's count.</summary>
    public bool EachBoss { get; init; }
}
