using System.Globalization;
using System.Numerics;
using Emberstaff.Platform;
using Emberstaff.State;
using Emberstaff.Saves;
using Emberstaff.Shell;
using Emberstaff.Shell.Desktop;

namespace Emberstaff.Content.Scene.Desktop;

/// <summary>
/// The backup list: every backup of the data folder, newest first, with when and why it was taken and whether it
/// passed its check; a good one can be put back (pressed twice, since it replaces the save and rebuilds the
/// scene), and a backup can be taken now. The list is read when the popup opens and after a backup.
/// </summary>
public sealed class BackupsScreen : Behaviour
{
    public const float RowHeight = 72f;
    public const string RestoreDone = "백업을 복원했습니다.";
    public const string DamagedBackup = "손상된 백업";
    public const string UnreadableSummary = "내용을 읽지 못함";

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
    public static string ReasonText(string reason) => reason switch
    {
        SaveBackups.ReasonStart => "시작",
        SaveBackups.ReasonPeriodic => "자동",
        SaveBackups.ReasonReborn => "환생 전",
        SaveBackups.ReasonManual => "직접",
        SaveBackups.ReasonBeforeImport => "가져오기 전",
        SaveBackups.ReasonBeforeRestore => "복원 전",
        _ => reason,
    };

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
            Say("이 게임에는 저장 폴더가 없습니다.");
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
            Say("백업 목록을 읽지 못했습니다: " + e.Message);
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
            var about = when + " · " + ReasonText(b.Reason) + " · " + Kilobytes(b.Size);

            // the stage and the coins are what tells one save from another; a damaged backup has neither
            var summary = b.Check.IsValid ? BackupSummary.Read(b.Path, Log) : null;
            var held = summary == null ? (b.Check.IsValid ? UnreadableSummary : DamagedBackup) : SummaryText(summary);
            Ui.Text(row, "Summary", new Vector2(-190, 12), new Vector2(440, 40), held, 30f, summary == null ? Layout.Colors.TextDim : Rgba.White, TextAlign.Left);
            var detail = Ui.Text(row, "About", new Vector2(-190, -20), new Vector2(440, 30), about, 24f, b.Check.IsValid ? Layout.Colors.TextDim : Rgba.Red, TextAlign.Left);
            detail.Outline = false;
            var number = b.Number;
            var restore = Ui.Button(row, "Restore", new Vector2((Width / 2f) - 110, 0), new Vector2(190, RowHeight - 14), "복원", Layout.Colors.ButtonGreen, () => OnClick_Restore(number), 32f);
            restore.Interactable = b.Check.IsValid;
            restoreButtons.Add((number, restore));
        }

        Say(backups.Count == 0 ? "아직 백업이 없습니다." : "백업 " + backups.Count.ToString(inv) + "개 · 복원 전에 지금의 저장도 백업됩니다.");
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
            Say("한 번 더 누르면 지금의 저장이 이 백업으로 바뀝니다.");
            return;
        }

        Arm(0);
        var context = Context;
        try
        {
            keeper.RestoreBackup(number, result =>
            {
                var said = result.Imported ? RestoreDone : "복원하지 못했습니다: " + result.Check.Message;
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
            Say("복원하지 못했습니다: " + e.Message);
        }
    }

    public void OnClick_BackupNow()
    {
        var path = Keeper?.BackupNow(SaveBackups.ReasonManual);
        Fill();
        if (path == null)
        {
            Say("백업하지 못했습니다 (기록을 보세요).");
        }
    }

    /// <summary>A backup's stage and coins as its row shows them, the coins in the player's number style.</summary>
    public static string SummaryText(BackupSummary summary)
    {
        ArgumentNullException.ThrowIfNull(summary);
        var coins = UIManager.Instance?.ToCurrencyString(summary.Coins, CurrencyType.Default) ?? CurrencyText.ToCurrencyString(summary.Coins);
        return "스테이지 " + summary.Stage.ToString(CultureInfo.InvariantCulture) + " · 코인 " + coins;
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
                label.Text = n == number ? "확인" : "복원";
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
