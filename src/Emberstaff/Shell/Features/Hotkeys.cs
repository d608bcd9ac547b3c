using System.Numerics;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using BuyAmount = Emberstaff.Panels.Features.BuyAmount;

namespace Emberstaff.Shell.Features;

/// <summary>
/// The keyboard and the gamepad of the main screen (a pad's buttons arrive as keys named "Pad…"). Every action
/// presses, through the pointer's own path, the widget a click would press, so it obeys what a click obeys (a
/// popup on top, the enchant's screen guard, a lock): the tap key taps the battlefield once per press, as a click
/// does (holding it is one press); the tab keys, the row keys, the ×N key and the side bar's keys click their
/// buttons where they are on screen; the close key clicks the close button of the popup on top; the arrows (the
/// pad) move the focus and Enter (X) presses the focused button. M switches the sound, F1 shows or hides the help.
/// While a text field has the focus the keys type into it, and only the close key acts. The player's keys come
/// from <see cref="KeyBindings"/>.
/// </summary>
public sealed class Hotkeys : Singleton<Hotkeys>
{
    public const string TapKey = "Space";
    public const string CloseKey = "Escape";
    public const string MuteKey = "M";
    public const string HelpKey = "F1";

    /// <summary>Key names of the six tabs, in tab order: the digit row, then the number pad.</summary>
    public static readonly string[] TabKeys = ["D1", "D2", "D3", "D4", "D5", "D6"];

    public static readonly string[] PadKeys = ["NumPad1", "NumPad2", "NumPad3", "NumPad4", "NumPad5", "NumPad6"];

    private readonly List<UIButton> rowButtons = new();
    private PlayerPreferences? settings;

    /// <summary>The six tab buttons in tab order.</summary>
    public UIRect?[] Tabs = new UIRect?[6];

    /// <summary>The six panels in tab order, to tell which one is shown.</summary>
    public SceneObject?[] Panels = new SceneObject?[6];

    /// <summary>The menu button that slides the side bar in, and the bar's own close button.</summary>
    public UIRect? MenuButton;

    public UIRect? SideBarClose;

    /// <summary>The side bar's entries by action.</summary>
    public Dictionary<string, UIRect> Entries { get; } = new(StringComparer.Ordinal);

    public ScreenFocus? Focus;

    /// <summary>The name of a panel's ×N switch group, whose buttons the row keys leave out.</summary>
    public string AmountSwitchName = "BuyAmount";

    public KeyBindings Bindings { get; private set; } = new(null);

    /// <summary>The player has pressed an action's key or a pad button: from then on the key hints may show.</summary>
    public bool KeysUsed { get; private set; }

    /// <summary>Raised when <see cref="KeysUsed"/> turns true and whenever the keys change.</summary>
    public event Action? HintsChanged;

    private SoundManager sound = null!;
    private PlayerScreens screens = null!;

    public override void Awake()
    {
        sound = Require(SoundManager.Instance);
        screens = Require(PlayerScreens.Instance);
        settings = Context.Feature<PlayerPreferences>();
        Bindings = new KeyBindings(settings);
        if (settings != null)
        {
            settings.Changed += OnSettingsChanged;
        }
    }

    public override void OnDestroy()
    {
        if (settings != null)
        {
            settings.Changed -= OnSettingsChanged;
        }
    }

    /// <summary>
    /// While set, the next key pressed goes to it instead of acting (the key screen taking a new key); the gamepad's
    /// buttons act as usual.
    /// </summary>
    public Action<string>? Capture { get; set; }

    public override void Update()
    {
        var input = Context.Input;
        if (Capture != null && FirstKey(input) is { } taken)
        {
            input.SetTapKeyPressed(false);
            var capture = Capture;
            Capture = null;
            capture(taken);
            return;
        }

        var typing = input.FocusedInput is { IsAlive: true, IsFocused: true } field && field.Object.ActiveInHierarchy;
        input.SetTapKeyPressed(!typing && Pressed(input, KeyBindings.Tap));
        if (!input.AnyKeyPressed)
        {
            return;
        }

        if (Pressed(input, KeyBindings.Close))
        {
            PopupCloser.CloseTop(Context);
            Used();
        }

        if (typing)
        {
            return;
        }

        Act(input);
    }

    // a press caught as the scene changes must not tap the next one
    public override void OnDisable() => Context.Input.SetTapKeyPressed(false);

    private void Act(PointerInput input)
    {
        if (Pressed(input, KeyBindings.Tap))
        {
            Used();
        }

        for (var i = 0; i < TabKeys.Length; i++)
        {
            if (Pressed(input, KeyBindings.TabAction(i)) || input.WasKeyPressed(PadKeys[i]))
            {
                ClickTab(i);
            }
        }

        if (Pressed(input, KeyBindings.PreviousTab))
        {
            ClickTab((ShownTab() + Tabs.Length - 1) % Tabs.Length);
        }

        if (Pressed(input, KeyBindings.NextTab))
        {
            ClickTab((ShownTab() + 1) % Tabs.Length);
        }

        for (var i = 0; i < KeyBindings.RowCount; i++)
        {
            if (Pressed(input, KeyBindings.RowAction(i)))
            {
                Used();
                if (RowButton(i) is { } row)
                {
                    Click(row.Object.GetComponent<UIRect>());
                }
            }
        }

        if (Pressed(input, KeyBindings.Amount))
        {
            Used();
            NextAmount();
        }

        Move(input, KeyBindings.Up, new Vector2(0f, -1f));
        Move(input, KeyBindings.Down, new Vector2(0f, 1f));
        Move(input, KeyBindings.Left, new Vector2(-1f, 0f));
        Move(input, KeyBindings.Right, new Vector2(1f, 0f));
        if (Pressed(input, KeyBindings.Press))
        {
            Used();
            Focus?.Press();
        }

        if (Pressed(input, KeyBindings.SideBar))
        {
            Used();
            ToggleSideBar();
        }

        foreach (var (action, entry) in Entries)
        {
            if (Pressed(input, action))
            {
                Used();
                ClickEntry(entry);
            }
        }

        if (Pressed(input, KeyBindings.Mute))
        {
            sound.ToggleMute();
        }

        if (Pressed(input, KeyBindings.Help))
        {
            Used();
            screens.ToggleHelp();
        }
    }

