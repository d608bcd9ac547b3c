/*
 * Drives a settings popup whose controls are painted from state read back, not from the click that
 * changed them. A click writes to SoundManager or PlayerSettings, their change events call
 * Refresh, and Refresh repaints the switches, the volume text and the two choice rows. Awake fills
 * in the file paths, OnEnable subscribes and paints once, and OnDisable unsubscribes. Export,
 * import and backup go through SaveKeeper and report in StatusText. Import holds the one piece of
 * state between clicks: the path armed by a first press, which the other save actions clear.
 */
using System.Globalization;
using Emberstaff.Platform;
using Emberstaff.Saves;

namespace Emberstaff.Shell.Desktop;

/// <summary>
/// The settings popup: the game's own sound and music switches, the player's preferences (effects volume,
/// reduced motion, frame cap, number style, full screen) and the save's export, import and backups. Every
/// switch shows the state it reads back, so a change made elsewhere (M, F11, an import) shows at once.
/// An import replaces the save and rebuilds the scene, so it asks to be pressed twice.
/// </summary>
public sealed class SettingsScreen : Behaviour
{
    public const string On = "켜짐";
    public const string Off = "꺼짐";
    public const string ConfirmImport = "한 번 더 누르면 지금의 저장이 이 파일로 바뀝니다 (지금의 저장은 백업됩니다).";
    public const string ImportDone = "저장을 가져왔습니다.";
    /// <summary>
    /// One press moves the volume by a tenth, which gives eleven levels from 0 to 1; StepVolume
    /// also uses this as the grid it snaps to.
    /// </summary>
    public const float VolumeStep = 0.1f;

    public UIButton? SoundToggle;
    public UIButton? MusicToggle;
    public UIButton? MotionToggle;
    public UIButton? FullScreenToggle;
    public UIText? VolumeText;

    /// <summary>The frame-cap choices, in the order of <see cref="FrameCaps"/>.</summary>
    public UIButton?[] FrameCapButtons = new UIButton?[4];

    /// <summary>The number-style choices, in the order of <see cref="NumberStyles"/>.</summary>
    public UIButton?[] NumberStyleButtons = new UIButton?[2];

    public UITextInput? ExportPath;
    public UITextInput? ImportPath;
    public UIButton? ImportButton;
    public UIText? StatusText;

    /// <summary>
    /// Refresh pairs these with FrameCapButtons by index, so reordering one without the other
    /// highlights the wrong button.
    /// </summary>
    public static readonly FrameCap[] FrameCaps = [FrameCap.Fps30, FrameCap.Fps60, FrameCap.Display, FrameCap.None];

    public static readonly NumberStyle[] NumberStyles = [NumberStyle.Units, NumberStyle.Scientific];

    public static readonly Rgba OnColor = Rgba.FromBytes(76, 175, 80, 255);
    public static readonly Rgba OffColor = Rgba.FromBytes(110, 110, 120, 255);
    public static readonly Rgba ChosenColor = Rgba.FromBytes(66, 133, 244, 255);
    public static readonly Rgba UnchosenColor = Rgba.FromBytes(46, 39, 78, 255);

    private PlayerSettings? preferences;
    /// <summary>
    /// The resolved full path that a first import press asked about, or null when no confirmation
    /// is pending.
    /// </summary>
    private string? importArmedFor;

    /// <summary>
    /// A null answer is not kept by ??=, so the feature is looked up again on the next read until
    /// it is found.
    /// </summary>
    private PlayerSettings? Preferences => preferences ??= Context.Feature<PlayerSettings>();

    /// <summary>
    /// Looked up on each read, so the handlers take it once into a local and use that one
    /// throughout.
    /// </summary>
    private SaveKeeper? Keeper => SaveKeeper.Find(Context);

    public override void Awake()
    {
        var dataDir = Keeper?.Backups.DataDir;
        // Both boxes start with the same path, so an export followed by an import without typing
        // names the same file. The name is fixed here, when the popup wakes, not when the export
        // is pressed.
        var defaultFile = DefaultExportFile(PlayerScreens.Instance?.Clock ?? TimeProvider.System);
        if (ExportPath != null)
        {
            ExportPath.Text = defaultFile;
        }

        if (ImportPath != null)
        {
            ImportPath.Text = defaultFile;
        }

        if (dataDir == null)
        {
            Say("이 게임에는 저장 폴더가 없어 내보내기와 가져오기를 쓸 수 없습니다.");
        }
    }

    /// <summary>
    /// The closing Refresh picks up changes made while the popup was disabled and its handlers were
    /// not subscribed.
    /// </summary>
    public override void OnEnable()
    {
        if (Preferences != null)
        {
            Preferences.Changed += Refresh;
        }

        SoundManager.MuteStatusChanged += OnSwitch;
        SoundManager.MusicStatusChanged += OnSwitch;
        Refresh();
    }

