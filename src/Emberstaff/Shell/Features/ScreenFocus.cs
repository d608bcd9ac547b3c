using System.Numerics;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;

namespace Emberstaff.Shell.Features;

/// <summary>
/// The focus that the arrow keys and the gamepad's pad move over the buttons a click could reach: a button under
/// a popup, a lock or off the screen cannot take it, so the focus is never lost behind a popup (a popup that
/// opens over the focused button takes the focus to its own nearest button). <see cref="Frame"/> is drawn round
/// the focused button, wherever the screen shows it, and only once the player has moved the focus.
/// </summary>
public sealed class ScreenFocus : Behaviour
{
    private UIManager ui = null!;

    public override void Awake()
    {
        ui = Require(UIManager.Instance);
    }

    // a button counts as ahead when its centre lies this far past the focused one's along the move
    private const float Ahead = 4f;

    // how much a step sideways counts against a candidate, beside the step forward
    private const float SidewaysWeight = 4f;

    private const float OutOfLine = 100000f;

    private const float FrameMargin = 10f;
    private const float FrameWidth = 8f;

    /// <summary>The frame's four bars, children of <see cref="Frame"/> by these names.</summary>
    public static readonly string[] Sides = ["Top", "Bottom", "Left", "Right"];

    private readonly List<UIButton> candidates = new();

    /// <summary>The highlight: a widget with four bars as children (<see cref="Sides"/>), under a canvas drawn over everything.</summary>
    public SceneObject? Frame;

    /// <summary>Where the focus starts when nothing has it and no popup is open (the panel area).</summary>
    public UIRect? Home;

    public UIButton? Current { get; private set; }

    /// <summary>The player has moved the focus, so it is drawn.</summary>
    public bool Shown { get; private set; }

    /// <summary>Moves the focus one step in a screen direction (x right, y down); the first step only shows it.</summary>
    public void Move(Vector2 direction)
    {
        Shown = true;
        if (Current == null || !Focusable(Current))
        {
            Current = Nearest(StartPoint());
            Follow();
            return;
        }

        var map = Context.Screen;
        var (from, fromSize) = ScreenBox(Current);
        UIButton? best = null;
        var bestScore = float.MaxValue;
        Collect();
        foreach (var b in candidates)
        {
            if (ReferenceEquals(b, Current))
            {
                continue;
            }

            var (to, toSize) = ScreenBox(b);
            var d = to - from;
            var forward = Vector2.Dot(d, direction);
            if (forward < Ahead)
            {
                continue;
            }

            // a button in the same row (or column) beats a nearer one beside it: the gap between their edges
            // across the move weighs most, the offset of their centres a little
            var across = MathF.Abs((d.X * direction.Y) - (d.Y * direction.X));
            var reach = MathF.Abs((fromSize.X * direction.Y) - (fromSize.Y * direction.X)) + MathF.Abs((toSize.X * direction.Y) - (toSize.Y * direction.X));
            var gap = MathF.Max(0f, across - (reach / 2f));
            var score = forward + (SidewaysWeight * gap) + (0.3f * across);

            // one in line with the focused button, however far, beats every one out of line
            if (gap > 0f)
            {
                score += OutOfLine;
            }
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }

        if (best != null)
        {
            Current = best;
        }

        Follow();
    }

    /// <summary>Presses the focused button through the pointer, as a click on it would; false when none has the focus.</summary>
    public bool Press()
    {
        if (Current == null || !Focusable(Current))
        {
            return false;
        }

        return Context.Input.ClickAt(Context.Screen.PointerAt(Current.Object.GetComponent<UIRect>()!)) != null;
    }

    // a button's centre and size on the screen
    private (Vector2 Centre, Vector2 Size) ScreenBox(UIButton button)
    {
        var rect = button.Object.GetComponent<UIRect>()!;
        var p = Context.Screen.PlacementOf(button.Object);
        rect.GetCanvasPlacement(out var c, out var s);
        return (p.ToScreen(c), s * p.Scale);
    }

    /// <summary>Puts the focus on a button (when a click could reach it).</summary>
    public void Focus(UIButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (Focusable(button))
        {
            Current = button;
            Follow();
        }
    }

