/*
 * Checks when the engine reports that two boxes have begun to touch, and that a body rises and
 * falls. Make loads a world with a target that counts its contact begins and a tagged bullet whose
 * box overlaps it. The tests then change the bullet inside world.Run, advance frames so that
 * contacts are worked out again, and compare the count. Make hands over an open world, so its
 * caller has to dispose it.
 */
using System.Numerics;
using Emberstaff.Platform.Engine;

namespace Emberstaff.Tests.Platform;

public sealed class ContactTests
{
    private sealed class Counter : Behaviour, IContactHandler
    {
        public int Begins;

        public void OnContactBegin(BoxCollider other) => Begins++;
    }

    private static (TestWorld World, Counter Target, BoxCollider Box, SceneObject Bullet) Make()
    {
        var world = new TestWorld();
        Counter? target = null;
        BoxCollider? box = null;
        SceneObject? bullet = null;
        world.Load(ctx =>
        {
            var t = ctx.CreateObject("Target");
            t.AddComponent<BoxCollider>();
            target = t.AddComponent<Counter>();
            bullet = ctx.CreateObject("Bullet");
            bullet.Tag = "Bullet";
            // The boxes keep their default size, and the tests need that size to overlap at a
            // distance of half a unit.
            bullet.LocalPosition = new Vector3(0.5f, 0, 0);
            box = bullet.AddComponent<BoxCollider>();
        });
        return (world, target!, box!, bullet!);
    }

    [Fact]
    public void Overlap_begins_once_while_it_lasts()
    {
        var (world, target, _, _) = Make();
        using (world)
        {
            world.Frames(10);
            Assert.Equal(1, target.Begins);
        }
    }

    [Fact]
    public void Switching_a_box_off_and_on_in_one_step_begins_again_next_step()
    {
        var (world, target, box, _) = Make();
        using (world)
        {
            world.Frames(1);
            // The first frame gives one begin and each of the ten rounds gives one more, hence 11.
            // Both writes fall between two steps, so no step sees the box off; switching it off
            // must itself forget the contact.
            for (var i = 0; i < 10; i++)
            {
                world.Run(() =>
                {
                    box.Enabled = false;
                    box.Enabled = true;
                });
                world.Frames(1);
            }

            Assert.Equal(11, target.Begins);
        }
    }

    [Fact]
    public void A_hidden_object_ends_its_contacts_and_moving_apart_allows_a_new_begin()
    {
        var (world, target, _, bullet) = Make();
        using (world)
        {
            world.Frames(1);
            world.Run(() => bullet.SetActive(false));
            world.Frames(1);
            world.Run(() => bullet.SetActive(true));
            world.Frames(1);
            world.Run(() => bullet.Position = new Vector3(5, 0, 0));
            world.Frames(1);
            world.Run(() => bullet.Position = Vector3.Zero);
            world.Frames(1);
            // The three begins are the first overlap, the return from hidden, and the return from
            // x = 5. The move to x = 5 needs its own frame, or the separation would go unseen.
            Assert.Equal(3, target.Begins);
        }
    }

    [Fact]
    public void A_body_falls_under_gravity_after_an_impulse()
    {
        using var world = new TestWorld();
        Body2D? body = null;
        world.Load(ctx => body = ctx.CreateObject("Coin").AddComponent<Body2D>());
        world.Run(() => body!.AddImpulse(new Vector2(0, 3)));
        world.Seconds(0.2);
        var up = body!.Object.Position.Y;
        // After 0.2 seconds the coin must be above its start at 0; one more second must be enough
        // for gravity to bring it below that height.
        world.Seconds(1);
        Assert.True(up > 0);
        Assert.True(body.Object.Position.Y < up);
    }
}
