/*
 * Builds the settings popup on the shared PopupFrame: a SettingsScreen goes on the root, then the
 * rows are laid out from top to bottom at fixed heights measured from the window's centre. Build
 * reads no saved setting, so toggles start as off, choices as unchosen and the volume as 100%.
 * Controls whose look can change are stored in the screen's fields and arrays, and clicks go
 * straight to its OnClick methods. The Label, Caption, Toggle and PathField helpers keep the rows
 * aligned, so a moved row must move all its parts.
 */
using System.Numerics;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Texts;
using Emberstaff.Platform.Widgets;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;

namespace Emberstaff.Content.Scene.Features;

/// <summary>The settings popup template: sound, display and save sections in one window.</summary>
public static class SettingsScreenBuilder
{
    public const string Name = "SettingsPopup";

    private const float WindowWidth = 960f;
    private const float WindowHeight = 1720f;
    private const float LabelX = -250f;
    private const float ToggleX = 330f;

    // object names of the frame-cap choices, and their labels (a number, or a text key)
    private static readonly string[] FrameCapNames = ["30", "60", "Display", "None"];
    /// <summary>
    /// Both arrays are read with the index of SettingsScreen.FrameCaps, so they need the same order
    /// and at least as many entries; a cap added there alone would make Build throw an index error.
    /// </summary>
    private static readonly string[] FrameCapLabels = ["30", "60", "settings.frameCap.display", "settings.frameCap.none"];

    public static Template Create() => new(Name, Build);

