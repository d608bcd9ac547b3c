namespace Emberstaff.Layers;

/// <summary>
/// The library's layers from the bottom. A folder may use the folders of its own layer and of the layers below,
/// never one above: the engine knows no game, the save and launch settings plumbing knows no rules, the rules know
/// neither their scene builders nor the hosts that run them, and nothing but the autoplayer knows the autoplayer.
/// </summary>
public static class LayerOrder
{
    public static readonly IReadOnlyList<(string Name, string[] Folders)> Layers =
    [
        ("the engine", ["Platform"]),
        ("saves and launch settings", ["Saves", "Launch"]),
        ("the game's subsystems", ["State", "Battle", "Pets", "Panels", "Progression", "Shell", "Services"]),
        ("content", ["Content"]),
        ("hosting", ["Hosting"]),
        ("the autoplayer", ["Autoplayer"]),
    ];

    /// <summary>The layer's index from the bottom, or -1 for a folder no layer names.</summary>
    public static int LevelOf(string folder)
    {
        for (var i = 0; i < Layers.Count; i++)
        {
            if (Layers[i].Folders.Contains(folder))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Folders of the library that no layer names.</summary>
    public static IEnumerable<string> Unplaced(ReferenceMap map) => map.Folders.Where(f => LevelOf(f) < 0);

    /// <summary>Every reference that goes up, one line each, naming the file and what it uses.</summary>
    public static IEnumerable<string> Violations(ReferenceMap map) =>
        from r in map.References
        let user = LevelOf(r.FromFolder)
        let used = LevelOf(r.ToFolder)
        where user >= 0 && used > user
        select $"{r.File} uses {r.UsedType}: {r.FromFolder} ({Layers[user].Name}) may not use {r.ToFolder} ({Layers[used].Name}), which is above it";

    /// <summary>
    /// The code that makes our own features and hands them to the scene: the scene builders and the hosts. Nothing
    /// else outside the feature folders should know them.
    /// </summary>
    public static readonly string[] FeatureBuilders = ["src/Emberstaff/Content/Scene/", "src/Emberstaff/Hosting/"];

    /// <summary>Every use of our own features (the <c>Features</c> folders) from code that neither is one nor builds one.</summary>
    public static IEnumerable<FeatureUse> FeatureLeaks(ReferenceMap map) =>
        map.FeatureUses.Where(u => !FeatureBuilders.Any(b => u.File.StartsWith(b, StringComparison.Ordinal)));

    public static string Describe(FeatureUse use) =>
        $"{use.File} uses {use.UsedType} ({use.UsedFile}): only our own feature folders and their builders may use it";
}