    private static string? FirstKey(PointerInput input)
    {
        foreach (var key in input.PressedKeys)
        {
            if (!key.StartsWith("Pad", StringComparison.Ordinal))
            {
                return key;
            }
        }

        return null;
    }

    private bool Pressed(PointerInput input, string action)
    {
        var key = Bindings.KeyOf(action);
        return (key.Length > 0 && input.WasKeyPressed(key)) || (KeyBindings.PadButton(action) is { } pad && input.WasKeyPressed(pad));
    }

    private void Move(PointerInput input, string action, Vector2 direction)
    {
        if (Pressed(input, action) && Focus != null)
        {
            Used();
            Focus.Move(direction);
        }
    }

    private void ClickTab(int index)
    {
        Used();
        if (index >= 0 && index < Tabs.Length && Tabs[index] is { IsAlive: true } tab)
        {
            Click(tab);
        }
    }

    private bool Click(UIRect? rect) => rect is { IsAlive: true } && Context.Input.ClickAt(Context.Screen.PointerAt(rect)) != null;

    private int ShownTab()
    {
        for (var i = 0; i < Panels.Length; i++)
        {
            if (Panels[i] is { ActiveSelf: true, IsDestroyed: false })
            {
                return i;
            }
        }

        return 0;
    }

    // the shown panel's buttons in order, those of its ×N switch left out
    private UIButton? RowButton(int index)
    {
        var shown = ShownTab();
        if (Panels[shown] is not { ActiveSelf: true })
        {
            return null;
        }

        var rows = PanelButtons(shown);
        return index < rows.Count ? rows[index] : null;
    }

    /// <summary>A panel's buttons that the row keys press, in order (its ×N switch left out).</summary>
    public IReadOnlyList<UIButton> PanelButtons(int panel)
    {
        rowButtons.Clear();
        if (panel >= 0 && panel < Panels.Length && Panels[panel] is { IsDestroyed: false } p)
        {
            Collect(p);
        }

        return rowButtons;
    }

    private void Collect(SceneObject obj)
    {
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.ActiveSelf || c.IsDestroyed || c.Name == AmountSwitchName)
            {
                continue;
            }

            if (c.GetComponent<UIButton>() is { } b)
            {
                rowButtons.Add(b);
                continue;
            }

            Collect(c);
        }
    }

    // the ×N switch steps to its next choice, round from MAX to x1
    private void NextAmount()
    {
        if (Panels[ShownTab()]?.Find(AmountSwitchName) is not { } group)
        {
            return;
        }

        var amount = group.Parent?.Parent?.GetComponent<BuyAmount>();
        if (amount == null)
        {
            return;
        }

        var at = Array.IndexOf(BuyAmount.Choices, amount.Count);
        var next = BuyAmount.Choices[(at + 1) % BuyAmount.Choices.Length];
        Click(group.Find(BuyAmount.Label(next))?.GetComponent<UIRect>());
    }

    // in a tall window the menu button slides the bar in and its close button out; a wide one shows the entries always
    private void ToggleSideBar()
    {
        if (!Click(MenuButton))
        {
            Click(SideBarClose);
        }
    }

    // an entry shown on screen is clicked there; one on the put-away bar is pressed when a click on the menu
    // button would reach the menu button, so a popup over the screen takes the key as it takes that click
    private void ClickEntry(UIRect entry)
    {
        if (!entry.IsAlive || !entry.Object.ActiveInHierarchy)
        {
            return;
        }

        var map = Context.Screen;
        var centre = map.ScreenCenterOf(entry);
        var onScreen = map.OnScreen(centre) && !map.IsHiddenOnScreen(entry.Object);
        if (!onScreen)
        {
            if (MenuButton is not { IsAlive: true } menu || !Reaches(menu))
            {
                return;
            }
        }

        Click(entry);
    }

    private bool Reaches(UIRect rect)
    {
        var hit = Context.Input.HitTest(Context.Screen.PointerAt(rect));
        for (var o = hit?.Object; o != null; o = o.Parent)
        {
            if (ReferenceEquals(o, rect.Object))
            {
                return true;
            }
        }

        return false;
    }

    private void Used()
    {
        if (!KeysUsed)
        {
            KeysUsed = true;
            HintsChanged?.Invoke();
        }
    }

    private void OnSettingsChanged()
    {
        Bindings.Refresh();
        HintsChanged?.Invoke();
    }
}