    private static SceneObject Build(GameContext ctx)
    {
        var (root, window) = PopupFrame.Build(ctx, Name, ctx.Texts["settings.title"], new Vector2(WindowWidth, WindowHeight));
        // Added before the controls, because their click handlers are bound to this instance.
        var screen = root.AddComponent<SettingsScreen>();

        // the controls (interface size, key hints, keys) open from the title bar's left end
        Ui.Button(window, "ControlsButton", new Vector2((-WindowWidth / 2f) + 120f, (WindowHeight / 2f) - (PopupFrame.TitleBarHeight / 2f)), new Vector2(200, 80), T(ctx, "controls.open"), Layout.Colors.RowBack, screen.OnClick_Controls, 32f);

        PopupFrame.Heading(window, "SoundHeading", 720, WindowWidth, T(ctx, "settings.soundHeading"));
        Label(window, "Sound", 645, T(ctx, "settings.sound"));
        screen.SoundToggle = Toggle(window, "SoundToggle", 645, screen.OnClick_Sound);
        Label(window, "Volume", 563, T(ctx, "settings.volume"));
        Ui.Button(window, "VolumeDown", new Vector2(170, 563), new Vector2(84, 74), "-", Layout.Colors.RowBack, screen.OnClick_VolumeDown, 44f);
        screen.VolumeText = Ui.Text(window, "VolumeText", new Vector2(280, 563), new Vector2(130, 60), "100%", 38f, Rgba.White);
        Ui.Button(window, "VolumeUp", new Vector2(390, 563), new Vector2(84, 74), "+", Layout.Colors.RowBack, screen.OnClick_VolumeUp, 44f);
        Label(window, "Music", 481, T(ctx, "settings.music"));
        screen.MusicToggle = Toggle(window, "MusicToggle", 481, screen.OnClick_Music);

        PopupFrame.Heading(window, "DisplayHeading", 400, WindowWidth, T(ctx, "settings.displayHeading"));
        Label(window, "Motion", 336, T(ctx, "settings.motion"));
        Caption(window, "MotionCaption", 298, T(ctx, "settings.motionCaption"));
        // Placed between its label at 336 and its caption at 298, so the toggle reads as belonging
        // to both lines. The other captioned toggles keep nearly the same offset, 15 below the
        // label.
        screen.MotionToggle = Toggle(window, "MotionToggle", 320, screen.OnClick_ReducedMotion);
        Label(window, "FrameCap", 240, T(ctx, "settings.frameCap"));
        for (var i = 0; i < SettingsScreen.FrameCaps.Length; i++)
        {
            // A fresh local per pass, because the click lambda captures the variable. The loop
            // shares one i, so a lambda reading FrameCaps[i] would see its value after the loop,
            // which is past the end.
            var cap = SettingsScreen.FrameCaps[i];
            // A label found in the text tables is translated; any other, such as a plain number,
            // is shown as it stands. Centres run 24, 144, 264, 384 with a width of 112, leaving
            // gaps of 8 and a right edge at 440.
            screen.FrameCapButtons[i] = Ui.Button(window, "FrameCap" + FrameCapNames[i], new Vector2(24 + (i * 120), 240), new Vector2(112, 74), ctx.Texts.Contains(FrameCapLabels[i]) ? T(ctx, FrameCapLabels[i]) : FrameCapLabels[i], SettingsScreen.UnchosenColor, () => screen.OnClick_FrameCap(cap), 30f);
        }

        // each choice shows one amount in its own style, so the player sees what they pick
        Label(window, "NumberStyle", 170, T(ctx, "settings.numberStyle"));
        Caption(window, "NumberStyleCaption", 132, T(ctx, "settings.numberStyleCaption"));
        for (var i = 0; i < SettingsScreen.NumberStyles.Length; i++)
        {
            var style = SettingsScreen.NumberStyles[i];
            // Uses the same 120 step as the frame caps, so the two rows line up. The face is the
            // sample amount put through UIManager.Format, so it needs no text key, and the style's
            // own name becomes part of the object name.
            screen.NumberStyleButtons[i] = Ui.Button(window, "NumberStyle" + style, new Vector2(24 + (i * 120), 155), new Vector2(112, 74), Shell.UIManager.Format(style, SettingsScreen.NumberStyleSample), SettingsScreen.UnchosenColor, () => screen.OnClick_NumberStyle(style), 24f);
        }

        Label(window, "Palette", 87, T(ctx, "settings.palette"));
        Caption(window, "PaletteCaption", 49, T(ctx, "settings.paletteCaption"));
        screen.PaletteToggle = Toggle(window, "PaletteToggle", 72, screen.OnClick_Palette);
        Label(window, "AwayReport", 4, T(ctx, "settings.awayReport"));
        Caption(window, "AwayReportCaption", -34, T(ctx, "settings.awayReportCaption"));
        screen.AwayReportToggle = Toggle(window, "AwayReportToggle", -11, screen.OnClick_AwayReport);
        Label(window, "FullScreen", -90, T(ctx, "settings.fullScreen"));
        screen.FullScreenToggle = Toggle(window, "FullScreenToggle", -90, screen.OnClick_FullScreen);

        Label(window, "Language", -170, T(ctx, "settings.language"));
        for (var i = 0; i < SettingsScreen.Languages.Length; i++)
        {
            var language = SettingsScreen.Languages[i];
            // LanguageNames is read with the same index as Languages, so their orders must match.
            // With a step of 230 the second button spans 219 to 441; a third would be centred at
            // 560, outside the window's half width of 480.
            screen.LanguageButtons[i] = Ui.Button(window, "Language" + language, new Vector2(100 + (i * 230), -170), new Vector2(222, 74), SettingsScreen.LanguageNames[i], SettingsScreen.UnchosenColor, () => screen.OnClick_Language(language), 30f);
        }

        PopupFrame.Heading(window, "SaveHeading", -250, WindowWidth, T(ctx, "settings.saveHeading"));
        screen.ExportPath = PathField(window, "ExportPath", -325);
        Ui.Button(window, "ExportButton", new Vector2(320, -325), new Vector2(240, 74), T(ctx, "settings.export"), Layout.Colors.ButtonBlue, screen.OnClick_Export, 34f);
        screen.ImportPath = PathField(window, "ImportPath", -407);
        // This button and the paste button are handed to the screen as well as wired to it; the
        // section's other buttons only carry their handlers.
        screen.ImportButton = Ui.Button(window, "ImportButton", new Vector2(320, -407), new Vector2(240, 74), T(ctx, "settings.import"), Layout.Colors.ButtonBlue, screen.OnClick_Import, 34f);
        Ui.Button(window, "CopyTextButton", new Vector2(-220, -489), new Vector2(420, 74), T(ctx, "settings.copyText"), Layout.Colors.ButtonBlue, screen.OnClick_CopyText, 32f);
        screen.PasteTextButton = Ui.Button(window, "PasteTextButton", new Vector2(220, -489), new Vector2(420, 74), T(ctx, "settings.pasteText"), Layout.Colors.ButtonBlue, screen.OnClick_PasteText, 32f);
        // Four buttons of 208 stand 222 apart and mirror around the centre, with gaps of 14 and
        // outer edges at -437 and 437. Another button would need new widths for the whole row.
        Ui.Button(window, "SaveFilesButton", new Vector2(-333, -571), new Vector2(208, 74), T(ctx, "settings.saveFiles"), Layout.Colors.RowBack, screen.OnClick_SaveFiles, 28f);
        Ui.Button(window, "BackupsButton", new Vector2(-111, -571), new Vector2(208, 74), T(ctx, "settings.backups"), Layout.Colors.RowBack, screen.OnClick_Backups, 28f);
        Ui.Button(window, "BackupNowButton", new Vector2(111, -571), new Vector2(208, 74), T(ctx, "settings.backupNow"), Layout.Colors.RowBack, screen.OnClick_BackupNow, 28f);
        Ui.Button(window, "ReportButton", new Vector2(333, -571), new Vector2(208, 74), T(ctx, "settings.report"), Layout.Colors.RowBack, screen.OnClick_Report, 28f);
        // Shows the path hint until the screen writes something else through StatusText.
        var status = Ui.Text(window, "Status", new Vector2(0, -690), new Vector2(WindowWidth - 80, 130), T(ctx, "settings.pathHint"), 28f, Layout.Colors.TextDim);
        status.Outline = false;
        screen.StatusText = status;
        var hint = Ui.Text(window, "Hint", new Vector2(0, -805), new Vector2(WindowWidth - 80, 50), T(ctx, "settings.hint"), 28f, Layout.Colors.TextDim);
        hint.Outline = false;
        return root;
    }