    public override void OnDisable()
    {
        if (Preferences != null)
        {
            Preferences.Changed -= Refresh;
        }

        // These events are static and outlive the popup; a handler left on them would keep it
        // reachable and repaint it after it is gone.
        SoundManager.MuteStatusChanged -= OnSwitch;
        SoundManager.MusicStatusChanged -= OnSwitch;
    }

    /// <summary>The default export file, relative to the data folder: "exports/emberstaff-save-yyyy-MM-dd-HHmm.db".</summary>
    public static string DefaultExportFile(TimeProvider clock)
    {
        // The name goes down to the minute, so two calls within one minute give the same path. The
        // invariant culture keeps the player's regional calendar out of it.
        ArgumentNullException.ThrowIfNull(clock);
        var now = clock.GetLocalNow();
        return "exports/emberstaff-save-" + now.ToString("yyyy-MM-dd-HHmm", CultureInfo.InvariantCulture) + ".db";
    }

    public void OnClick_Sound() => SoundManager.Instance?.ToggleMute();

    public void OnClick_Music() => SoundManager.Instance?.ToggleMusic();

    public void OnClick_VolumeDown() => StepVolume(-1);

    public void OnClick_VolumeUp() => StepVolume(1);

    public void OnClick_ReducedMotion()
    {
        if (Preferences is { } p)
        {
            p.ReducedMotion = !p.ReducedMotion;
        }
    }

    /// <summary>
    /// Only stores the choice; the highlight moves when Preferences.Changed brings Refresh round.
    /// </summary>
    public void OnClick_FrameCap(FrameCap cap)
    {
        if (Preferences is { } p)
        {
            p.FrameCap = cap;
        }
    }

    public void OnClick_NumberStyle(NumberStyle style)
    {
        if (Preferences is { } p)
        {
            p.NumberStyle = style;
        }
    }

    public void OnClick_FullScreen()
    {
        if (Preferences is { } p)
        {
            p.FullScreen = !p.FullScreen;
        }
    }

    public void OnClick_Export()
    {
        // Another save action between the two import presses cancels the confirmation, so a later
        // import press has to ask again.
        DisarmImport();
        if (Keeper is not { } keeper || ExportPath == null)
        {
            return;
        }

        if (Resolve(keeper, ExportPath.Text) is not { } file)
        {
            Say("내보낼 파일 경로를 적어 주세요.");
            return;
        }

        try
        {
            // Creates the target folder first, since the default path points into an exports
            // folder that may not exist yet. A path with no folder part skips this.
            if (Path.GetDirectoryName(file) is { Length: > 0 } folder)
            {
                Directory.CreateDirectory(folder);
            }

            var written = keeper.Export(file);
            Say("내보냈습니다: " + written);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning("The save was not exported to " + file + ": " + e.Message, "save");
            Say("내보내지 못했습니다: " + e.Message);
        }
    }

