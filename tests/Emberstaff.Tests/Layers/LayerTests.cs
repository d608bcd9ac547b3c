/*
 * Guards the structure of the source tree rather than the behaviour of the game. One ReferenceMap
 * of the library is built for the class, and LayerOrder derives from it the upward references, the
 * folders without a layer and the uses of feature types. Most tests expect such a list to be
 * empty; the feature check compares it with KnownLeaks in both directions. The namespace test
 * reads the files directly, and the last test adds faulty sources to a second map to prove that
 * the checks do report them.
 */
using Emberstaff.Layers;

namespace Emberstaff.Tests.Layers;

/// <summary>Keeps the library's layers one-way (see <see cref="LayerOrder"/>); `dotnet run --project tools/Emberstaff.Layers` prints the counts.</summary>
public sealed class LayerTests
{
    /// <summary>
    /// Static fields are initialised in textual order, so Source must stay above Map, which reads
    /// it. Being static, the map is built once, although xUnit creates a new instance of the class
    /// for each test.
    /// </summary>
    private static readonly string Source = ReferenceMap.LibrarySource(AppContext.BaseDirectory);
    private static readonly ReferenceMap Map = new(Source);

    // The rules' present uses of our own features: each goes when the rules tell that feature by an event and
    // its builder hands it what it needs. A new one fails the check below; so does one that has gone and is still listed.
    private static readonly (string File, string Type)[] KnownLeaks =
    [
        ("Autoplayer/PanelBuyer.cs", "Panels.Features.BuyAmount"),
        ("Battle/BossTimerController.cs", "Shell.Features.Palette"),
        ("Battle/PanelRefresh.cs", "Shell.Features.ICoinPanel"),
        ("Battle/PopUptextController.cs", "Shell.Features.Palette"),
        ("Battle/PopUptextController.cs", "Shell.Features.IAmountView"),
        ("Panels/PanelKit.cs", "Panels.Features.BuyRow"),
        ("Panels/PanelKit.cs", "Shell.Features.Palette"),
        ("Panels/PlayerUpgradeManager.cs", "Shell.Features.IAmountView"),
        ("Panels/PlayerUpgradeManager.cs", "Shell.Features.ICoinPanel"),
        ("Panels/SpellManager.cs", "Shell.Features.IAmountView"),
        ("Panels/SpellManager.cs", "Shell.Features.ICoinPanel"),
        ("Panels/UIPetManager.cs", "Shell.Features.IAmountView"),
        ("Panels/UIPetManager.cs", "Shell.Features.ICoinPanel"),
        ("Panels/UIPetManager.cs", "Shell.Features.Palette"),
        ("Panels/UIStavesManager.cs", "Shell.Features.IAmountView"),
        ("Panels/UIStavesManager.cs", "Shell.Features.ICoinPanel"),
        ("Panels/UIStavesManager.cs", "Shell.Features.Palette"),
        ("Progression/ArtifactManager.cs", "Shell.Features.ICoinPanel"),
        ("Progression/ArtifactManager.cs", "Shell.Features.Palette"),
        ("Progression/ArtifactPopUpController.cs", "Shell.Features.IAmountView"),
        ("Progression/ArtifactPopUpController.cs", "Shell.Features.Palette"),
        ("Progression/RebornPopUp.cs", "Shell.Features.BackupScheduler"),
        ("Progression/SkinBtnController.cs", "Shell.Features.IAmountView"),
        ("Progression/SkinBtnController.cs", "Shell.Features.Palette"),
        ("Services/FCM.cs", "Services.Features.PushLedger"),
        ("Shell/FCMPopUp.cs", "Shell.Features.IAmountView"),
        ("Shell/ShopPopUpController.cs", "Shell.Features.CouponHash"),
        ("Shell/ShopPopUpController.cs", "Shell.Features.IAmountView"),
        ("Shell/SoundManager.cs", "Shell.Features.PlayerPreferences"),
        ("Shell/UIManager.cs", "Shell.Features.IAmountView"),
        ("Shell/UIManager.cs", "Shell.Features.NumberStyle"),
        ("Shell/UIManager.cs", "Shell.Features.PlayerScreens"),
        ("Shell/UIManager.cs", "Shell.Features.PlayerPreferences"),
    ];

    [Fact]
    public void The_compiler_binds_every_name_of_the_library()
    {
        // a name it cannot bind is a reference the check cannot see
        Assert.Empty(Map.Errors);
    }

    [Fact]
    public void No_folder_of_the_library_uses_a_layer_above_its_own()
    {
        // The violations are gathered into a list so that a failure prints them together, one per
        // line, instead of stopping at the first.
        var upward = LayerOrder.Violations(Map).ToList();
        Assert.True(upward.Count == 0, "References that go up a layer:\n" + string.Join("\n", upward));
    }

    [Fact]
    public void Every_folder_belongs_to_a_layer_and_the_map_sees_the_known_cycle()
    {
        Assert.Empty(LayerOrder.Unplaced(Map));

        // the map must actually read method bodies: the rules' managers call each other both ways
        var counts = Map.Counts();
        Assert.True(counts.ContainsKey(("State", "Shell")) && counts.ContainsKey(("Shell", "State")), Map.Matrix());
        // An empty or shallow map would let the other checks pass with nothing to look at, so one
        // reference known to exist is looked up by file and type.
        Assert.Contains(Map.References, r => r.File.EndsWith("Hosting/GameSession.cs", StringComparison.Ordinal) && r.UsedType == "Emberstaff.Saves.SaveKeeper");
    }

