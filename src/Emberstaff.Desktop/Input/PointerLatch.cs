namespace Emberstaff.Desktop.Input;

/// <summary>
/// Keeps the left button's presses and releases as the window's event stream reports them, so a click shorter
/// than a frame (a touchpad tap, a fast mouse, a scripted click) is not lost between two readings of the mouse.
/// Each frame hands the game at most one change of the button, in the order they happened and at the point where
/// each happened: a press and release inside one frame become a press in the next frame and a release in the one
/// after. With nothing kept, the frame's own reading of the mouse stands, so a held button and a slow click behave
/// as they always did.
/// </summary>
public sealed class PointerLatch
{
    // far more than any hand clicks in a frame; past it the oldest changes give way so the game never lags behind
    private const int MaxKept = 64;

    private readonly Lock gate = new();
    private readonly Queue<Change> kept = new();
    private bool shownDown;

    /// <summary>Called from the window's event stream (possibly off the game's thread) as the button changes.</summary>
    public void OnButton(bool down, float x, float y)
    {
        lock (gate)
        {
            if (kept.Count == MaxKept)
            {
                kept.Dequeue();
            }

            kept.Enqueue(new Change(down, x, y));
        }
    }

    /// <summary>
    /// The button and point the game sees this frame, given the mouse as read now. A change kept from the event
    /// stream that differs from what the game saw last is taken first; changes that repeat the state shown are
    /// skipped.
    /// </summary>
    public (bool Down, float X, float Y) Next(bool readDown, float readX, float readY)
    {
        lock (gate)
        {
            while (kept.Count > 0)
            {
                var change = kept.Dequeue();
                if (change.Down != shownDown)
                {
                    shownDown = change.Down;
                    return (change.Down, change.X, change.Y);
                }
            }
        }

        shownDown = readDown;
        return (readDown, readX, readY);
    }

    /// <summary>Forgets what was kept (the window lost the focus); the game sees the button up.</summary>
    public void Clear()
    {
        lock (gate)
        {
            kept.Clear();
        }

        shownDown = false;
    }

    private readonly record struct Change(bool Down, float X, float Y);
}
