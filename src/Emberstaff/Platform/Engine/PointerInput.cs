using System.Numerics;
using Emberstaff.Platform.Widgets;

namespace Emberstaff.Platform.Engine;

/// <summary>
/// The pointer as the game sees it, fed once per frame by the host, and the widget dispatch: the top-most
/// raycast target under the pointer takes a press; a release over the same pressed button clicks it. Keys
/// arrive through the same path so they obey the same guards.
/// </summary>
public sealed class PointerInput
{
    private readonly GameContext context;
    private readonly List<UIRect> hits = new();
    private readonly HashSet<string> keysDown = new(StringComparer.Ordinal);
    private readonly HashSet<string> keysPressed = new(StringComparer.Ordinal);
    private UIButton? pressedButton;
    private long overUiFrame = -1;
    private bool overUi;
    private bool nextDown;
    private Vector2 nextPosition;
    private bool nextTapKeyPressed;

    internal PointerInput(GameContext context) => this.context = context;

    /// <summary>The pointer is held down in this frame.</summary>
    public bool IsDown { get; private set; }

    /// <summary>The pointer went down in this frame.</summary>
    public bool PressedThisFrame { get; private set; }

    /// <summary>Pointer position in canvas units (origin at the centre, y up).</summary>
    public Vector2 Position { get; private set; }

    public Vector3 WorldPosition => ScreenSpace.CanvasToWorld(Position);

    public UITextInput? FocusedInput { get; private set; }

    /// <summary>The battlefield point a held tap key presses: the monster's body, world (1.9, 0.6).</summary>
    public static readonly Vector2 BattlefieldTapPoint = ScreenSpace.WorldToCanvas(new Vector3(1.9f, 0.6f, 0f));

    /// <summary>Where the held tap key presses, in canvas units.</summary>
    public Vector2 TapPoint { get; set; } = BattlefieldTapPoint;

    /// <summary>
    /// The tap key went down for this frame and nothing that takes the pointer lies over <see cref="TapPoint"/>: a
    /// popup there takes it as it would take a press of the pointer. Like a press of the pointer it lasts one frame,
    /// so holding the key is one tap. It presses no button, so the key never buys whatever a popup shows there.
    /// </summary>
    public bool IsTapKeyPressed { get; private set; }

    /// <summary>True when a raycast-target widget is under the pointer, so a tap there never fires the mage.</summary>
    public bool IsPointerOverInterface
    {
        get
        {
            if (overUiFrame != context.Time.FrameCount)
            {
                overUiFrame = context.Time.FrameCount;
                overUi = HitTest(Position) != null;
            }

            return overUi;
        }
    }

    /// <summary>Hears the input handed over, for the play journal; set through <see cref="GameContext.Recorder"/>.</summary>
    internal IPlayRecorder? Recorder { get; set; }

    /// <summary>What the host reads from the mouse or touch for the coming frame.</summary>
    public void SetPointer(bool down, Vector2 canvasPosition)
    {
        // the host hands the pointer over every frame: only a change is news
        if (Recorder != null && (down != nextDown || canvasPosition != nextPosition))
        {
            Recorder.Pointer(down, canvasPosition);
        }

        nextDown = down;
        nextPosition = canvasPosition;
    }

    /// <summary>Presses (or not) the virtual point at <see cref="TapPoint"/> in the coming frame.</summary>
    public void SetTapKeyPressed(bool pressed)
    {
        if (Recorder != null && pressed != nextTapKeyPressed)
        {
            Recorder.TapKey(pressed);
        }

        nextTapKeyPressed = pressed;
    }

    /// <summary>Characters typed while a field has the focus go into it.</summary>
    public void Type(string characters)
    {
        ArgumentNullException.ThrowIfNull(characters);
        Recorder?.Text(characters);
        FocusedInput?.Type(characters);
    }

    public void SetKey(string key, bool down)
    {
        Recorder?.Key(key, down);
        if (down)
        {
            if (keysDown.Add(key))
            {
                keysPressed.Add(key);
            }
        }
        else
        {
            keysDown.Remove(key);
        }
    }

    public bool IsKeyDown(string key) => keysDown.Contains(key);

    public bool WasKeyPressed(string key) => keysPressed.Contains(key);

    /// <summary>The keys (and gamepad buttons) that went down this frame.</summary>
    public IReadOnlyCollection<string> PressedKeys => keysPressed;

    /// <summary>Some key (or gamepad button) went down this frame.</summary>
    public bool AnyKeyPressed => keysPressed.Count > 0;

    /// <summary>
    /// Presses and releases at a point at once, as a click does; returns the button clicked, if any. A button the
    /// pointer holds meanwhile stays held, so its release still clicks it.
    /// </summary>
    public UIButton? ClickAt(Vector2 canvasPoint)
    {
        // a scene the click asks for comes once the click is over, as one asked in a frame comes after it
        using var defer = context.DeferSceneSwitches();
        var held = pressedButton;
        var down = PressAt(canvasPoint);
        var clicked = ReleaseAt(canvasPoint) ? down : null;
        if (held is { IsAlive: true })
        {
            pressedButton = held;
            held.IsPressed = true;
        }

        return clicked;
    }

