using System.Numerics;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;

namespace Emberstaff.Shell.Features;

/// <summary>
/// Small key names in the top left corner of the buttons the keys press: the tabs, the first rows of each panel,
/// the ×N switch, the menu button, the side bar's entries and the close button of the popup on top. They appear once the player has used a key or a
/// gamepad (a player of the pointer alone sees the screen as it always was), follow a change of the keys at once,
/// and the settings can hide them.
/// </summary>
public sealed class KeyHintLabels : Behaviour
{
    public const string HintName = "KeyHint";

    private static readonly Rgba Back = new(0.04f, 0.03f, 0.08f, 0.78f);
    private static readonly Rgba Ink = new(1f, 0.85f, 0.45f, 1f);

    private readonly List<(UIButton Button, string Action)> targets = new();
    private readonly List<SceneObject> made = new();
    private PlayerPreferences? settings;
    private bool shown;

    // the close key's hint follows the popup on top; looked for this often (frames), as popups come and go
    private const int CloseEvery = 10;
    private UIButton? closeButton;
    private SceneObject? closeHint;

    public Hotkeys? Keys;

    public override void Start()
    {
        settings = Context.Feature<PlayerPreferences>();
        if (Keys != null)
        {
            Keys.HintsChanged += Refresh;
        }

        Refresh();
    }

    public override void OnDestroy()
    {
        if (Keys != null)
        {
            Keys.HintsChanged -= Refresh;
        }
    }

    public override void Update()
    {
        if (Time.FrameCount % CloseEvery != 0)
        {
            return;
        }

        var top = shown ? PopupCloser.TopCloseButton(Context.Scene) : null;
        if (ReferenceEquals(top, closeButton) && (closeHint == null || !closeHint.IsDestroyed))
        {
            return;
        }

        if (closeHint is { IsDestroyed: false })
        {
            Context.Destroy(closeHint);
        }

        closeHint = null;
        closeButton = top;
        if (top != null && Keys != null)
        {
            closeHint = MakeHint(top);
            closeHint.Find("Text")!.GetComponent<UIText>()!.Text = KeyBindings.Printed(Keys.Bindings.KeyOf(KeyBindings.Close));
            closeHint.SetActive(true);
        }
    }

    /// <summary>The hint on the close button of the popup on top, while hints show.</summary>
    public SceneObject? CloseHint => closeHint is { IsDestroyed: false } ? closeHint : null;

    /// <summary>The hints shown now, by the button they sit on (for tests and the help).</summary>
    public IReadOnlyList<SceneObject> Shown => shown ? made : Array.Empty<SceneObject>();

    private void Refresh()
    {
        var show = Keys is { KeysUsed: true } && (settings?.KeyHints ?? true);
        if (show && made.Count == 0)
        {
            Build();
        }

        shown = show;

        // the close button's hint is made afresh for its key at the next look
        closeButton = null;
        for (var i = 0; i < made.Count; i++)
        {
            var hint = made[i];
            if (hint.IsDestroyed)
            {
                continue;
            }

            var label = hint.Find("Text")?.GetComponent<UIText>();
            if (show && label != null)
            {
                label.Text = KeyBindings.Printed(Keys!.Bindings.KeyOf(targets[i].Action));
            }

            hint.SetActive(show && label != null && label.Text.Length > 0);
        }
    }

    private void Build()
    {
        targets.Clear();
        var keys = Keys!;
        for (var i = 0; i < keys.Tabs.Length; i++)
        {
            Add(keys.Tabs[i], KeyBindings.TabAction(i));
        }

        Add(keys.MenuButton, KeyBindings.SideBar);
        foreach (var (action, entry) in keys.Entries)
        {
            Add(entry, action);
        }

        for (var p = 0; p < keys.Panels.Length; p++)
        {
            var rows = keys.PanelButtons(p);
            for (var r = 0; r < rows.Count && r < KeyBindings.RowCount; r++)
            {
                Add(rows[r].Object.GetComponent<UIRect>(), KeyBindings.RowAction(r));
            }

            if (keys.Panels[p]?.Find(keys.AmountSwitchName) is { } amount && amount.Children.Count > 0)
            {
                Add(amount.Children[0].GetComponent<UIRect>(), KeyBindings.Amount);
            }
        }

        foreach (var (button, _) in targets)
        {
            made.Add(MakeHint(button));
        }
    }

    private void Add(UIRect? rect, string action)
    {
        if (rect is { IsAlive: true } && rect.Object.GetComponent<UIButton>() is { } button)
        {
            targets.Add((button, action));
        }
    }

    // a dark pill with the key's name, in the button's top left corner
    private SceneObject MakeHint(UIButton button)
    {
        var rect = button.Object.GetComponent<UIRect>()!;
        // astride the top left corner; smaller on a small button (the ×N switch) so its label stays clear
        var small = rect.Size.Y < 70f;
        var size = small ? new Vector2(40f, 24f) : new Vector2(52f, 30f);
        var hint = Context.CreateObject(HintName, button.Object);
        hint.LocalPosition = small
            ? new Vector3((-rect.Size.X / 2f) + (size.X / 2f) - 6f, (rect.Size.Y / 2f) + 2f, 0f)
            : new Vector3((-rect.Size.X / 2f) + (size.X / 2f) - 4f, (rect.Size.Y / 2f) - (size.Y / 2f) + 8f, 0f);
        var back = hint.AddComponent<UIImage>();
        back.Size = size;
        back.Color = Back;
        back.Sprite = "ui_round";
        back.CornerRadius = 10f;
        var textObj = Context.CreateObject("Text", hint);
        var text = textObj.AddComponent<UIText>();
        text.Size = size - new Vector2(6f, 4f);
        text.FontSize = small ? 18f : 22f;
        text.Color = Ink;
        text.Outline = false;
        text.Align = TextAlign.Center;
        hint.SetActive(false);
        return hint;
    }
}
