/*
 * Drives iterator routines: Start runs a body to its first wait, and Step resumes each listed
 * routine whose wait is over. Both go through Advance, which moves the body on and stores its next
 * wait on the routine. Stopping only marks a routine; Step drops the marked ones after its loop,
 * then merges in those started during it.
 */
using Emberstaff.Platform.Logging;

namespace Emberstaff.Platform.Engine;

/// <summary>
/// Steps every routine once per frame, after the behaviours' updates. A wait begun in a frame is never over in
/// that same frame. Routines of a hidden or destroyed object are stopped by the context, not here.
/// </summary>
public sealed class RoutineScheduler
{
    // small tolerance so 30 frames of 1/60 s satisfy a 0.5 s wait despite float deltas
    private const double Epsilon = 1e-6;

    private readonly GameContext context;
    private readonly List<Routine> running = new();
    private readonly List<Routine> added = new();
    private bool stepping;

    internal RoutineScheduler(GameContext context) => this.context = context;

    /// <summary>
    /// Stopped routines still count until a Step removes them.
    /// </summary>
    public int Count => running.Count + added.Count;

    internal Routine Start(Behaviour owner, IEnumerator<Wait> body)
    {
        var routine = new Routine(owner, body);
        if (!owner.IsAlive || !owner.Object.ActiveInHierarchy)
        {
            // a hidden object cannot run routines
            context.Log.Warning($"Routine not started: {owner.Object.Name} is not active", "routine");
            routine.IsRunning = false;
            return routine;
        }

        // The body runs up to its first yield before Start returns, so one that ends without
        // waiting is never listed.
        Advance(routine);
        if (routine.IsRunning)
        {
            if (stepping)
            {
                // Held back so that the list Step is walking does not grow; Step merges it at the
                // end.
                added.Add(routine);
            }
            else
            {
                running.Add(routine);
            }
        }

        return routine;
    }

    internal void StopAll(Behaviour owner)
    {
        StopWhere(r => r.Owner == owner);
    }

    internal void StopAllOn(SceneObject obj)
    {
        for (var i = 0; i < running.Count; i++)
        {
            if (running[i].Owner.Object == obj)
            {
                running[i].Stop();
            }
        }

        for (var i = 0; i < added.Count; i++)
        {
            if (added[i].Owner.Object == obj)
            {
                added[i].Stop();
            }
        }
    }

    internal void Step()
    {
        stepping = true;
        var time = context.Time;
        for (var i = 0; i < running.Count; i++)
        {
            var r = running[i];
            // An earlier routine in this loop may have stopped this one, so the flag is checked
            // again here.
            if (!r.IsRunning || r.StartedWaitFrame == time.FrameCount)
            {
                continue;
            }

            var ready = r.Kind switch
            {
                WaitKind.NextFrame => true,
                WaitKind.ScaledSeconds => time.Time + Epsilon >= r.ResumeAt,
                _ => time.RealTime + Epsilon >= r.ResumeAt,
            };

            if (ready)
            {
                Advance(r);
            }
        }

        stepping = false;
        // Runs before the merge, so a routine stopped while still in the added list stays until
        // the next Step, which skips it.
        running.RemoveAll(static r => !r.IsRunning);
        if (added.Count > 0)
        {
            running.AddRange(added);
            added.Clear();
        }
    }

    private void StopWhere(Predicate<Routine> match)
    {
        foreach (var r in running)
        {
            if (match(r))
            {
                r.Stop();
            }
        }

        foreach (var r in added)
        {
            if (match(r))
            {
                r.Stop();
            }
        }
    }

    private void Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception ex)
        {
            // A throwing body ends only its own routine; the rest of the step goes on.
            context.Log.Error($"Routine on {r.Owner.Object.Name} failed: {ex}", "routine");
            more = false;
        }

        // The body can stop its own routine while it runs; the wait it then yields is ignored.
        if (!r.IsRunning)
        {
            return;
        }

        if (!more)
        {
            r.IsRunning = false;
            return;
        }

        var wait = r.Body.Current;
        r.Kind = wait.Kind;
        r.StartedWaitFrame = context.Time.FrameCount;
        // A 0.5 s scaled wait begun at time 2.0 resumes once time reaches 2.5, less the tolerance.
        // NextFrame never reads this value.
        r.ResumeAt = wait.Kind switch
        {
            WaitKind.ScaledSeconds => context.Time.Time + wait.Duration,
            WaitKind.RealSeconds => context.Time.RealTime + wait.Duration,
            _ => 0,
        };
    }
}
