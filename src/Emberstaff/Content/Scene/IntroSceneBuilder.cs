/*
 * Builds the intro scene: one canvas with its artwork and texts, then an IntroManager on an object
 * of its own that receives the status text, the cover and the canvas. The update popup is not made
 * here; the manager gets a template that holds BuildVersionPopUp as a delegate.
 */
using System.Numerics;
using Emberstaff.Launch;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Emberstaff.Shell;
using Emberstaff.Shell.Features;

namespace Emberstaff.Content.Scene;

/// <summary>The intro scene: the title, the status line, the cover that fades in before the main scene, and the update popup template.</summary>
public static class IntroSceneBuilder
{
    public const string SceneName = SceneNames.Intro;

    public static IntroManager Build(GameContext ctx)
    {
        var canvas = Ui.Canvas(ctx, "IntroCanvas", 0);
        Ui.Image(canvas, "Background", Vector2.Zero, new Vector2(Layout.Width, Layout.Height), Rgba.FromBytes(20, 16, 40), raycast: false);
        var glow = Ui.Image(canvas, "Glow", new Vector2(0, 260), new Vector2(1000, 1000), Rgba.FromBytes(255, 150, 60, 90), "sunburst", raycast: false);
        var mage = Ui.Image(canvas, "Mage", new Vector2(0, 200), new Vector2(520, 620), Rgba.White, "skin_Mage", raycast: false);
        mage.PreserveAspect = true;
        var title = Ui.Text(canvas, "Title", new Vector2(0, 640), new Vector2(1000, 150), "EMBERSTAFF", 120f, Layout.Colors.Accent);
        // Takes the glow and title objects, so it is set up after both exist.
        var motion = canvas.AddComponent<IntroMotion>();
        (motion.Light, motion.Title) = (glow.Object, title.Object);
        var status = Ui.Text(canvas, "LoadingText", new Vector2(0, -560), new Vector2(1000, 90), "", 60f, Rgba.White);
        Ui.Text(canvas, "Version", new Vector2(0, -900), new Vector2(1000, 50), "v" + AppVersion.Current, 32f, Layout.Colors.TextDim);
        // Added last so that it lies over the rest of the canvas. It starts fully transparent and
        // takes no taps, so it has no effect until its alpha is raised.
        var cover = Ui.Image(canvas, "Fade_img", Vector2.Zero, new Vector2(Layout.Width, Layout.Height), Rgba.Black.WithAlpha(0f), raycast: false);

        var intro = ctx.CreateObject("IntroManager").AddComponent<IntroManager>();
        intro.LoadingText = status;
        intro.Fade_img = cover;
        intro.Canvas = canvas;
        intro.versionPopUp = new Template("VersionPopUp", BuildVersionPopUp);
        return intro;
    }

    /// <summary>
    /// The full-screen shade is on the root itself, so the dimming and the window belong to one
    /// object and go away together. VersionPopUp is added before the button because the click
    /// handler is bound to it.
    /// </summary>
    private static SceneObject BuildVersionPopUp(GameContext ctx)
    {
        var root = ctx.CreateObject("VersionPopUp");
        var shade = root.AddComponent<UIImage>();
        shade.Size = new Vector2(Layout.Width, Layout.Height);
        shade.Color = new Rgba(0f, 0f, 0f, 0.7f);
        var popup = root.AddComponent<VersionPopUp>();
        var window = Ui.Image(root, "Window", Vector2.Zero, new Vector2(860, 560), Layout.Colors.PanelBack, "ui_round", 36f).Object;
        popup.Message = Ui.Text(window, "Message", new Vector2(0, 80), new Vector2(780, 240), ctx.Texts["intro.newVersion"], 46f, Rgba.White);
        var button = Ui.Button(window, "UpdateButton", new Vector2(0, -170), new Vector2(420, 130), ctx.Texts["intro.update"], Layout.Colors.ButtonGreen, popup.OnClick_GooglePlayStore, 48f);
        // Relies on the button having a child named "Label"; without one, ButtonLabel is null.
        popup.ButtonLabel = button.Object.Find("Label")?.GetComponent<UIText>();
        return root;
    }
}
