using System.Globalization;
using System.Numerics;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Storage;
using Emberstaff.Platform.Widgets;
using Emberstaff.Saves;
using Emberstaff.Shell.Features;

namespace Emberstaff.Shell.Features;

/// <summary>
/// The export folder as a list: every save file in "exports/" of the data folder, newest first, each with its
/// date and size and an import button (pressed twice, since it replaces the save and rebuilds the scene); and an
/// export into the folder under the default name. Typing a path on the settings screen still reaches any file.
/// </summary>
public sealed class SaveFilesScreen : Behaviour
{
    private PlayerScreens screens = null!;

    public override void Awake()
    {
        screens = Require(PlayerScreens.Instance);
    }

    public const string FolderName = "exports";
    public const float RowHeight = 72f;

    /// <summary>More than fit are left off the list, oldest first; the status line says how many.</summary>
    public const int MaxRows = 16;

    public SceneObject? List;

    public UIText? StatusText;

    public float Width = 860f;

    private readonly List<(string Path, UIButton Button)> importButtons = new();
    private string? armed;

    private SaveKeeper? Keeper => SaveKeeper.Find(Context);

    public override void Start() => Fill();

    /// <summary>The save files of the export folder, newest first; none when there is no folder yet.</summary>
    public static IReadOnlyList<FileInfo> Files(string dataDir)
    {
        var folder = new DirectoryInfo(Path.Combine(dataDir, FolderName));
        if (!folder.Exists)
        {
            return [];
        }

        // an export's hidden scratch copy starts with a dot and is never offered
        return folder.EnumerateFiles("*.db")
            .Where(f => !f.Name.StartsWith('.'))
            .OrderByDescending(f => f.LastWriteTimeUtc)
            .ThenBy(f => f.Name, StringComparer.Ordinal)
            .ToArray();
    }

    public void Fill()
    {
        if (List == null)
        {
            return;
        }

        foreach (var child in List.Children.ToArray())
        {
            Context.Destroy(child);
        }

        importButtons.Clear();
        armed = null;
        if (Keeper is not { } keeper)
        {
            Say(Texts["backups.noDataFolder"]);
            return;
        }

        IReadOnlyList<FileInfo> files;
        try
        {
            files = Files(keeper.Backups.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The export folder could not be listed: " + e.Message, "save");
            Say(Texts.Format("files.listFailed", "reason", FileErrorText.Reason(Texts, e)));
            return;
        }

        var inv = CultureInfo.InvariantCulture;
        var top = (List.GetComponent<UIRect>()?.Size.Y ?? 0f) / 2f;
        for (var i = 0; i < files.Count && i < MaxRows; i++)
        {
            var f = files[i];
            var y = top - (RowHeight / 2f) - (i * (RowHeight + 6f));
            var row = Ui.Image(List, "File" + i.ToString(inv), new Vector2(0, y), new Vector2(Width, RowHeight), i % 2 == 0 ? Layout.Colors.RowBack : Layout.Colors.RowBackAlt, "ui_round", 16f, raycast: false).Object;
            Ui.Text(row, "Name", new Vector2(-190, 12), new Vector2(440, 40), f.Name, 26f, Rgba.White, TextAlign.Left);
            var about = f.LastWriteTime.ToString("yyyy-MM-dd HH:mm", inv) + " · " + Math.Max(1L, (f.Length + 1023) / 1024).ToString(inv) + " KB";
            var detail = Ui.Text(row, "About", new Vector2(-190, -20), new Vector2(440, 30), about, 24f, Layout.Colors.TextDim, TextAlign.Left);
            detail.Outline = false;
            var path = f.FullName;
            var import = Ui.Button(row, "Import", new Vector2((Width / 2f) - 110, 0), new Vector2(190, RowHeight - 14), Texts["settings.import"], Layout.Colors.ButtonGreen, () => OnClick_Import(path), 30f);
            importButtons.Add((path, import));
        }

        var shown = Math.Min(files.Count, MaxRows);
        Say(files.Count == 0
            ? Texts.Format("files.none", "folder", FolderName + "/")
            : files.Count > shown
                ? Texts.Format("files.countMore", "shown", shown.ToString(inv), "count", files.Count.ToString(inv))
                : Texts.Format("files.count", "count", files.Count.ToString(inv), "folder", FolderName + "/"));
    }

    /// <summary>The first press asks again; the second imports the file.</summary>
    public void OnClick_Import(string path)
    {
        if (Keeper is not { } keeper)
        {
            return;
        }

        if (!string.Equals(armed, path, StringComparison.Ordinal))
        {
            Arm(path);
            Say(Texts["settings.confirmImport"]);
            return;
        }

        Arm(null);
        var context = Context;
        var texts = Texts;
        keeper.ImportSave(path, result =>
        {
            var said = result.Replaced ? texts[SettingsScreen.ImportDone] : texts.Format("settings.importFailed", "reason", result.Check.Describe(texts));
            if (IsAlive)
            {
                Say(said);
            }
            else
            {
                context.Scene.FindFirst<PlayerScreens>()?.ShowMessage(said);
            }
        });
    }

    /// <summary>Exports the save into the folder under the default name and lists it.</summary>
    public void OnClick_ExportHere()
    {
        if (Keeper is not { } keeper)
        {
            return;
        }

        var file = Path.Combine(keeper.Backups.DataDir, SettingsScreen.DefaultExportFile(screens.Clock));
        string said;
        try
        {
            // the data folder's own exports folder: a link planted there would have the export written where it points
            GuardedFiles.EnsureFolder(Path.GetDirectoryName(file)!, Log);
            said = Texts.Format("settings.exported", "path", Path.GetFileName(keeper.Export(file, overwrite: true)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning("The save was not exported to " + file + ": " + e.Message, "save");
            said = Texts.Format("settings.exportFailed", "reason", FileErrorText.Reason(Texts, e));
        }

        Fill();
        Say(said);
    }

    private void Arm(string? path)
    {
        armed = path;
        foreach (var (p, button) in importButtons)
        {
            if (button.Object.Find("Label")?.GetComponent<UIText>() is { } label)
            {
                label.Text = Texts[p == path ? "common.ok" : "settings.import"];
            }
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
