using Emberstaff.Platform;

namespace Emberstaff.Shell.Desktop;

/// <summary>
/// The keyboard of the main screen. Every key acts through the pointer's own path, so it obeys what a press of
/// the pointer obeys (a popup on top, the enchant's screen guard, a lock): Space taps the battlefield once per
/// press, as a click does (holding it is one press); 1–6 click the tab buttons where they are on screen; Esc clicks the close button of the popup on
/// top; M switches the sound; F1 shows or hides the help. While a text field has the focus the keys type into it,
/// and only Esc acts.
/// </summary>
public sealed class Hotkeys : Behaviour
{
    public const string TapKey = "Space";
    public const string CloseKey = "Escape";
    public const string MuteKey = "M";
    public const string HelpKey = "F1";

    /// <summary>Key names of the six tabs, in tab order: the digit row, then the number pad.</summary>
    public static readonly string[] TabKeys = ["D1", "D2", "D3", "D4", "D5", "D6"];

    public static readonly string[] PadKeys = ["NumPad1", "NumPad2", "NumPad3", "NumPad4", "NumPad5", "NumPad6"];

    /// <summary>The six tab buttons in tab order.</summary>
    public UIRect?[] Tabs = new UIRect?[6];

    public override void Update()
    {
        var input = Context.Input;
        var typing = input.FocusedInput is { IsAlive: true, IsFocused: true } field && field.Object.ActiveInHierarchy;
        input.SetTapKeyPressed(!typing && input.WasKeyPressed(TapKey));
        if (input.WasKeyPressed(CloseKey))
        {
            PopupCloser.CloseTop(Context);
        }

        if (typing)
        {
            return;
        }

        for (var i = 0; i < TabKeys.Length; i++)
        {
            if ((input.WasKeyPressed(TabKeys[i]) || input.WasKeyPressed(PadKeys[i])) && Tabs[i] is { IsAlive: true } tab)
            {
                input.ClickAt(tab.CanvasCenter);
            }
        }

        if (input.WasKeyPressed(MuteKey))
        {
            SoundManager.Instance?.ToggleMute();
        }

        if (input.WasKeyPressed(HelpKey))
        {
            PlayerScreens.Instance?.ToggleHelp();
        }
    }

    // a press caught as the scene changes must not tap the next one
    public override void OnDisable() => Context.Input.SetTapKeyPressed(false);
}
