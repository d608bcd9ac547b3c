using Emberstaff.Layers;

namespace Emberstaff.Tests.Layers;

/// <summary>Keeps the library's layers one-way (see <see cref="LayerOrder"/>); `dotnet run --project tools/Emberstaff.Layers` prints the counts.</summary>
public sealed class LayerTests
{
    private static readonly ReferenceMap Map = new(typeof(Emberstaff.Platform.GameContext).Assembly);

    [Fact]
    public void No_folder_of_the_library_uses_a_layer_above_its_own()
    {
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
        Assert.Contains(Map.References, r => r.File.EndsWith("Hosting/GameSession.cs", StringComparison.Ordinal) && r.UsedType == "Emberstaff.Saves.SaveKeeper");
    }
}
