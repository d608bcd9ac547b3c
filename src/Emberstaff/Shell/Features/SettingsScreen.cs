/*
 * Turns presses on the settings popup into calls on the preferences, the sound manager, the save
 * keeper and the player's other screens, and paints its widgets from what the first two report.
 * Awake fills the path fields, OnEnable subscribes to the change events and paints once, and
 * OnDisable unsubscribes. The switch handlers only write a value or call a toggle; the repaint is
 * left to those events, which lead to Refresh. The save actions answer through Say in the status
 * line instead. Import and paste each need two presses, remembered in importArmedFor and
 * pasteArmed and cleared together by DisarmImport.
 */
using System.Globalization;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Texts;
using Emberstaff.Platform.Widgets;
using Emberstaff.Saves;

namespace Emberstaff.Shell.Features;

/// <summary>
/// The settings popup: the game's own sound and music switches, the player's preferences (effects volume,
/// reduced motion, frame cap, number style, full screen) and the save's export, import and backups. Every
/// switch shows the state it reads back, so a change made elsewhere (M, F11, an import) shows at once.
/// An import replaces the save and rebuilds the scene, so it asks to be pressed twice.
/// </summary>
public sealed class SettingsScreen : Behaviour
{
    /// <summary>
    /// A key into the text table, not the text itself: SetToggle looks it up at each repaint.
    /// </summary>
    public const string On = "settings.on";
    public const string Off = "settings.off";
    public const string ConfirmImport = "settings.confirmImport";
    public const string ImportDone = "settings.importDone";
    /// <summary>
    /// A tenth of the 0 to 1 volume range, which gives eleven positions from 0% to 100%.
    /// </summary>
    public const float VolumeStep = 0.1f;

    /// <summary>
    /// The widgets are set from outside this class. Each use tolerates null, so a popup built
    /// without one of them simply skips it.
    /// </summary>
    public UIButton? SoundToggle;
    public UIButton? MusicToggle;
    public UIButton? MotionToggle;
    public UIButton? FullScreenToggle;
    public UIButton? PaletteToggle;
    public UIButton? AwayReportToggle;
    public UIText? VolumeText;

    /// <summary>The frame-cap choices, in the order of <see cref="FrameCaps"/>.</summary>
    public UIButton?[] FrameCapButtons = new UIButton?[4];

    /// <summary>The number-style choices, in the order of <see cref="NumberStyles"/>.</summary>
    public UIButton?[] NumberStyleButtons = new UIButton?[4];

    public UITextInput? ExportPath;
    public UITextInput? ImportPath;
    public UIButton? ImportButton;
    public UIButton? PasteTextButton;
    public UIText? StatusText;

    /// <summary>
    /// Refresh pairs this list with FrameCapButtons by index, so a new choice must take the same
    /// place in both, and the button array must grow with it.
    /// </summary>
    public static readonly FrameCap[] FrameCaps = [FrameCap.Fps30, FrameCap.Fps60, FrameCap.Display, FrameCap.None];

    public static readonly NumberStyle[] NumberStyles = [NumberStyle.Units, NumberStyle.Scientific, NumberStyle.Engineering, NumberStyle.Logarithm];

    /// <summary>The amount each number-style choice shows itself with, written by the style's own formatter.</summary>
    public const double NumberStyleSample = 12345678;

    /// <summary>
    /// Paired by index with LanguageNames and LanguageButtons; a third language needs an entry in
    /// all three.
    /// </summary>
    public static readonly Language[] Languages = [Language.Korean, Language.English];

    /// <summary>Each language named in itself, whatever the language shown, so a player who cannot read the other finds their own.</summary>
    public static readonly string[] LanguageNames = ["한국어", "English"];

    /// <summary>The language choices, in the order of <see cref="Languages"/>.</summary>
    public UIButton?[] LanguageButtons = new UIButton?[2];

    public static readonly Rgba OnColor = Rgba.FromBytes(76, 175, 80, 255);
    public static readonly Rgba OffColor = Rgba.FromBytes(110, 110, 120, 255);
    /// <summary>
    /// Marks the one choice in force within a group, where OnColor and OffColor show a switch that
    /// stands alone.
    /// </summary>
    public static readonly Rgba ChosenColor = Rgba.FromBytes(66, 133, 244, 255);
    public static readonly Rgba UnchosenColor = Rgba.FromBytes(46, 39, 78, 255);

    private PlayerPreferences? preferences;
    /// <summary>
    /// The full path the first import press asked about, or null when no import is waiting. Keeping
    /// the path instead of a flag ties the confirmation to that one file.
    /// </summary>
    private string? importArmedFor;
    private bool pasteArmed;

