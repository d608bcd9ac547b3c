using System.Globalization;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;

namespace Emberstaff.Shell.Features;

/// <summary>
/// The controls screen, opened from the settings: the interface size of a wide window (100 % to 150 %), the key
/// hints switch, and every action's key. Pressing an action's key button waits for the next key and binds it: a
/// key another action holds is refused, naming that action, as is one the window keeps (F11); Esc gives up. The
/// gamepad's buttons are fixed and shown beside the keys. Every choice is kept in the save at once.
/// </summary>
public sealed class ControlsScreen : Behaviour
{
    private Hotkeys keys = null!;

    public override void Awake()
    {
        keys = Require(Hotkeys.Instance);
    }

    private PlayerPreferences? preferences;
    private string? waiting;

    public UIText? SizeText;

    public UIButton? HintsToggle;

    public UIText? StatusText;

    /// <summary>Each action's key button, by action.</summary>
    public Dictionary<string, UIButton> KeyButtons { get; } = new(StringComparer.Ordinal);

    /// <summary>The action waiting for its new key, if any.</summary>
    public string? Waiting => waiting;

    private PlayerPreferences? Preferences => preferences ??= Context.Feature<PlayerPreferences>();

    public override void OnEnable()
    {
        if (Preferences != null)
        {
            Preferences.Changed += Refresh;
        }

        Refresh();
    }

    public override void OnDisable()
    {
        if (Preferences != null)
        {
            Preferences.Changed -= Refresh;
        }

        StopWaiting();
    }

    public void OnClick_SizeDown() => StepSize(-1);

    public void OnClick_SizeUp() => StepSize(1);

    public void OnClick_Hints()
    {
        if (Preferences != null)
        {
            Preferences.KeyHints = !Preferences.KeyHints;
        }
    }

    /// <summary>The action's key button: the next key pressed becomes its key.</summary>
    public void OnClick_Key(string action)
    {
        if (Hotkeys.Instance is not { } keys)
        {
            return;
        }

        waiting = action;
        keys.Capture = Take;
        Say(Texts.Format("controls.waiting", "action", Texts["action." + action]));
        Refresh();
    }

    public void OnClick_Reset()
    {
        StopWaiting();
        keys.Bindings.ResetAll();
        Preferences?.NotifyKeysChanged();
        Say(Texts["controls.resetDone"]);
    }

    public void Refresh()
    {
        var p = Preferences;
        if (SizeText != null)
        {
            SizeText.Text = (p?.InterfaceSize ?? PlayerPreferences.MinInterfaceSize).ToString(CultureInfo.InvariantCulture) + "%";
        }

        SettingsScreen.SetToggle(HintsToggle, p?.KeyHints ?? true);
        var bindings = keys.Bindings;
        foreach (var (action, button) in KeyButtons)
        {
            var key = bindings?.KeyOf(action) ?? KeyBindings.DefaultKey(action) ?? string.Empty;
            var pad = KeyBindings.PadButton(action);
            var text = action == waiting ? "…" : KeyBindings.Printed(key) + (pad != null ? " (" + KeyBindings.Printed(pad) + ")" : string.Empty);
            SettingsScreen.SetLabel(button, text);
            if (button.GetComponent<UIImage>() is { } back)
            {
                back.Color = action == waiting ? SettingsScreen.ChosenColor : SettingsScreen.UnchosenColor;
            }
        }
    }

    // the key pressed while an action waited for one
    private void Take(string key)
    {
        var action = waiting;
        waiting = null;
        if (action == null || IsDestroyed || Object.IsDestroyed)
        {
            return;
        }

        var name = Texts["action." + action];
        if (key == "Escape" && action != KeyBindings.Close)
        {
            Say(Texts["controls.hint"]);
        }
        else if (keys.Bindings is { } bindings)
        {
            if (bindings.TryBind(action, key, out var heldBy))
            {
                Preferences?.NotifyKeysChanged();
                Say(Texts.Format("controls.bound", "action", name, "key", KeyBindings.Printed(key)));
            }
            else if (heldBy != null)
            {
                Say(Texts.Format("controls.taken", "key", KeyBindings.Printed(key), "other", Texts["action." + heldBy]));
            }
            else
            {
                Say(Texts.Format("controls.reserved", "key", KeyBindings.Printed(key)));
            }
        }

        Refresh();
    }

    private void StopWaiting()
    {
        if (waiting != null && Hotkeys.Instance is { } keys)
        {
            keys.Capture = null;
        }

        waiting = null;
    }

    private void StepSize(int direction)
    {
        if (Preferences is { } p)
        {
            p.InterfaceSize += direction * PlayerPreferences.InterfaceSizeStep;
        }
    }

    private void Say(string text)
    {
        if (StatusText != null)
        {
            StatusText.Text = text;
        }
    }
}
