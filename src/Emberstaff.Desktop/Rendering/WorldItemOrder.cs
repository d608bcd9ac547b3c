namespace Emberstaff.Desktop.Rendering;

/// <summary>Sorting order first, then tree order, so equal orders draw as the scene lists them.</summary>
internal sealed class WorldItemOrder : IComparer<WorldItem>
{
    public static readonly WorldItemOrder Instance = new();

    public int Compare(WorldItem x, WorldItem y)
    {
        var byOrder = x.Order.CompareTo(y.Order);
        return byOrder != 0 ? byOrder : x.Sequence.CompareTo(y.Sequence);
    }
}
