namespace Emberstaff.Desktop.Rendering;

/// <summary>Sorting order first, then tree order, so equal orders draw as the scene lists them.</summary>
internal static class WorldItemOrder
{
    // one delegate for the whole run: sorting with an IComparer would make a new one every frame
    public static readonly Comparison<WorldItem> Comparison = Compare;

    public static int Compare(WorldItem x, WorldItem y)
    {
        var byOrder = x.Order.CompareTo(y.Order);
        return byOrder != 0 ? byOrder : x.Sequence.CompareTo(y.Sequence);
    }
}
