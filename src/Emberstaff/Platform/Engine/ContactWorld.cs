/*
 * Turns overlaps into one-time begin events by comparing the pairs found in this step with the
 * pairs left by the step before. Boxes and bodies enter through Register when GameContext sees the
 * component added, and destroyed ones drop out of the lists during the next Step. Step fills next
 * and begins, swaps the two pair sets and only then calls handlers. EndContacts can arrive between
 * steps or from inside a handler, and edits the set the following step compares against.
 */
using System.Numerics;
using Emberstaff.Platform.Logging;

namespace Emberstaff.Platform.Engine;

/// <summary>
/// The physics step: moves bodies, then tests the enabled boxes of active objects and raises contact-begin on both
/// sides for each pair that starts to overlap. Only a pair with a contact handler on at least one side can matter
/// to anyone, so the pair test runs over those; the bounds of every live box are taken once per step.
/// </summary>
public sealed class ContactWorld
{
    private readonly GameContext context;
    private readonly List<BoxCollider> boxes = new();
    private readonly List<Body2D> bodies = new();
    private readonly List<IContactHandler> handlers = new();
    private readonly List<(BoxCollider A, BoxCollider B)> begins = new();
    private readonly Predicate<long> touchesEndingBox;
    private LiveBox[] live = new LiveBox[32];
    private int liveCount;
    private HashSet<long> touching = new();
    private HashSet<long> next = new();
    private int nextId = 1;
    private int endingId;

    internal ContactWorld(GameContext context)
    {
        this.context = context;
        // Reads endingId at call time, so EndContacts sets that field before RemoveWhere. A box
        // may be either half of a pair key, hence both halves are checked.
        touchesEndingBox = k => (int)(k >> 32) == endingId || (int)k == endingId;
    }

    internal void Register(BoxCollider box)
    {
        box.Id = nextId++;
        boxes.Add(box);
    }

    internal void Register(Body2D body) => bodies.Add(body);

    internal void EndContacts(BoxCollider box)
    {
        if (touching.Count == 0)
        {
            return;
        }

        endingId = box.Id;
        touching.RemoveWhere(touchesEndingBox);
    }

    internal void Step()
    {
        var dt = context.Time.DeltaTime;
        var kept = 0;
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.IsDestroyed)
            {
                continue;
            }

            // Live bodies slide down over destroyed ones, keeping their order; the leftover tail
            // is cut after the loop.
            bodies[kept++] = b;
            // Without elapsed time nothing moves, but the contact test below still runs, so boxes
            // moved or enabled by other code still begin contacts.
            if (dt <= 0f || b.Kinematic || !b.Object.ActiveInHierarchy)
            {
                continue;
            }

            // Velocity changes before position, so the move uses the new speed: from rest with dt
            // 0.1 and scale 1, velocity becomes -0.981 and the body drops 0.0981.
            b.Velocity += new Vector2(0, Body2D.Gravity * b.GravityScale * dt);
            var p = b.Object.Position;
            b.Object.Position = new Vector3(p.X + (b.Velocity.X * dt), p.Y + (b.Velocity.Y * dt), p.Z);
        }

        if (kept < bodies.Count)
        {
            bodies.RemoveRange(kept, bodies.Count - kept);
        }

        CollectLive();
        next.Clear();
        begins.Clear();
        for (var i = 0; i < liveCount; i++)
        {
            ref var a = ref live[i];
            for (var j = i + 1; j < liveCount; j++)
            {
                ref var b = ref live[j];
                // A pair without a handler is not remembered in next either, so a handler added
                // while the boxes already overlap gets a begin on the next step.
                if ((!a.HasHandler && !b.HasHandler) || !Overlap(in a, in b))
                {
                    continue;
                }

                var key = Key(a.Box, b.Box);
                next.Add(key);
                if (!touching.Contains(key))
                {
                    begins.Add((a.Box, b.Box));
                }
            }
        }

        (touching, next) = (next, touching);
        // The sets are swapped before any handler runs, so a handler that switches a box off
        // removes its pairs from the new touching set. Begins were gathered first because handlers
        // may change boxes and contacts.
        for (var i = 0; i < begins.Count; i++)
        {
            var (a, b) = begins[i];
            Raise(a, b);
            Raise(b, a);
        }
    }

    // also drops the boxes of destroyed objects, keeping the order of the rest
    private void CollectLive()
    {
        liveCount = 0;
        var kept = 0;
        for (var i = 0; i < boxes.Count; i++)
        {
            var box = boxes[i];
            if (box.IsDestroyed)
            {
                continue;
            }

            boxes[kept++] = box;
            if (!box.Enabled || !box.Object.ActiveInHierarchy)
            {
                continue;
            }

            if (liveCount == live.Length)
            {
                Array.Resize(ref live, live.Length * 2);
            }

            box.Bounds(out var min, out var max);
            // Bounds are a snapshot taken after the bodies moved; entries from liveCount upward
            // are leftovers of earlier steps and must not be read.
            live[liveCount++] = new LiveBox(box, min, max, box.HasContactHandler);
        }

        if (kept < boxes.Count)
        {
            boxes.RemoveRange(kept, boxes.Count - kept);
        }
    }

    /// <summary>
    /// Strict comparisons mean shared edges do not count: spans 0..1 and 1..2 stay apart.
    /// </summary>
    private static bool Overlap(in LiveBox a, in LiveBox b) =>
        a.Min.X < b.Max.X && a.Max.X > b.Min.X && a.Min.Y < b.Max.Y && a.Max.Y > b.Min.Y;

    private void Raise(BoxCollider self, BoxCollider other)
    {
        // a handler earlier in this step may have switched either box off or hidden its object
        if (!self.IsAlive || !self.Object.ActiveInHierarchy || !self.Enabled || !other.IsAlive)
        {
            return;
        }

        // Handlers are copied out first, so one that adds components to the object does not
        // disturb the loop that calls them.
        handlers.Clear();
        var components = self.Object.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IContactHandler h && !components[i].IsDestroyed)
            {
                handlers.Add(h);
            }
        }

        for (var i = 0; i < handlers.Count; i++)
        {
            // Each call is guarded separately, so a throwing handler is logged and the remaining
            // handlers and pairs still run.
            try
            {
                handlers[i].OnContactBegin(other);
            }
            catch (Exception ex)
            {
                context.Log.Error($"Contact handler on {self.Object.Name} failed: {ex}", "physics");
            }
        }
    }

    /// <summary>
    /// Gives one key whichever box comes first: ids 3 and 7 always pack as 7 in the upper 32 bits
    /// and 3 in the lower.
    /// </summary>
    private static long Key(BoxCollider a, BoxCollider b)
    {
        var lo = Math.Min(a.Id, b.Id);
        var hi = Math.Max(a.Id, b.Id);
        return ((long)hi << 32) | (uint)lo;
    }

    private readonly record struct LiveBox(BoxCollider Box, Vector2 Min, Vector2 Max, bool HasHandler);
}
