/*
 * Lays out the settings popup by hand: Create wraps Build in a template, and Build makes the
 * window frame, adds the SettingsScreen component to its root and then places the rows from top to
 * bottom. Positions are widget centres measured from the middle of the window, with y growing
 * upwards. Presses go to the screen's OnClick methods, and the widgets it has to reach later are
 * stored in its fields. No setting is read here, so toggles, choices and the volume text start
 * with fixed looks.
 */
using System.Numerics;
using Emberstaff.Platform;
using Emberstaff.Shell.Desktop;

namespace Emberstaff.Content.Scene.Desktop;

/// <summary>The settings popup template: sound, display and save sections in one window.</summary>
public static class SettingsScreenBuilder
{
    public const string Name = "SettingsPopup";

    private const float WindowWidth = 960f;
    private const float WindowHeight = 1720f;
    /// <summary>
    /// Centre of a label 380 wide, so its text starts at -250 - 190 = -440, 40 units inside the
    /// window's left edge at -480.
    /// </summary>
    private const float LabelX = -250f;
    private const float ToggleX = 330f;

    /// <summary>
    /// Matched by index with SettingsScreen.FrameCaps, whose length drives the loop below: a cap
    /// added there without a label here runs past the end of this array. NumberStyleLabels is tied
    /// to SettingsScreen.NumberStyles in the same way.
    /// </summary>
    private static readonly string[] FrameCapLabels = ["30", "60", "모니터", "무제한"];
    private static readonly string[] NumberStyleLabels = ["1.23A (단위)", "1.23e45 (지수)"];

    public static Template Create() => new(Name, Build);

    private static SceneObject Build(GameContext ctx)
    {
        var (root, window) = PopupFrame.Build(ctx, Name, "설정", new Vector2(WindowWidth, WindowHeight));
        // Added before any widget, because the buttons below are given this instance's methods as
        // their handlers.
        var screen = root.AddComponent<SettingsScreen>();

        PopupFrame.Heading(window, "SoundHeading", 700, WindowWidth, "소리");
        Label(window, "Sound", 620, "효과음");
        screen.SoundToggle = Toggle(window, "SoundToggle", 620, screen.OnClick_Sound);
        Label(window, "Volume", 525, "효과음 크기");
        Ui.Button(window, "VolumeDown", new Vector2(170, 525), new Vector2(84, 76), "-", Layout.Colors.RowBack, screen.OnClick_VolumeDown, 44f);
        screen.VolumeText = Ui.Text(window, "VolumeText", new Vector2(280, 525), new Vector2(130, 60), "100%", 38f, Rgba.White);
        Ui.Button(window, "VolumeUp", new Vector2(390, 525), new Vector2(84, 76), "+", Layout.Colors.RowBack, screen.OnClick_VolumeUp, 44f);
        Label(window, "Music", 430, "배경음악");
        screen.MusicToggle = Toggle(window, "MusicToggle", 430, screen.OnClick_Music);

        PopupFrame.Heading(window, "DisplayHeading", 330, WindowWidth, "화면");
        Label(window, "Motion", 262, "움직임 줄이기");
        Caption(window, "MotionCaption", 222, "흔들림과 번쩍임 없이 (페이드는 그대로)");
        screen.MotionToggle = Toggle(window, "MotionToggle", 245, screen.OnClick_ReducedMotion);
        Label(window, "FrameCap", 150, "프레임 제한");
        for (var i = 0; i < SettingsScreen.FrameCaps.Length; i++)
        {
            // Copied into a local of this pass, since the handler runs after the loop has ended; a
            // handler indexing with i would find it already equal to the array's length.
            var cap = SettingsScreen.FrameCaps[i];
            // Centres lie 120 apart for a width of 112, leaving gaps of 8; the fourth is centred
            // at 24 + 360 = 384 and ends at 440, inside the window's edge at 480. The label is
            // also part of the object's name, so rewording a label renames the button.
            screen.FrameCapButtons[i] = Ui.Button(window, "FrameCap" + FrameCapLabels[i], new Vector2(24 + (i * 120), 150), new Vector2(112, 76), FrameCapLabels[i], SettingsScreen.UnchosenColor, () => screen.OnClick_FrameCap(cap), 30f);
        }

        Label(window, "NumberStyle", 55, "숫자 표기");
        for (var i = 0; i < SettingsScreen.NumberStyles.Length; i++)
        {
            var style = SettingsScreen.NumberStyles[i];
            screen.NumberStyleButtons[i] = Ui.Button(window, "NumberStyle" + style, new Vector2(100 + (i * 230), 55), new Vector2(222, 76), NumberStyleLabels[i], SettingsScreen.UnchosenColor, () => screen.OnClick_NumberStyle(style), 28f);
        }

        Label(window, "FullScreen", -40, "전체 화면 (F11)");
        screen.FullScreenToggle = Toggle(window, "FullScreenToggle", -40, screen.OnClick_FullScreen);

        PopupFrame.Heading(window, "SaveHeading", -140, WindowWidth, "저장");
        screen.ExportPath = PathField(window, "ExportPath", -225);
        Ui.Button(window, "ExportButton", new Vector2(320, -225), new Vector2(240, 76), "내보내기", Layout.Colors.ButtonBlue, screen.OnClick_Export, 34f);
        screen.ImportPath = PathField(window, "ImportPath", -320);
        screen.ImportButton = Ui.Button(window, "ImportButton", new Vector2(320, -320), new Vector2(240, 76), "가져오기", Layout.Colors.ButtonBlue, screen.OnClick_Import, 34f);
        Ui.Button(window, "BackupsButton", new Vector2(-220, -420), new Vector2(420, 80), "백업 목록", Layout.Colors.RowBack, screen.OnClick_Backups, 34f);
        Ui.Button(window, "BackupNowButton", new Vector2(220, -420), new Vector2(420, 80), "지금 백업", Layout.Colors.RowBack, screen.OnClick_BackupNow, 34f);
        // The status line opens with the rule for typing paths, and a later message written
        // through StatusText replaces it.
        var status = Ui.Text(window, "Status", new Vector2(0, -575), new Vector2(WindowWidth - 80, 190), "경로는 저장 폴더에서부터 셉니다. 다른 곳은 / 로 시작하는 전체 경로를 적으세요.", 30f, Layout.Colors.TextDim);
        status.Outline = false;
        screen.StatusText = status;
        var hint = Ui.Text(window, "Hint", new Vector2(0, -795), new Vector2(WindowWidth - 80, 50), "F1 : 단축키와 숫자 단위", 28f, Layout.Colors.TextDim);
        hint.Outline = false;
        return root;
    }

