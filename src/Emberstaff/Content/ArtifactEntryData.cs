namespace Emberstaff.Content;

/// <summary>One deck entry as the designer writes it.</summary>
public sealed class ArtifactEntryData
{
    public string ArtifactName { get; init; } = string.Empty;

    public string ArtifactAtalsName { get; init; } = string.Empty;

    public string ItemName_kor { get; init; } = string.Empty;

    public int ArtifactWeight { get; init; }
}
