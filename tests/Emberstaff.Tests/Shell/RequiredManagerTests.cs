/*
 * Builds one feature at a time in an otherwise empty scene and checks that a missing manager stops
 * it while it is being built, with a logged error naming both. The theory data gives pairs of
 * names, and a table of delegates turns the first name into the generic AddComponent call that a
 * string cannot make. A name in the data therefore needs a key in the table.
 */
using Emberstaff.Content.Scene.Features;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;
using Emberstaff.Tests.Platform;

namespace Emberstaff.Tests.Shell;

public sealed class RequiredManagerTests
{
    // each feature alone in an empty scene, with the first manager it takes and cannot work without
    public static TheoryData<string, string> Features => new()
    {
        { nameof(MuteIndicator), nameof(SoundManager) },
        { nameof(Hotkeys), nameof(SoundManager) },
        { nameof(AwayReport), nameof(PlayerScreens) },
        { nameof(PlayerScreens), nameof(UIManager) },
        { nameof(ServiceScreens), nameof(UIManager) },
    };

    private static readonly Dictionary<string, Action<SceneObject>> Add = new()
    {
        [nameof(MuteIndicator)] = o => o.AddComponent<MuteIndicator>(),
        [nameof(Hotkeys)] = o => o.AddComponent<Hotkeys>(),
        [nameof(AwayReport)] = o => o.AddComponent<AwayReport>(),
        [nameof(PlayerScreens)] = o => o.AddComponent<PlayerScreens>(),
        [nameof(ServiceScreens)] = o => o.AddComponent<ServiceScreens>(),
    };

    [Theory]
    [MemberData(nameof(Features))]
    public void A_feature_built_without_a_manager_it_needs_fails_at_build_naming_both(string feature, string manager)
    {
        using var world = new TestWorld();
        world.Load(ctx => Add[feature](ctx.CreateObject(feature)));

        // First takes the earliest lifecycle error and throws if there is none, so a build that
        // goes through silently fails here too. The space after the feature name below keeps a
        // longer name from matching.
        var first = world.LogLines.Lines.First(l => l.Level == LogLevel.Error && l.Target == "lifecycle");
        Assert.StartsWith($"Awake of {feature} ", first.Message, StringComparison.Ordinal);
        Assert.Contains($"{feature} needs a {manager} in the scene", first.Message, StringComparison.Ordinal);
    }
}
