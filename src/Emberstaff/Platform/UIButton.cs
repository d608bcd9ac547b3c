namespace Emberstaff.Platform;

/// <summary>A pressable widget. A press that ends over the same button clicks it, when it is interactable.</summary>
public sealed class UIButton : Component
{
    public bool Interactable { get; set; } = true;

    public bool IsPressed { get; internal set; }

    public event Action? Clicked;

    public int ClickCount { get; private set; }

    internal void Click()
    {
        ClickCount++;
        Clicked?.Invoke();
    }
}
