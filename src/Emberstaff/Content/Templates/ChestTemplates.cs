/*
 * Registers the chest as a pool template and builds both the chest and its popup. Only the chest
 * goes into the registry; the popup's template is handed to each chest's ChestController, which is
 * how the popup is reached. Both builders return a complete object with its controller attached.
 */
using System.Numerics;
using Emberstaff.Battle;
using Emberstaff.Content.Scene;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.Progression;
using Emberstaff.Shell;
using static Emberstaff.Content.Templates.TemplateParts;

namespace Emberstaff.Content.Templates;

/// <summary>The treasure chest of the battlefield and its popup.</summary>
public sealed class ChestTemplates : ITemplateFamily
{
    public void Register(TemplateRegistry registry, ContentData data)
    {
        // Made once per registration and captured by the lambda, so all chests built from it share
        // one popup template.
        var popup = new Template("ChestPopUp", ChestPopUp);
        registry.Register(PoolNames.ChestBox, new Template(PoolNames.ChestBox, ctx => ChestBox(ctx, popup)));
    }

    public static SceneObject ChestBox(GameContext ctx, Template popup)
    {
        var obj = ctx.CreateObject(PoolNames.ChestBox);
        // The 0.7 scale sits on the child, so the root's own scale is left alone.
        Sprite(Child(obj, "Art", Vector3.Zero, 0.7f), "chest", DropOrder);
        var chest = obj.AddComponent<ChestController>();
        chest.ChestPopUp = popup;
        return obj;
    }

    /// <summary>The chest popup: a dimmed screen, the open chest and a close button that gives the chest back.</summary>
    public static SceneObject ChestPopUp(GameContext ctx)
    {
        var obj = ctx.CreateObject("ChestPopUp");
        obj.AddComponent<UIRectHolder>().Size = new Vector2(Layout.Width, Layout.Height);
        // Added before the widgets because the close button binds to this instance's method.
        var controller = obj.AddComponent<ChestPopUpController>();
        Ui.Image(obj, "Dim", Vector2.Zero, new Vector2(Layout.Width, Layout.Height), Rgba.Black.WithAlpha(0.6f));
        var panel = Ui.Image(obj, "Panel", new Vector2(0f, 200f), new Vector2(760f, 720f), Layout.Colors.PanelBack, "ui_panel", 36f).Object;
        // Positions from here on are relative to the panel, whose centre is 200 above the
        // screen's; title and button boxes each end 35 units inside its edges (360 - 325).
        Ui.Text(panel, "Title", new Vector2(0f, 280f), new Vector2(680f, 90f), panel.Context.Texts["chest.title"], 64f, Layout.Colors.Accent);
        var picture = Ui.Image(panel, "Chest", new Vector2(0f, 20f), new Vector2(360f, 360f), Rgba.White, "chest_ui_open", raycast: false);
        picture.PreserveAspect = true;
        Ui.Button(panel, "CloseButton", new Vector2(0f, -270f), new Vector2(360f, 110f), panel.Context.Texts["common.close"], Layout.Colors.ButtonBlue, controller.Onclick_ClosePopUp, 48f);
        return obj;
    }
}