    [Fact]
    public void Every_file_of_the_library_and_the_window_declares_its_folder_as_its_namespace()
    {
        // a namespace that says another folder sends a reader to the wrong place (the check above goes by path)
        var wrong = new List<string>();
        // Each source folder is paired with the namespace its top level must declare; the window's
        // project is reached as a sibling of the library's folder.
        foreach (var (folder, root) in new[] { (Source, "Emberstaff"), (Path.Combine(Source, "..", "Emberstaff.Desktop"), "Emberstaff.Desktop") })
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(folder, file).Replace('\\', '/');
                if (ReferenceMap.FolderOfPath(relative) is "bin" or "obj")
                {
                    continue;
                }

                // With Multiline, ^ matches at the start of a line, so the first unindented
                // namespace declaration is taken, whether it ends in a semicolon or opens a block.
                // A file without one is reported too.
                var declared = System.Text.RegularExpressions.Regex.Match(File.ReadAllText(file), @"^namespace\s+([\w.]+)", System.Text.RegularExpressions.RegexOptions.Multiline);
                // Shell/Features/Palette.cs gives the folders Shell and Features, hence
                // Emberstaff.Shell.Features. A file at the top has an empty folder path, which
                // yields no segments and leaves the bare root. Both separators are split on
                // because GetDirectoryName may return backslashes on Windows.
                var expected = root + string.Concat(Path.GetDirectoryName(relative)!.Split(['/', '\\'], StringSplitOptions.RemoveEmptyEntries).Select(d => "." + d));
                if (!declared.Success || declared.Groups[1].Value != expected)
                {
                    wrong.Add($"{root}/{relative}: {(declared.Success ? declared.Groups[1].Value : "no namespace")}, its folder says {expected}");
                }
            }
        }

        Assert.True(wrong.Count == 0, "Namespaces that do not match their folder:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void Only_our_features_and_their_builders_use_our_features_beyond_the_known_uses()
    {
        var found = LayerOrder.FeatureLeaks(Map)
            .Select(u => (File: u.File["src/Emberstaff/".Length..], Type: u.UsedType["Emberstaff.".Length..]))
            .Distinct()
            .ToHashSet();
        var known = KnownLeaks.ToHashSet();
        var added = found.Except(known).Select(u => $"{u.File} uses {u.Type}").ToList();
        // The reverse difference finds listed pairs that no longer occur. Left in the list, such
        // an entry would let the same use return unnoticed.
        var gone = known.Except(found).Select(u => $"{u.File} uses {u.Type}").ToList();
        Assert.True(added.Count == 0, "New uses of our own features from the rules:\n" + string.Join("\n", added));
        Assert.True(gone.Count == 0, "Gone, so take them off the known list:\n" + string.Join("\n", gone));
    }

    [Fact]
    public void A_planted_constant_nameof_attribute_type_and_feature_use_are_each_reported_by_file()
    {
        // placed by path: the file sits in Platform/ though it claims the Battle namespace, where every name it uses would be at home
        const string engine = """
            namespace Emberstaff.Battle;

            [Emberstaff.Shell.PlantedMarkAttribute]
            internal static class PlantedInTheEngine
            {
                public const string Name = PoolNames.Coin;
                public static readonly string Mage = nameof(MageController);
                public static Emberstaff.State.LevelManager? Levels;
            }
            """;
        // This file serves twice: it declares the attribute that the engine file wears, and it
        // reaches from Shell into a feature, which the last assertion looks for.
        const string rule = """
            namespace Emberstaff.Shell;

            [System.AttributeUsage(System.AttributeTargets.Class)]
            internal sealed class PlantedMarkAttribute : System.Attribute
            {
                public static long Kills => Emberstaff.Shell.Features.GameStatistics.Instance?.Kills ?? 0;
            }
            """;
        // The planted files are compiled together with the real sources, under paths relative to
        // the library's folder. The shared Map is not involved, so the other tests do not see
        // them.
        var planted = new ReferenceMap(Source, [("Platform/PlantedInTheEngine.cs", engine), ("Shell/PlantedMarkAttribute.cs", rule)]);

        // The planted code must bind completely first; an unbound name would be missing from the
        // map, and the assertions below would then fail for the wrong reason.
        Assert.Empty(planted.Errors);
        var upward = LayerOrder.Violations(planted).Where(l => l.StartsWith("src/Emberstaff/Platform/PlantedInTheEngine.cs ", StringComparison.Ordinal)).ToList();
        // These are the four ways of use in the engine file: a constant, a nameof, a field's type
        // and an attribute. The compiler replaces the first two with plain strings, so only a map
        // made from source can see them.
        foreach (var used in new[] { "Emberstaff.Battle.PoolNames", "Emberstaff.Battle.MageController", "Emberstaff.State.LevelManager", "Emberstaff.Shell.PlantedMarkAttribute" })
        {
            Assert.Contains(upward, l => l.Contains(" uses " + used + ": Platform (the engine) may not use ", StringComparison.Ordinal));
        }

        Assert.Contains(LayerOrder.FeatureLeaks(planted), u => u.File == "src/Emberstaff/Shell/PlantedMarkAttribute.cs" && u.UsedType == "Emberstaff.Shell.Features.GameStatistics");
    }
}
