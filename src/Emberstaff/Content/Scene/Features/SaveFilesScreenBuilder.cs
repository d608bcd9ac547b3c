/*
 * Builds the export folder's popup on the shared PopupFrame and wires a SaveFilesScreen to it.
 * Create only hands Build to the template as a delegate, so objects and texts are made when that
 * delegate runs. Build leaves the list group and the status line empty and gives the screen
 * references to both.
 */
using System.Numerics;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;

namespace Emberstaff.Content.Scene.Features;

/// <summary>The export folder's popup template: the list, a status line and the export-here button.</summary>
public static class SaveFilesScreenBuilder
{
    public const string Name = "SaveFilesPopup";

    private const float WindowWidth = 960f;
    private const float WindowHeight = 1720f;

    public static Template Create() => new(Name, Build);

    private static SceneObject Build(GameContext ctx)
    {
        var (root, window) = PopupFrame.Build(ctx, Name, ctx.Texts["files.title"], new Vector2(WindowWidth, WindowHeight));
        var screen = root.AddComponent<SaveFilesScreen>();
        screen.Width = WindowWidth - 100;

        const float listTop = 730f;
        const float listHeight = 1250f;
        // A group is placed by its centre, so the top edge is converted: 730 - 625 = 105. The list
        // then reaches down to -520, clear of the status box, which starts at -605.
        screen.List = Ui.Group(window, "List", new Vector2(0, listTop - (listHeight / 2f)), new Vector2(WindowWidth - 80, listHeight));
        var status = Ui.Text(window, "Status", new Vector2(0, -660), new Vector2(WindowWidth - 80, 110), string.Empty, 30f, Layout.Colors.TextDim);
        status.Outline = false;
        screen.StatusText = status;
        Ui.Button(window, "ExportHereButton", new Vector2(0, -790), new Vector2(520, 84), ctx.Texts["files.exportHere"], Layout.Colors.ButtonBlue, screen.OnClick_ExportHere, 34f);
        return root;
    }
}
