using System.Numerics;
using Emberstaff.Platform.Engine;

namespace Emberstaff.Battle;

/// <summary>
/// Keeps the floating numbers over one target readable when many land at once (a late-game battle hits with
/// shots, four spells and pets in the same instant): each new number starts at the usual spot and pushes the
/// numbers still alive there up by one line, so none covers another, and the newest is drawn over the older ones.
/// At most <see cref="MaxPerSpot"/> stay alive per spot; the oldest goes first. Each number keeps its
/// own size, colour, rise and lifetime. A spot, not a monster, makes a stack: the next monster takes the place
/// of a slain one while the slain one's numbers still float there.
/// </summary>
public sealed class FloatingNumberLayout : Behaviour
{
    public const int MaxPerSpot = 4;

    /// <summary>One line: a critical number's height (1.3 × the label's 0.26) and a little air.</summary>
    public const float LineHeight = 0.4f;

    /// <summary>A number has shrunk away this long after it started.</summary>
    public const float VisibleSeconds = 0.6f;

    // the oldest gives its line up at once: shrinking on the spot, it would lie under the numbers pushed into it
    private const float MakeRoomSeconds = 0f;

    private readonly List<Entry> live = new();

    /// <summary>Numbers that start closer than this, across and up, share a stack.</summary>
    public const float SameSpot = 0.6f;

    /// <summary>Takes a number just started (at its start point) into the stack of its spot.</summary>
    public void Add(PopUptextController number)
    {
        ArgumentNullException.ThrowIfNull(number);
        var now = Time.Time;
        var start = number.Object.Position;

        // a number given back to its pool, or taken again for this one, is gone from its stack
        // (a loop, not RemoveAll with a lambda: this runs for every hit, and the lambda would allocate each time)
        for (var i = live.Count - 1; i >= 0; i--)
        {
            var e = live[i];
            if (e.Number == number || !e.Number.IsAlive || !e.Number.Object.ActiveInHierarchy || now - e.Started >= VisibleSeconds)
            {
                live.RemoveAt(i);
            }
        }

        var atSpot = 0;
        for (var i = 0; i < live.Count; i++)
        {
            atSpot += Near(live[i].Start, start) ? 1 : 0;
        }

        for (var i = 0; i < live.Count && atSpot >= MaxPerSpot; i++)
        {
            if (Near(live[i].Start, start))
            {
                live[i].Number.ShrinkAway(MakeRoomSeconds);
                live.RemoveAt(i);
                atSpot--;
                i--;
            }
        }

        var up = new Vector3(0f, LineHeight, 0f);
        for (var i = 0; i < live.Count; i++)
        {
            if (Near(live[i].Start, start))
            {
                live[i].Number.Lift(up);
            }
        }

        live.Add(new Entry(start, number, now));
    }

    private static bool Near(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) < SameSpot && MathF.Abs(a.Y - b.Y) < SameSpot;

    private readonly record struct Entry(Vector3 Start, PopUptextController Number, double Started);
}
