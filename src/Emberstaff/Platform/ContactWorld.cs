/*
 * Boxes and bodies register here, and each Step moves the bodies, gathers the usable boxes and
 * compares the pairs that overlap now with those remembered from the previous step. Only pairs
 * missing from the remembered set are raised, so a lasting overlap is reported once. New contacts
 * are queued during the scan and raised after it, which keeps handlers from changing boxes while
 * pairs are still being tested.
 */
using System.Numerics;

namespace Emberstaff.Platform;

/// <summary>
/// The physics step: moves bodies, then tests every pair of enabled boxes on active objects and raises
/// contact-begin on both sides for each pair that starts to overlap. A handful of boxes are live at a time,
/// so a pair test is cheaper than any broad phase.
/// </summary>
public sealed class ContactWorld
{
    private readonly GameContext context;
    private readonly List<BoxCollider> boxes = new();
    private readonly List<Body2D> bodies = new();
    private readonly List<BoxCollider> live = new();
    private readonly List<IContactHandler> handlers = new();
    private HashSet<long> touching = new();
    private HashSet<long> next = new();
    private readonly List<(BoxCollider A, BoxCollider B)> begins = new();
    private int nextId = 1;

    internal ContactWorld(GameContext context) => this.context = context;

    internal void Register(BoxCollider box)
    {
        box.Id = nextId++;
        boxes.Add(box);
    }

    internal void Register(Body2D body) => bodies.Add(body);

    /// <summary>
    /// Forgets each pair whose key holds this box's id in either half, so an overlap that still
    /// exists at the next step begins again.
    /// </summary>
    internal void EndContacts(BoxCollider box) => touching.RemoveWhere(k => (int)(k >> 32) == box.Id || (int)k == box.Id);

    internal void Step()
    {
        var dt = context.Time.DeltaTime;
        // With no time passed the bodies stay put, but overlaps are still tested.
        if (dt > 0f)
        {
            for (var i = 0; i < bodies.Count; i++)
            {
                var b = bodies[i];
                if (b.IsDestroyed || !b.Object.ActiveInHierarchy || b.Kinematic)
                {
                    continue;
                }

                // Velocity changes before position, so this step's gravity already counts in this
                // step's move.
                b.Velocity += new Vector2(0, Body2D.Gravity * b.GravityScale * dt);
                var p = b.Object.Position;
                b.Object.Position = new Vector3(p.X + (b.Velocity.X * dt), p.Y + (b.Velocity.Y * dt), p.Z);
            }
        }

        live.Clear();
        for (var i = 0; i < boxes.Count; i++)
        {
            var box = boxes[i];
            if (!box.IsDestroyed && box.Enabled && box.Object.ActiveInHierarchy)
            {
                live.Add(box);
            }
        }

        next.Clear();
        begins.Clear();
        for (var i = 0; i < live.Count; i++)
        {
            var a = live[i];
            for (var j = i + 1; j < live.Count; j++)
            {
                var b = live[j];
                if (!a.Overlaps(b))
                {
                    continue;
                }

                var key = Key(a, b);
                // Continuing pairs are recorded too; otherwise a lasting overlap would look new
                // again on the following step.
                next.Add(key);
                if (!touching.Contains(key))
                {
                    begins.Add((a, b));
                }
            }
        }

        (touching, next) = (next, touching);
        // The sets are already swapped, so a handler that ends contacts edits the set the next
        // step compares against.
        for (var i = 0; i < begins.Count; i++)
        {
            var (a, b) = begins[i];
            Raise(a, b);
            Raise(b, a);
        }

        if (bodies.Count > 64 || boxes.Count > 64)
        {
            bodies.RemoveAll(static b => b.IsDestroyed);
            boxes.RemoveAll(static b => b.IsDestroyed);
        }
    }

    /// <summary>
    /// Self must be active and enabled, but other need only be alive: if A's handler hides A, B is
    /// still told.
    /// </summary>
    private void Raise(BoxCollider self, BoxCollider other)
    {
        // a handler earlier in this step may have switched either box off or hidden its object
        if (!self.IsAlive || !self.Object.ActiveInHierarchy || !self.Enabled || !other.IsAlive)
        {
            return;
        }

        // Handlers are copied out first, so one that changes the object's components cannot break
        // the enumeration.
        handlers.Clear();
        foreach (var c in self.Object.Components)
        {
            if (c is IContactHandler h && !c.IsDestroyed)
            {
                handlers.Add(h);
            }
        }

        foreach (var h in handlers)
        {
            try
            {
                h.OnContactBegin(other);
            }
            catch (Exception ex)
            {
                context.Log.Error($"Contact handler on {self.Object.Name} failed: {ex}", "physics");
            }
        }
    }

    private static long Key(BoxCollider a, BoxCollider b)
    {
        var lo = Math.Min(a.Id, b.Id);
        var hi = Math.Max(a.Id, b.Id);
        // The larger id fills the high half, so ids 3 and 5 give 5 × 2^32 + 3 in either order.
        return ((long)hi << 32) | (uint)lo;
    }
}