    /// <summary>The first press checks the path and asks again; the second replaces the save and rebuilds the scene.</summary>
    public void OnClick_Import()
    {
        if (Keeper is not { } keeper || ImportPath == null)
        {
            return;
        }

        if (Resolve(keeper, ImportPath.Text) is not { } file)
        {
            DisarmImport();
            Say("가져올 파일 경로를 적어 주세요.");
            return;
        }

        // Compares the resolved path, not a plain flag: if the player edits the box between
        // presses, the new file is armed and asked about instead of being imported. The first
        // press does not open the file, so a missing one shows up on the second.
        if (!string.Equals(importArmedFor, file, StringComparison.Ordinal))
        {
            importArmedFor = file;
            SetLabel(ImportButton, "확인");
            Say(ConfirmImport);
            return;
        }

        // Disarmed before the attempt, so after a success or a failure the next press asks again.
        DisarmImport();
        // Taken into a local because the callback may run when this popup is already dead and has
        // to reach the scene without it.
        var context = Context;
        try
        {
            keeper.ImportSave(file, result =>
            {
                var said = result.Imported ? ImportDone : "가져오지 못했습니다: " + result.Check.Message;
                if (IsAlive)
                {
                    Say(said);
                }
                else
                {
                    // this popup went with the old scene; the rebuilt scene tells the player
                    context.Scene.FindFirst<PlayerScreens>()?.ShowMessage(said);
                }
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning("The save was not imported from " + file + ": " + e.Message, "save");
            Say("가져오지 못했습니다: " + e.Message);
        }
    }

    public void OnClick_Backups()
    {
        DisarmImport();
        PlayerScreens.Instance?.OnClick_Backups();
    }

    public void OnClick_BackupNow()
    {
        DisarmImport();
        if (Keeper is not { } keeper)
        {
            return;
        }

        var path = keeper.BackupNow(SaveBackups.ReasonManual);
        Say(path != null ? "백업했습니다: " + Path.GetFileName(path) : "백업하지 못했습니다 (기록을 보세요).");
    }

    /// <summary>Shows every switch as the game now has it.</summary>
    public void Refresh()
    {
        // Without a sound manager both sound switches show as off. Without preferences the method
        // stops after those two and leaves the other controls as they are.
        var sounds = SoundManager.Instance;
        var p = Preferences;
        SetToggle(SoundToggle, sounds != null && !sounds.IsMuted());
        SetToggle(MusicToggle, sounds != null && !sounds.IsMusicOff());
        if (p == null)
        {
            return;
        }

        SetToggle(MotionToggle, p.ReducedMotion);
        SetToggle(FullScreenToggle, p.FullScreen);
        if (VolumeText != null)
        {
            // Rounded because a tenth is not exact in a float; a volume a hair under 0.7 still
            // reads 70%.
            VolumeText.Text = MathF.Round(p.EffectsVolume * 100f).ToString("0", CultureInfo.InvariantCulture) + "%";
        }

        for (var i = 0; i < FrameCapButtons.Length && i < FrameCaps.Length; i++)
        {
            SetChosen(FrameCapButtons[i], p.FrameCap == FrameCaps[i]);
        }

        for (var i = 0; i < NumberStyleButtons.Length && i < NumberStyles.Length; i++)
        {
            SetChosen(NumberStyleButtons[i], p.NumberStyle == NumberStyles[i]);
        }
    }

    /// <summary>A path as typed, relative to the data folder unless it is absolute; null when nothing is typed.</summary>
    public static string? Resolve(SaveKeeper keeper, string typed)
    {
        ArgumentNullException.ThrowIfNull(keeper);
        var text = (typed ?? string.Empty).Trim();
        if (text.Length == 0)
        {
            return null;
        }

        // .NET does not expand "~", so it is done here. The slice drops the slash too, because
        // Path.Combine would throw away the home folder if the second part were rooted.
        if (text.StartsWith("~/", StringComparison.Ordinal))
        {
            text = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), text[2..]);
        }

        // GetFullPath folds "." and ".." away, so two spellings of one path compare equal when the
        // import is armed.
        return Path.GetFullPath(Path.IsPathRooted(text) ? text : Path.Combine(keeper.Backups.DataDir, text));
    }

    /// <summary>
    /// The event's value is ignored; Refresh reads both sound switches afresh, so one handler
    /// serves both events.
    /// </summary>
    private void OnSwitch(bool state) => Refresh();

    private void StepVolume(int direction)
    {
        if (Preferences is not { } p)
        {
            return;
        }

        // Rounds to the nearest tenth before stepping, so an odd value returns to the grid: 0.73
        // becomes 7 steps, and up gives 0.8 while down gives 0.6. The clamp makes a press at
        // either end do nothing.
        var steps = MathF.Round(p.EffectsVolume / VolumeStep) + direction;
        p.EffectsVolume = Math.Clamp(steps * VolumeStep, 0f, 1f);
    }

    /// <summary>
    /// Leaves StatusText alone, so the confirmation question stays until the caller writes its own
    /// message.
    /// </summary>
    private void DisarmImport()
    {
        if (importArmedFor != null)
        {
            importArmedFor = null;
            SetLabel(ImportButton, "가져오기");
        }
    }

    private void Say(string text)
    {
        if (StatusText != null)
        {
            StatusText.Text = text;
        }
    }

    /// <summary>
    /// The label and the colour are set separately, so a button without an image still shows its
    /// word.
    /// </summary>
    private static void SetToggle(UIButton? toggle, bool on)
    {
        if (toggle == null)
        {
            return;
        }

        SetLabel(toggle, on ? On : Off);
        if (toggle.GetComponent<UIImage>() is { } back)
        {
            back.Color = on ? OnColor : OffColor;
        }
    }

    private static void SetChosen(UIButton? choice, bool chosen)
    {
        if (choice?.GetComponent<UIImage>() is { } back)
        {
            back.Color = chosen ? ChosenColor : UnchosenColor;
        }
    }

    /// <summary>
    /// Finds the text by the child name "Label"; a button whose child is named otherwise keeps its
    /// old text without any error.
    /// </summary>
    private static void SetLabel(UIButton? button, string text)
    {
        if (button?.Object.Find("Label")?.GetComponent<UIText>() is { } label)
        {
            label.Text = text;
        }
    }
}