    /// <summary>The top-most raycast target at a point, or nothing.</summary>
    public UIRect? HitTest(Vector2 canvasPoint)
    {
        hits.Clear();
        UIRect? top = null;
        var topOrder = int.MinValue;
        var roots = context.Scene.Roots;
        var map = context.Screen;
        var plain = map.IsPlain;
        var screen = plain ? canvasPoint : map.Base.ToScreen(canvasPoint);
        for (var r = 0; r < roots.Count; r++)
        {
            var root = roots[r];
            if (!root.ActiveInHierarchy || root.GetComponent<UICanvas>() is not { } canvas)
            {
                continue;
            }

            if (canvas.SortingOrder < topOrder)
            {
                continue;
            }

            var found = plain ? HitTestTree(root, canvasPoint, true) : HitTestPlaced(map, root, screen, map.PlacementOf(root), true);
            if (found != null)
            {
                top = found;
                topOrder = canvas.SortingOrder;
            }
        }

        return top;
    }

    internal void BeginFrame()
    {
        var wasDown = IsDown;
        IsDown = nextDown;
        Position = nextPosition;
        PressedThisFrame = IsDown && !wasDown;
        IsTapKeyPressed = nextTapKeyPressed && HitTest(TapPoint) == null;
        if (PressedThisFrame)
        {
            PressAt(Position);
        }
        else if (!IsDown && wasDown)
        {
            ReleaseAt(Position);
        }
    }

    internal void EndFrameKeys() => keysPressed.Clear();

    private UIButton? PressAt(Vector2 point)
    {
        overUiFrame = -1;
        var hit = HitTest(point);
        pressedButton = hit == null ? null : FindButton(hit.Object);

        // only one field is ever focused, so only the last one needs letting go
        if (FocusedInput != null)
        {
            FocusedInput.IsFocused = false;
        }

        FocusedInput = hit == null ? null : hit.Object.GetComponent<UITextInput>();
        if (FocusedInput != null)
        {
            FocusedInput.IsFocused = true;
        }

        if (pressedButton != null)
        {
            pressedButton.IsPressed = true;
        }

        return pressedButton;
    }

    private bool ReleaseAt(Vector2 point)
    {
        var button = pressedButton;
        pressedButton = null;
        if (button == null)
        {
            return false;
        }

        button.IsPressed = false;
        var hit = HitTest(point);
        if (hit == null || FindButton(hit.Object) != button || !button.Interactable || !button.IsAlive || !button.Object.ActiveInHierarchy)
        {
            return false;
        }

        button.Click();
        return true;
    }

    private static UIButton? FindButton(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            if (o.GetComponent<UIButton>() is { } b)
            {
                return b;
            }

            if (o.GetComponent<UICanvas>() != null)
            {
                break;
            }
        }

        return null;
    }

    // as HitTestTree, on a screen whose parts show at placements of their own
    private static UIRect? HitTestPlaced(ScreenMap map, SceneObject obj, Vector2 screen, ScreenPlacement placement, bool blocks)
    {
        if (!obj.ActiveInHierarchy || map.IsHidden(obj))
        {
            return null;
        }

        if (map.TryGetPlacement(obj, out var own))
        {
            placement = own;
        }

        if (obj.GetComponent<CanvasGroup>() is { BlocksRaycasts: false })
        {
            blocks = false;
        }

        UIRect? found = null;
        if (blocks)
        {
            var point = placement.ToCanvas(screen);
            var components = obj.Components;
            for (var k = 0; k < components.Count; k++)
            {
                var c = components[k];
                if (c is UIRect { RaycastTarget: true } rect && !c.IsDestroyed && (rect.Contains(point) || ScreenMap.CoversCanvas(rect.CanvasSize)))
                {
                    found = rect;
                    break;
                }
            }
        }

        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var hit = HitTestPlaced(map, children[i], screen, placement, blocks);
            if (hit != null)
            {
                found = hit;
            }
        }

        return found;
    }

    // depth first in draw order: a later hit (drawn later) is on top
    private static UIRect? HitTestTree(SceneObject obj, Vector2 point, bool blocks)
    {
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }

        if (obj.GetComponent<CanvasGroup>() is { BlocksRaycasts: false })
        {
            blocks = false;
        }

        UIRect? found = null;
        if (blocks)
        {
            var components = obj.Components;
            for (var k = 0; k < components.Count; k++)
            {
                var c = components[k];
                if (c is UIRect { RaycastTarget: true } rect && !c.IsDestroyed && rect.Contains(point))
                {
                    found = rect;
                    break;
                }
            }
        }

        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var hit = HitTestTree(children[i], point, blocks);
            if (hit != null)
            {
                found = hit;
            }
        }

        return found;
    }
}
