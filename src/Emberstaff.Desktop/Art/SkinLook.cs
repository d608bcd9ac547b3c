/*
 * Maps a skin to the set of colours it is painted with. For parses the hex strings and builds a
 * new record on each call, so nothing is cached or shared between callers. Cape is the one
 * optional colour: it is null for skins without a cape entry, and code that reads it has to handle
 * that.
 */
namespace Emberstaff.Desktop.Art;

/// <summary>The palette of one skin.</summary>
internal sealed record SkinLook(Rgba Robe, Rgba Trim, Rgba Belt, Rgba Boots, Rgba Skin, Rgba Hair, Rgba Hat, Rgba Eyes, Rgba? Cape)
{
    /// <summary>
    /// Arguments follow the record's parameter order, and as nearly all have the same type, two
    /// swapped colours would still compile. The last arm serves GlimVane and also any value without
    /// an arm of its own, so a newly added skin silently gets that palette until it is given one.
    /// </summary>
    public static SkinLook For(SkinKind kind) => kind switch
    {
        SkinKind.Mage => new(Rgba.Hex("#3f6fe0"), Rgba.Hex("#ffd166"), Rgba.Hex("#6b3f2a"), Rgba.Hex("#5a3a2a"), Rgba.Hex("#ffd9b8"), Rgba.Hex("#8a5432"), Rgba.Hex("#3057c8"), Rgba.Hex("#3a7bd5"), null),
        SkinKind.Knight => new(Rgba.Hex("#b8c6d8"), Rgba.Hex("#f2c04e"), Rgba.Hex("#6b3f2a"), Rgba.Hex("#6b778a"), Rgba.Hex("#ffd9b8"), Rgba.Hex("#6b4a2a"), Rgba.Hex("#c3cfe0"), Rgba.Hex("#3a8a4f"), Rgba.Hex("#c8303f")),
        SkinKind.Death => new(Rgba.Hex("#352a4f"), Rgba.Hex("#8b6cc9"), Rgba.Hex("#1b1426"), Rgba.Hex("#1b1426"), Rgba.Hex("#e6e0f0"), Rgba.Hex("#1b1426"), Rgba.Hex("#2c2342"), Rgba.Hex("#5ff0ff"), null),
        SkinKind.Oni => new(Rgba.Hex("#2d2f5a"), Rgba.Hex("#e0404f"), Rgba.Hex("#e0404f"), Rgba.Hex("#1b1426"), Rgba.Hex("#e2463f"), Rgba.Hex("#1e1a26"), Rgba.Hex("#e0404f"), Rgba.Hex("#ffe14d"), null),
        SkinKind.Dog => new(Rgba.Hex("#3fae63"), Rgba.Hex("#ffd166"), Rgba.Hex("#7a4a2a"), Rgba.Hex("#6b3f2a"), Rgba.Hex("#e9b27a"), Rgba.Hex("#8a5432"), Rgba.Hex("#2f8f4f"), Rgba.Hex("#4a2a1a"), null),
        SkinKind.DogKing => new(Rgba.Hex("#7b3fc4"), Rgba.Hex("#ffd166"), Rgba.Hex("#ffc83a"), Rgba.Hex("#4a2a3a"), Rgba.Hex("#f6ecd8"), Rgba.Hex("#d9a46a"), Rgba.Hex("#ffc83a"), Rgba.Hex("#4a2a1a"), Rgba.Hex("#d1344a")),
        SkinKind.Merlin => new(Rgba.Hex("#7c4ad6"), Rgba.Hex("#ffd166"), Rgba.Hex("#4a2a6a"), Rgba.Hex("#4a2a3a"), Rgba.Hex("#f6cfb0"), Rgba.Hex("#e8e8f0"), Rgba.Hex("#6a3bc4"), Rgba.Hex("#4a7bd5"), null),
        _ => new(Rgba.Hex("#e8eef8"), Rgba.Hex("#f6c453"), Rgba.Hex("#c9a040"), Rgba.Hex("#9aa8c9"), Rgba.Hex("#ffe4cc"), Rgba.Hex("#f4e7b8"), Rgba.Hex("#f6c453"), Rgba.Hex("#2fc6e8"), Rgba.Hex("#f3cf6a")),
    };
}
