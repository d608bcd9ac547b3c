namespace Emberstaff.Content;

/// <summary>One skin button as the designer writes it: the skin, its name and bonus line, its gem price and the reborns it waits for.</summary>
public sealed class SkinEntryData
{
    public string SkinId { get; init; } = string.Empty;

    public string Name { get; init; } = string.Empty;

    public string Bonus { get; init; } = string.Empty;

    public int NeedGem { get; init; }

    public int RebornCount { get; init; }
}
