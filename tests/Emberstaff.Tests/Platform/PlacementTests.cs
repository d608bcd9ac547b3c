/*
 * Checks how world positions and scales follow from a chain of three objects, and that they
 * survive a change of parent. Tree builds the chain with uneven and negative scales, so a level
 * that is skipped or applied in the wrong order changes the result. One test reads the composed
 * values, the other writes a world position and then moves the leaf under another parent.
 */
using System.Numerics;
using Emberstaff.Platform.Engine;

namespace Emberstaff.Tests.Platform;

public sealed class PlacementTests
{
    // three levels with offsets and uneven, one negative, scales: every level's scale reaches the leaf
    private static (SceneObject Root, SceneObject Middle, SceneObject Leaf) Tree(TestWorld world)
    {
        SceneObject? root = null, middle = null, leaf = null;
        world.Load(ctx =>
        {
            root = ctx.CreateObject("Root");
            root.LocalPosition = new Vector3(10f, -4f, 0f);
            root.LocalScale = new Vector3(2f, 0.5f, 1f);
            middle = ctx.CreateObject("Middle", root);
            middle.LocalPosition = new Vector3(3f, 8f, 0f);
            middle.LocalScale = new Vector3(-1.5f, 3f, 1f);
            leaf = ctx.CreateObject("Leaf", middle);
            leaf.LocalPosition = new Vector3(0.25f, -2f, 1f);
        });
        return (root!, middle!, leaf!);
    }

    [Fact]
    public void World_placement_composes_every_parents_offset_and_scale()
    {
        using var world = new TestWorld();
        var (_, middle, leaf) = Tree(world);

        // middle: (10 + 2·3, -4 + 0.5·8); leaf: middle + (2·-1.5·0.25, 0.5·3·-2), scale (-3, 1.5)
        Assert.Equal(new Vector3(16f, 0f, 0f), middle.Position);
        // Each number here has an exact binary form, so the comparison needs no tolerance.
        Assert.Equal(new Vector3(15.25f, -3f, 1f), leaf.Position);
        Assert.Equal(new Vector3(-3f, 1.5f, 1f), leaf.LossyScale);
        // The combined call has to agree with the two separate properties.
        leaf.GetWorld(out var position, out var scale);
        Assert.Equal(leaf.Position, position);
        Assert.Equal(leaf.LossyScale, scale);
    }

    [Fact]
    public void Setting_a_world_position_or_a_parent_keeps_where_the_object_is()
    {
        using var world = new TestWorld();
        var (root, _, leaf) = Tree(world);

        // Setting a world position has to undo the parents' offset and scale: x = 1 under Middle,
        // at 16 with scale -3, is a local x of (1 - 16) / -3 = 5.
        leaf.Position = new Vector3(1f, 2f, 3f);
        Assert.Equal(new Vector3(1f, 2f, 3f), leaf.Position);

        // Leaving Middle changes the local values so that the world ones can stay: under Root the
        // local x becomes (1 - 10) / 2 = -4.5 and the local x scale -3 / 2 = -1.5.
        leaf.SetParent(root);
        Assert.Equal(new Vector3(1f, 2f, 3f), leaf.Position);
        Assert.Equal(new Vector3(-3f, 1.5f, 1f), leaf.LossyScale);
    }
}