    private static void Label(SceneObject window, string name, float y, string text) =>
        Ui.Text(window, name + "Label", new Vector2(LabelX, y), new Vector2(380, 56), text, 38f, Rgba.White, TextAlign.Left);

    private static void Caption(SceneObject window, string name, float y, string text)
    {
        // Being 120 wider than a label, the caption is centred 60 further right, which keeps both
        // left edges at -440.
        var caption = Ui.Text(window, name, new Vector2(LabelX + 60, y), new Vector2(500, 36), text, 24f, Layout.Colors.TextDim, TextAlign.Left);
        caption.Outline = false;
    }

    /// <summary>
    /// The button is built in its off look whatever the setting is, and is returned so that the
    /// screen can hold it.
    /// </summary>
    private static UIButton Toggle(SceneObject window, string name, float y, Action onClick) =>
        Ui.Button(window, name, new Vector2(ToggleX, y), new Vector2(200, 76), SettingsScreen.Off, SettingsScreen.OffColor, onClick, 34f);

    // a dark field with a light rim, as typed text is drawn light
    private static UITextInput PathField(SceneObject window, string name, float y)
    {
        var at = new Vector2(-130, y);
        // The rim is made before the field and is 8 units larger both ways, so 4 units of it show
        // on each side. It ends at -130 + 314 = 184, short of the button beside it, which starts
        // at 200.
        Ui.Image(window, name + "Rim", at, new Vector2(628, 84), Layout.Colors.TextDim, "ui_round", 20f, raycast: false);
        var field = Ui.Image(window, name, at, new Vector2(620, 76), Rgba.FromBytes(16, 14, 30), "ui_round", 16f);
        // The text component sits on the field's own object and takes its size, so the two must be
        // changed together.
        var style = field.Object.AddComponent<UIText>();
        style.Size = field.Size;
        style.FontSize = 26f;
        style.Align = TextAlign.Left;
        style.Outline = false;
        var input = field.Object.AddComponent<UITextInput>();
        input.MaxLength = 260;
        input.Placeholder = "파일 경로";
        return input;
    }
}
