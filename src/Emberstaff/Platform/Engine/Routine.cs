/*
 * Pairs an iterator with its owner and the latest wait it yielded; the scheduler fills in the wait
 * fields and reads them to decide when to resume.
 */
namespace Emberstaff.Platform.Engine;

/// <summary>A running routine: an iterator of waits owned by a behaviour.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
    }

    public Behaviour Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    internal IEnumerator<Wait> Body { get; }

    internal WaitKind Kind;

    internal double ResumeAt;

    internal long StartedWaitFrame;

    public void Stop()
    {
        if (IsRunning)
        {
            IsRunning = false;
            // Runs the finally blocks a suspended iterator is still inside.
            Body.Dispose();
        }
    }
}