    private static string T(GameContext ctx, string key) => ctx.Texts[key];

    private static void Label(SceneObject window, string name, float y, string text) =>
        Ui.Text(window, name + "Label", new Vector2(LabelX, y), new Vector2(380, 56), text, 38f, Rgba.White, TextAlign.Left);

    /// <summary>
    /// The centre is 60 right of the label's because the box is wider: -190 - 250 and -250 - 190
    /// both give a left edge of -440, so caption and label start on the same line. Changing either
    /// width means changing this offset.
    /// </summary>
    private static void Caption(SceneObject window, string name, float y, string text)
    {
        var caption = Ui.Text(window, name, new Vector2(LabelX + 60, y), new Vector2(500, 36), text, 24f, Layout.Colors.TextDim, TextAlign.Left);
        caption.Outline = false;
    }

    /// <summary>
    /// SettingsScreen.Off is a text key, looked up here for the starting face. The button is
    /// returned so that Build can store it in the screen.
    /// </summary>
    private static UIButton Toggle(SceneObject window, string name, float y, Action onClick) =>
        Ui.Button(window, name, new Vector2(ToggleX, y), new Vector2(200, 66), T(window.Context, SettingsScreen.Off), SettingsScreen.OffColor, onClick, 34f);

    // a dark field with a light rim, as typed text is drawn light
    private static UITextInput PathField(SceneObject window, string name, float y)
    {
        var at = new Vector2(-130, y);
        // Made before the field and 4 larger on each side, so only a thin border shows around it.
        // It takes no taps, leaving them to the field.
        Ui.Image(window, name + "Rim", at, new Vector2(628, 84), Layout.Colors.TextDim, "ui_round", 20f, raycast: false);
        var field = Ui.Image(window, name, at, new Vector2(620, 76), Rgba.FromBytes(16, 14, 30), "ui_round", 16f);
        var style = field.Object.AddComponent<UIText>();
        // The text component sits on the field's own object and takes its size, so a change to the
        // field's dimensions carries over to the typed text.
        style.Size = field.Size;
        style.FontSize = 26f;
        style.Align = TextAlign.Left;
        style.Outline = false;
        var input = field.Object.AddComponent<UITextInput>();
        input.MaxLength = 260;
        input.Placeholder = T(window.Context, "settings.pathPlaceholder");
        return input;
    }
}