    public override void Update()
    {
        if (!Shown || Current == null)
        {
            return;
        }

        if (!Focusable(Current))
        {
            // gone, or a popup came over it: the nearest button a click can reach takes the focus
            var rect = Current.IsDestroyed || Current.Object.IsDestroyed ? null : Current.Object.GetComponent<UIRect>();
            Current = Nearest(rect != null ? Context.Screen.ScreenCenterOf(rect) : StartPoint());
        }

        Follow();
    }

    /// <summary>True when a click at the button's centre on the screen would reach the button itself.</summary>
    public bool Focusable(UIButton button)
    {
        if (button.IsDestroyed || button.Object.IsDestroyed || !button.Interactable || !button.Object.ActiveInHierarchy
            || button.Object.GetComponent<UIRect>() is not { } rect)
        {
            return false;
        }

        var map = Context.Screen;
        if (map.IsHiddenOnScreen(button.Object) || !map.OnScreen(map.ScreenCenterOf(rect)))
        {
            return false;
        }

        var hit = Context.Input.HitTest(map.PointerAt(rect));
        for (var o = hit?.Object; o != null; o = o.Parent)
        {
            if (o.GetComponent<UIButton>() is { } owner)
            {
                return ReferenceEquals(owner, button);
            }
        }

        return false;
    }

    // the focus starts in the popup on top, else in the panel area
    private Vector2 StartPoint()
    {
        var map = Context.Screen;
        if (TopPopup() is { } popup && popup.GetComponent<UIRect>() is { } p)
        {
            return map.ScreenCenterOf(p);
        }

        return Home != null && !Home.IsDestroyed ? map.ScreenCenterOf(Home) : map.Size / 2f;
    }

    private SceneObject? TopPopup()
    {
        var layer = ui.MainCanvas;
        if (layer == null)
        {
            return null;
        }

        var children = layer.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var c = children[i];
            if (c.ActiveInHierarchy && !c.IsDestroyed && c.GetComponent<UIRect>() is { RaycastTarget: true } r && ScreenMap.CoversCanvas(r.CanvasSize))
            {
                return c.Find("Window") ?? c;
            }
        }

        return null;
    }

    private UIButton? Nearest(Vector2 point)
    {
        Collect();
        UIButton? best = null;
        var bestDistance = float.MaxValue;
        var map = Context.Screen;
        foreach (var b in candidates)
        {
            var d = Vector2.DistanceSquared(map.ScreenCenterOf(b.Object.GetComponent<UIRect>()!), point);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = b;
            }
        }

        return best;
    }

    private void Collect()
    {
        candidates.Clear();
        var roots = Context.Scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].ActiveInHierarchy && roots[i].GetComponent<UICanvas>() != null)
            {
                Walk(roots[i]);
            }
        }
    }

    private void Walk(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return;
        }

        if (obj.GetComponent<UIButton>() is { } b && Focusable(b))
        {
            candidates.Add(b);
        }

        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i]);
        }
    }

    private void Bar(string name, Vector2 at, Vector2 size)
    {
        if (Frame!.Find(name)?.GetComponent<UIRect>() is { } bar)
        {
            bar.AnchoredPosition = at;
            bar.Size = size;
        }
    }

    // the frame round the focused button, shown where the button shows
    private void Follow()
    {
        if (Frame == null || Frame.IsDestroyed)
        {
            return;
        }

        var rect = Current?.Object.GetComponent<UIRect>();
        var show = Shown && rect != null;
        if (Frame.ActiveSelf != show)
        {
            Frame.SetActive(show);
        }

        Context.Screen.ShowWith(Frame, show ? Current!.Object : null);
        if (!show)
        {
            return;
        }

        rect!.GetCanvasPlacement(out var centre, out var size);
        Frame.LocalPosition = new Vector3(centre, 0f);
        var outer = size + new Vector2(FrameMargin * 2f);
        if (Frame.GetComponent<UIRect>() is { } frameRect)
        {
            frameRect.Size = outer;
        }

        Bar(Sides[0], new Vector2(0f, (outer.Y - FrameWidth) / 2f), new Vector2(outer.X, FrameWidth));
        Bar(Sides[1], new Vector2(0f, -(outer.Y - FrameWidth) / 2f), new Vector2(outer.X, FrameWidth));
        Bar(Sides[2], new Vector2(-(outer.X - FrameWidth) / 2f, 0f), new Vector2(FrameWidth, outer.Y));
        Bar(Sides[3], new Vector2((outer.X - FrameWidth) / 2f, 0f), new Vector2(FrameWidth, outer.Y));
    }
}