    /// <summary>
    /// Looked up at first use and then kept. A null result is not kept, so the next read looks
    /// again.
    /// </summary>
    private PlayerPreferences? Preferences => preferences ??= Context.Feature<PlayerPreferences>();

    /// <summary>
    /// Looked up at each read, so handlers take it into a local and work with one keeper for the
    /// whole press.
    /// </summary>
    private SaveKeeper? Keeper => SaveKeeper.Find(Context);

    private PlayerScreens screens = null!;
    private SoundManager sound = null!;

    public override void Awake()
    {
        screens = Require(PlayerScreens.Instance);
        sound = Require(SoundManager.Instance);
        var dataDir = Keeper?.Backups.DataDir;
        // Worked out once for both fields, so a minute that passes in between cannot give them
        // different names.
        var defaultFile = DefaultExportFile(screens.Clock);
        if (ExportPath != null)
        {
            ExportPath.Text = defaultFile;
        }

        if (ImportPath != null)
        {
            ImportPath.Text = defaultFile;
        }

        // There is no data folder to read when no keeper is found; the player learns it here,
        // before pressing a save button.
        if (dataDir == null)
        {
            Say(Texts["settings.noDataFolder"]);
        }
    }

    public override void OnEnable()
    {
        if (Preferences != null)
        {
            Preferences.Changed += Refresh;
        }

        SoundManager.MuteStatusChanged += OnSwitch;
        SoundManager.MusicStatusChanged += OnSwitch;
        // Events were not heard while the popup was closed, so the widgets are painted once from
        // the current state.
        Refresh();
    }

    public override void OnDisable()
    {
        if (Preferences != null)
        {
            Preferences.Changed -= Refresh;
        }

        // These events are static and outlive the popup: a handler left on them would keep this
        // object in memory and go on calling it.
        SoundManager.MuteStatusChanged -= OnSwitch;
        SoundManager.MusicStatusChanged -= OnSwitch;
    }

    /// <summary>The default export file, relative to the data folder: "exports/emberstaff-save-yyyy-MM-dd-HHmm.db".</summary>
    public static string DefaultExportFile(TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        var now = clock.GetLocalNow();
        // The invariant culture keeps the calendar and digits the same on every machine. A time of
        // 14:07 becomes "1407", without the colon that Windows refuses in file names.
        return "exports/emberstaff-save-" + now.ToString("yyyy-MM-dd-HHmm", CultureInfo.InvariantCulture) + ".db";
    }

    public void OnClick_Controls() => screens.OnClick_Controls();

    public void OnClick_Sound() => sound.ToggleMute();

    public void OnClick_Music() => sound.ToggleMusic();

    public void OnClick_VolumeDown() => StepVolume(-1);

    public void OnClick_VolumeUp() => StepVolume(1);

    public void OnClick_ReducedMotion()
    {
        if (Preferences is { } p)
        {
            p.ReducedMotion = !p.ReducedMotion;
        }
    }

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

    /// <summary>Keeps the choice and rebuilds the scene in the new language, this screen open again on top.</summary>
    public void OnClick_Language(Language language)
    {
        // Choosing the language already in use stops here, which spares a needless scene rebuild.
        if (Preferences is not { } p || p.Language == language)
        {
            return;
        }

        p.Language = language;
        // The callback runs after the load, when this popup has gone with the old scene, so it
        // works from a local. It reads context.Scene only then, and so finds the PlayerScreens of
        // the new scene.
        var context = Context;
        context.LoadScene(context.Scene.Name, loaded: () => context.Scene.FindFirst<PlayerScreens>()?.OnClick_Settings());
    }

    public void OnClick_Palette()
    {
        if (Preferences is { } p)
        {
            p.SafePalette = !p.SafePalette;
        }
    }

