using Emberstaff.Platform.Engine;

namespace Emberstaff.Platform.Widgets;

/// <summary>A pressable widget. A press that ends over the same button clicks it, when it is interactable.</summary>
public sealed class UIButton : Component
{
    public bool Interactable { get; set; } = true;

    private bool isPressed;
    private bool releaseTaken;

    public bool IsPressed
    {
        get => isPressed;
        internal set
        {
            if (value && !isPressed)
            {
                releaseTaken = false;
            }

            isPressed = value;
        }
    }

    public event Action? Clicked;

    public int ClickCount { get; private set; }

    internal void Click()
    {
        // a press that already repeated while held has done its clicks; letting go adds none
        if (releaseTaken)
        {
            releaseTaken = false;
            return;
        }

        ClickCount++;
        Clicked?.Invoke();
    }

    /// <summary>One click of a press still held (a repeat); the release of that press then clicks no more.</summary>
    internal void RepeatClick()
    {
        ClickCount++;
        Clicked?.Invoke();
        releaseTaken = true;
    }
}
