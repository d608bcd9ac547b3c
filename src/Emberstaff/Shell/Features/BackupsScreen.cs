using System.Globalization;
using System.Numerics;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Texts;
using Emberstaff.Platform.Widgets;
using Emberstaff.Saves;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;
using Emberstaff.State;

namespace Emberstaff.Shell.Features;

/// <summary>
/// The backup list: every backup of the data folder, newest first, with when and why it was taken and whether it
/// passed its check; a good one can be put back (pressed twice, since it replaces the save and rebuilds the
/// scene), and a backup can be taken now. The list is read when the popup opens and after a backup.
/// </summary>
public sealed class BackupsScreen : Behaviour
{
    private UIManager ui = null!;

    public override void Awake()
    {
        ui = Require(UIManager.Instance);
    }

    public const float RowHeight = 72f;
    public const string RestoreDone = "backups.restoreDone";
    public const string DamagedBackup = "backups.damagedBackup";
    public const string UnreadableSummary = "backups.unreadableSummary";

    /// <summary>Where the rows go; its top is where the first row starts.</summary>
    public SceneObject? List;

    public UIText? StatusText;

    /// <summary>Width of a row.</summary>
    public float Width = 860f;

    private readonly List<(int Number, UIButton Button)> restoreButtons = new();
    private int armed;

    private SaveKeeper? Keeper => SaveKeeper.Find(Context);

    public override void Start() => Fill();

    /// <summary>The reason of a backup as the player reads it.</summary>
    public static string ReasonText(TextTable texts, string reason)
    {
        ArgumentNullException.ThrowIfNull(texts);
        return texts.Contains("backups.reason." + reason) ? texts["backups.reason." + reason] : reason;
    }

    /// <summary>Reads the backups again and lays out one row each.</summary>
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

        restoreButtons.Clear();
        armed = 0;
        if (Keeper is not { } keeper)
        {
            Say(Texts["backups.noDataFolder"]);
            return;
        }

        IReadOnlyList<SaveBackup> backups;
        try
        {
            backups = keeper.ListBackups();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The backups could not be listed: " + e.Message, "save");
            Say(Texts.Format("backups.listFailed", "reason", FileErrorText.Reason(Texts, e)));
            return;
        }

        var inv = CultureInfo.InvariantCulture;
        var top = (List.GetComponent<UIRect>()?.Size.Y ?? 0f) / 2f;
        for (var i = 0; i < backups.Count; i++)
        {
            var b = backups[i];
            var y = top - (RowHeight / 2f) - (i * (RowHeight + 6f));
            var row = Ui.Image(List, "Backup" + b.Number.ToString(inv), new Vector2(0, y), new Vector2(Width, RowHeight), i % 2 == 0 ? Layout.Colors.RowBack : Layout.Colors.RowBackAlt, "ui_round", 16f, raycast: false).Object;
            var when = b.TakenAt.ToLocalTime().ToString("yyyy-MM-dd HH:mm:ss", inv);
            var about = when + " · " + ReasonText(Texts, b.Reason) + " · " + Kilobytes(b.Size);

            // the stage and the coins are what tells one save from another; a damaged backup has neither
            var summary = b.Check.IsValid ? BackupSummary.Read(b.Path, Log) : null;
            var held = summary == null ? Texts[b.Check.IsValid ? UnreadableSummary : DamagedBackup] : SummaryText(summary);
            Ui.Text(row, "Summary", new Vector2(-190, 12), new Vector2(440, 40), held, 30f, summary == null ? Layout.Colors.TextDim : Rgba.White, TextAlign.Left);
            var detail = Ui.Text(row, "About", new Vector2(-190, -20), new Vector2(440, 30), about, 24f, b.Check.IsValid ? Layout.Colors.TextDim : Rgba.Red, TextAlign.Left);
            detail.Outline = false;
            var number = b.Number;
            var restore = Ui.Button(row, "Restore", new Vector2((Width / 2f) - 110, 0), new Vector2(190, RowHeight - 14), Texts["backups.restore"], Layout.Colors.ButtonGreen, () => OnClick_Restore(number), 32f);
            restore.Interactable = b.Check.IsValid;
            restoreButtons.Add((number, restore));
        }

        Say(backups.Count == 0 ? Texts["backups.none"] : Texts.Format("backups.count", "count", backups.Count.ToString(inv)));
    }

    /// <summary>The first press asks again; the second puts backup <paramref name="number"/> (1 = newest) back.</summary>
    public void OnClick_Restore(int number)
    {
        if (Keeper is not { } keeper)
        {
            return;
        }

        if (armed != number)
        {
            Arm(number);
            Say(Texts["backups.confirmRestore"]);
            return;
        }

        Arm(0);
        var context = Context;
        var texts = Texts;
        try
        {
            keeper.RestoreBackup(number, result =>
            {
                var said = result.Replaced ? texts[RestoreDone] : texts.Format("backups.restoreFailed", "reason", result.Check.Describe(texts));
                if (IsAlive)
                {
                    Say(said);
                }
                else
                {
                    // this screen went with the old scene; the rebuilt scene tells the player
                    context.Scene.FindFirst<PlayerScreens>()?.ShowMessage(said);
                }
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning("Backup " + number.ToString(CultureInfo.InvariantCulture) + " was not restored: " + e.Message, "save");
            Say(Texts.Format("backups.restoreFailed", "reason", FileErrorText.Reason(Texts, e)));
        }
    }

    public void OnClick_BackupNow()
    {
        var path = Keeper?.BackupNow(SaveBackups.ReasonManual);
        Fill();
        if (path == null)
        {
            Say(Texts["settings.backupFailed"]);
        }
    }

    /// <summary>A backup's stage and coins as its row shows them, the coins in the player's number style.</summary>
    private string SummaryText(BackupSummary summary)
    {
        var coins = ui.ToCurrencyString(summary.Coins, CurrencyType.Default);
        return Texts.Format("backups.summary", "stage", summary.Stage.ToString(CultureInfo.InvariantCulture), "coins", coins);
    }

    private static string Kilobytes(long bytes) =>
        Math.Max(1L, (bytes + 1023) / 1024).ToString(CultureInfo.InvariantCulture) + " KB";

    private void Arm(int number)
    {
        armed = number;
        foreach (var (n, button) in restoreButtons)
        {
            if (button.Object.Find("Label")?.GetComponent<UIText>() is { } label)
            {
                label.Text = Texts[n == number ? "common.ok" : "backups.restore"];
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
