using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;

namespace Emberstaff.Shell.Features;

/// <summary>
/// Finds the close button of the popup drawn on top and clicks it where it is on screen, through the pointer
/// dispatch: whatever lies over it (a popup without a close button, a cover) takes the click instead, so only the
/// top popup ever closes and a popup that wants a choice is never dismissed.
/// </summary>
public static class PopupCloser
{
    private static readonly string[] CloseNames = ["CloseButton", "CloseBtn", "Close"];

    /// <summary>Clicks the top close button; true when a button was clicked.</summary>
    public static bool CloseTop(GameContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var button = TopCloseButton(context.Scene);
        if (button?.GetComponent<UIRect>() is not { } rect)
        {
            return false;
        }

        return context.Input.ClickAt(context.Screen.PointerAt(rect)) != null;
    }

    /// <summary>The close button drawn last (so on top) and on screen, over every canvas; null when none is shown.</summary>
    public static UIButton? TopCloseButton(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        UIButton? top = null;
        var topOrder = int.MinValue;
        var roots = scene.Roots;

        // canvases draw by sorting order, equal orders in scene order: the last one found at the highest order is on top
        for (var r = 0; r < roots.Count; r++)
        {
            if (roots[r].GetComponent<UICanvas>() is not { } canvas || !roots[r].ActiveInHierarchy || canvas.SortingOrder < topOrder)
            {
                continue;
            }

            if (LastClose(roots[r]) is { } found)
            {
                top = found;
                topOrder = canvas.SortingOrder;
            }
        }

        return top;
    }

    // reverse draw order: later children (and their children) before earlier ones, an object after its children
    private static UIButton? LastClose(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return null;
        }

        var children = obj.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (LastClose(children[i]) is { } found)
            {
                return found;
            }
        }

        if (obj.GetComponent<UIButton>() is { Interactable: true } button && IsMarked(obj) && OnScreen(obj))
        {
            return button;
        }

        return null;
    }

    private static bool IsMarked(SceneObject obj) =>
        obj.GetComponent<CloseButton>() != null || Array.IndexOf(CloseNames, obj.Name) >= 0;

    // the side bar's close button waits off screen while the bar is put away
    private static bool OnScreen(SceneObject obj)
    {
        var rect = obj.GetComponent<UIRect>();
        if (rect == null)
        {
            return false;
        }

        var map = obj.Context.Screen;
        if (map.IsHiddenOnScreen(obj))
        {
            return false;
        }

        if (!map.IsPlain)
        {
            // a wide screen may show a widget beyond the canvas's own edges (a screen in two columns)
            return map.OnScreen(map.ScreenCenterOf(rect));
        }

        var c = rect.CanvasCenter;
        return MathF.Abs(c.X) <= ScreenSpace.Width / 2f && MathF.Abs(c.Y) <= ScreenSpace.Height / 2f;
    }
}