    public void OnClick_AwayReport()
    {
        if (Preferences is { } p)
        {
            p.AwayReport = !p.AwayReport;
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
        // Another save action drops a waiting confirmation, so a later press on import or paste
        // asks again instead of replacing the save.
        DisarmImport();
        if (Keeper is not { } keeper || ExportPath == null)
        {
            return;
        }

        if (Resolve(keeper, ExportPath.Text) is not { } file)
        {
            Say(Texts["settings.exportNeedsPath"]);
            return;
        }

        try
        {
            // The default path lies in an "exports" folder that may not exist yet. CreateDirectory
            // does nothing when the folder is there, and a path without a folder part skips it.
            if (Path.GetDirectoryName(file) is { Length: > 0 } folder)
            {
                Directory.CreateDirectory(folder);
            }

            var written = keeper.Export(file);
            Say(Texts.Format("settings.exported", "path", written));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The log keeps the exception's own message, while the player gets a reason worded by
            // FileErrorText.
            Log.Warning("The save was not exported to " + file + ": " + e.Message, "save");
            Say(Texts.Format("settings.exportFailed", "reason", FileErrorText.Reason(Texts, e)));
        }
    }

    /// <summary>Writes a problem report (the play journal, the save, the settings, the log, the system) and says where.</summary>
    public void OnClick_Report()
    {
        DisarmImport();
        if (Context.Feature<IProblemReporter>() is not { } reporter)
        {
            Say(Texts["settings.reportUnavailable"]);
            return;
        }

        try
        {
            var (path, _) = reporter.WriteReport();
            Say(Texts.Format("settings.reported", "path", path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The problem report was not written: " + e.Message, "report");
            Say(Texts.Format("settings.reportFailed", "reason", FileErrorText.Reason(Texts, e)));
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
            // Emptying the field between the two presses cancels the confirmation.
            DisarmImport();
            Say(Texts["settings.importNeedsPath"]);
            return;
        }

        // True on the first press, and again when the path has changed since: with a.db armed,
        // typing b.db arms b.db and asks anew. Only a second press with the same full path gets
        // past this point.
        if (!string.Equals(importArmedFor, file, StringComparison.Ordinal))
        {
            // Clears a waiting paste too, so at most one of the two confirmations is armed.
            DisarmImport();
            importArmedFor = file;
            SetLabel(ImportButton, Texts["common.ok"]);
            Say(Texts[ConfirmImport]);
            return;
        }

        // Done before the import, so a failed one must be confirmed again from the start.
        DisarmImport();
        // Held in locals because the result may arrive after this popup is gone.
        var context = Context;
        var texts = Texts;
        try
        {
            keeper.ImportSave(file, result =>
            {
                if (!result.Replaced)
                {
                    Log.Warning("The save was not imported from " + file + ": " + result.Check.Message, "save");
                }

                var said = result.Replaced ? texts[ImportDone] : texts.Format("settings.importFailed", "reason", result.Check.Describe(texts));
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
            // Reached only when the call itself throws; a file that fails the save checks is
            // reported through result.
            Log.Warning("The save was not imported from " + file + ": " + e.Message, "save");
            Say(Texts.Format("settings.importFailed", "reason", FileErrorText.Reason(Texts, e)));
        }
    }

    /// <summary>Puts the whole save on the clipboard as one line of text.</summary>
    public void OnClick_CopyText()
    {
        DisarmImport();
        if (Keeper is not { } keeper)
        {
            return;
        }

        try
        {
            var text = keeper.ExportText();
            Say(Context.Services.Shell.WriteClipboard(text)
                ? Texts.Format("settings.textCopied", "count", text.Length.ToString(CultureInfo.InvariantCulture))
                : Texts["settings.noClipboard"]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The save was not copied as text: " + e.Message, "save");
            Say(Texts.Format("settings.exportFailed", "reason", FileErrorText.Reason(Texts, e)));
        }
    }

    /// <summary>
    /// The first press reads the clipboard and refuses at once what is not a whole save text of this game or an
    /// older one; the second replaces the save with it, with every check an imported file gets.
    /// </summary>
    public void OnClick_PasteText()
    {
        if (Keeper is not { } keeper)
        {
            return;
        }

        var shell = Context.Services.Shell;
        var text = shell.ReadClipboard();
        if (string.IsNullOrWhiteSpace(text))
        {
            DisarmImport();
            Say(Texts["settings.clipboardEmpty"]);
            return;
        }

        // Runs on both presses, before the armed check, so clipboard text that is no longer valid
        // at the second press is refused and the confirmation dropped.
        var unwrapped = SaveText.Decode(text, shell.AppVersion, out _);
        if (!unwrapped.IsValid)
        {
            DisarmImport();
            Log.Warning("The save text on the clipboard was refused: " + unwrapped.Message, "save");
            Say(Texts.Format("settings.pasteFailed", "reason", unwrapped.Describe(Texts)));
            return;
        }

        if (!pasteArmed)
        {
            DisarmImport();
            pasteArmed = true;
            SetLabel(PasteTextButton, Texts["common.ok"]);
            Say(Texts["settings.confirmPaste"]);
            return;
        }

        DisarmImport();
        var context = Context;
        var texts = Texts;
        // Passes on the text as read from the clipboard, not the decoded value; the decoding above
        // serves only to refuse bad text early.
        keeper.ImportText(text!, result =>
        {
            var said = result.Replaced ? texts[ImportDone] : texts.Format("settings.pasteFailed", "reason", result.Check.Describe(texts));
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

    public void OnClick_SaveFiles()
    {
        DisarmImport();
        screens.OnClick_SaveFiles();
    }

    public void OnClick_Backups()
    {
        DisarmImport();
        screens.OnClick_Backups();
    }

    public void OnClick_BackupNow()
    {
        DisarmImport();
        if (Keeper is not { } keeper)
        {
            return;
        }

        // A null path means the backup failed. Only the file name is shown, without its folder.
        var path = keeper.BackupNow(SaveBackups.ReasonManual);
        Say(path != null ? Texts.Format("settings.backedUp", "file", Path.GetFileName(path)) : Texts["settings.backupFailed"]);
    }

    /// <summary>Shows every switch as the game now has it.</summary>
    public void Refresh()
    {
        var sounds = SoundManager.Instance;
        var p = Preferences;
        // The manager reports silence and the switch shows sound, hence the negation. Without a
        // manager both switches read as off.
        SetToggle(SoundToggle, sounds != null && !sounds.IsMuted());
        SetToggle(MusicToggle, sounds != null && !sounds.IsMusicOff());
        // Without preferences the two sound switches are still painted and the rest keep their
        // last look.
        if (p == null)
        {
            return;
        }

        SetToggle(MotionToggle, p.ReducedMotion);
        SetToggle(FullScreenToggle, p.FullScreen);
        SetToggle(PaletteToggle, p.SafePalette);
        SetToggle(AwayReportToggle, p.AwayReport);
        if (VolumeText != null)
        {
            // A volume of 0.3 shows as "30%".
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

        for (var i = 0; i < LanguageButtons.Length && i < Languages.Length; i++)
        {
            SetChosen(LanguageButtons[i], p.Language == Languages[i]);
        }
    }

    /// <summary>A path as typed, relative to the data folder unless it is absolute; null when nothing is typed.</summary>
    public static string? Resolve(SaveKeeper keeper, string typed)
    {
        ArgumentNullException.ThrowIfNull(keeper);
        // Null counts as nothing typed, and spaces around a pasted path are dropped.
        var text = (typed ?? string.Empty).Trim();
        if (text.Length == 0)
        {
            return null;
        }

        // .NET does not expand "~", so "~/saves/a.db" is joined to the user's profile folder here.
        // A "~" without the slash stays an ordinary name under the data folder.
        if (text.StartsWith("~/", StringComparison.Ordinal))
        {
            text = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), text[2..]);
        }

        // GetFullPath also settles "." and "..", so "a.db" and "./a.db" give one path, which the
        // comparison in OnClick_Import relies on.
        return Path.GetFullPath(Path.IsPathRooted(text) ? text : Path.Combine(keeper.Backups.DataDir, text));
    }

    /// <summary>
    /// The state passed in is ignored, since Refresh reads both switches from the manager.
    /// </summary>
    private void OnSwitch(bool state) => Refresh();

    private void StepVolume(int direction)
    {
        if (Preferences is not { } p)
        {
            return;
        }

        // Counts in whole steps so rounding errors do not pile up over many presses. A volume of
        // 0.34 is 3 steps, and one press up gives 4, or 0.4; at 1 a press up gives 1.1, which the
        // clamp brings back to 1.
        var steps = MathF.Round(p.EffectsVolume / VolumeStep) + direction;
        p.EffectsVolume = Math.Clamp(steps * VolumeStep, 0f, 1f);
    }

    private void DisarmImport()
    {
        // Each label is put back only if its confirmation was waiting, so calling this with
        // nothing armed changes nothing.
        if (importArmedFor != null)
        {
            importArmedFor = null;
            SetLabel(ImportButton, Texts["settings.import"]);
        }

        if (pasteArmed)
        {
            pasteArmed = false;
            SetLabel(PasteTextButton, Texts["settings.pasteText"]);
        }
    }

    private void Say(string text)
    {
        if (StatusText != null)
        {
            StatusText.Text = text;
        }
    }

    internal static void SetToggle(UIButton? toggle, bool on)
    {
        if (toggle == null)
        {
            return;
        }

        // Takes the text from the button's own context, since a static method has no popup to ask.
        SetLabel(toggle, toggle.Context.Texts[on ? On : Off]);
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

    internal static void SetLabel(UIButton? button, string text)
    {
        // The text sits on a child object named exactly "Label"; a button without one keeps its
        // look and no error is raised.
        if (button?.Object.Find("Label")?.GetComponent<UIText>() is { } label)
        {
            label.Text = text;
        }
    }
}
