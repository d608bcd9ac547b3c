using System.Numerics;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;

namespace Emberstaff.Content.Scene.Features;

/// <summary>The backup list popup template: the list area, a status line and the backup-now button.</summary>
public static class BackupsScreenBuilder
{
    public const string Name = "BackupsPopup";

    private const float WindowWidth = 960f;
    private const float WindowHeight = 1720f;

    public static Template Create() => new(Name, Build);

    private static SceneObject Build(GameContext ctx)
    {
        var (root, window) = PopupFrame.Build(ctx, Name, ctx.Texts["backups.title"], new Vector2(WindowWidth, WindowHeight));
        var screen = root.AddComponent<BackupsScreen>();
        screen.Width = WindowWidth - 100;

        // the rotation keeps at most ten plus one a day for a week: seventeen rows fit
        const float listTop = 730f;
        const float listHeight = 1330f;
        screen.List = Ui.Group(window, "List", new Vector2(0, listTop - (listHeight / 2f)), new Vector2(WindowWidth - 80, listHeight));
        var status = Ui.Text(window, "Status", new Vector2(0, -690), new Vector2(WindowWidth - 80, 90), string.Empty, 30f, Layout.Colors.TextDim);
        status.Outline = false;
        screen.StatusText = status;
        Ui.Button(window, "BackupNowButton", new Vector2(0, -790), new Vector2(420, 84), ctx.Texts["settings.backupNow"], Layout.Colors.ButtonBlue, screen.OnClick_BackupNow, 36f);
        return root;
    }
}
