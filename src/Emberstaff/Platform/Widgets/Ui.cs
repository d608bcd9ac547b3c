/*
 * Builds widget trees in code, one scene object per widget, keeping no state of its own. A tree
 * starts with Canvas, which takes the context directly; the other factories reach it through the
 * parent they are given. Positions are offsets from the parent's centre to the widget's centre,
 * with y and x in canvas units. Button is composed from Image and Text, and Label later finds the
 * text child that Button made.
 */
using System.Numerics;
using Emberstaff.Platform.Engine;

namespace Emberstaff.Platform.Widgets;

/// <summary>Small factories for the widgets the scene builders lay out.</summary>
public static class Ui
{
    public static SceneObject Canvas(GameContext ctx, string name, int sortingOrder)
    {
        var obj = ctx.CreateObject(name);
        // The scale sits on the root alone, and children inherit it, so they can be placed and
        // sized in canvas units.
        obj.LocalScale = new Vector3(ScreenSpace.CanvasScale, ScreenSpace.CanvasScale, 1f);
        obj.AddComponent<UICanvas>().SortingOrder = sortingOrder;
        return obj;
    }

    /// <summary>A plain container with a size and no picture; it does not take the pointer.</summary>
    public static SceneObject Group(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var obj = parent.Context.CreateObject(name, parent);
        obj.LocalPosition = new Vector3(position, 0);
        obj.AddComponent<UIRectHolder>().Size = size;
        return obj;
    }

    public static UIImage Image(SceneObject parent, string name, Vector2 position, Vector2 size, Rgba color, string sprite = "ui_white", float cornerRadius = 0f, bool raycast = true)
    {
        var obj = parent.Context.CreateObject(name, parent);
        obj.LocalPosition = new Vector3(position, 0);
        var image = obj.AddComponent<UIImage>();
        image.Size = size;
        image.Color = color;
        image.Sprite = sprite;
        image.CornerRadius = cornerRadius;
        // Overrides the true that UIImage sets in its constructor; pass false for a picture that
        // should not take presses.
        image.RaycastTarget = raycast;
        return image;
    }

    public static UIText Text(SceneObject parent, string name, Vector2 position, Vector2 size, string text, float fontSize, Rgba color, TextAlign align = TextAlign.Center)
    {
        var obj = parent.Context.CreateObject(name, parent);
        obj.LocalPosition = new Vector3(position, 0);
        var label = obj.AddComponent<UIText>();
        label.Size = size;
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Align = align;
        return label;
    }

    /// <summary>A button: a rounded, tinted image that takes the pointer, with a label child named "Label".</summary>
    public static UIButton Button(SceneObject parent, string name, Vector2 position, Vector2 size, string label, Rgba color, Action onClick, float fontSize = 38f)
    {
        // Image and button share one object, so the image's rectangle is the area that takes the
        // press.
        var image = Image(parent, name, position, size, color, "ui_round", 18f);
        var button = image.Object.AddComponent<UIButton>();
        button.Clicked += onClick;
        if (label.Length > 0)
        {
            // The label is centred and inset: a 200 by 60 button gets a 188 by 56 label, leaving 6
            // units at each side and 2 above and below. It stays out of the pointer's way because
            // UIText leaves RaycastTarget false.
            Text(image.Object, "Label", Vector2.Zero, size - new Vector2(12, 4), label, fontSize, Rgba.White);
        }

        return button;
    }

    /// <summary>
    /// Needs a button made with a non-empty label, as Button adds no "Label" child for an empty
    /// one.
    /// </summary>
    public static UIText Label(UIButton button) => button.Object.Find("Label")!.GetComponent<UIText>()!;
}

/// <summary>A rectangle that lays out children and takes no pointer.</summary>
public sealed class UIRectHolder : UIRect
{
}
