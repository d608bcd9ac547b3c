/*
 * Draws one fixed message in the letterboxed canvas and runs until something asks it to close.
 * Esc, a finished click and a SIGTERM or SIGINT only set closeRequested; Update is the one place
 * that turns it into Exit, on the game's own thread. LoadContent fills the drawing fields that
 * Draw uses without null checks, so it has to run before the first Draw. Which text appears
 * depends on whether the game's fonts loaded. Draw also prints one line for tools, once, and
 * Dispose ends the signal handling before it frees the graphics objects.
 */
using System.Runtime.InteropServices;
using Emberstaff.Desktop.Rendering;
using Emberstaff.Hosting;
using Emberstaff.Launch;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Widgets;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using GameTime = Microsoft.Xna.Framework.GameTime;

namespace Emberstaff.Desktop.Window;

/// <summary>
/// The window a player gets when the game will not play on its data folder (a save it cannot write, or another
/// copy already running): a player who started it from a menu has no terminal to read. It shows the reason, the
/// path and what to do, plays nothing, touches no file, and closes on a click, Esc or the close button.
///
/// Order: constructor (window size) → Initialize → LoadContent (fonts) → Update/Draw per frame until closed.
/// </summary>
public sealed class RefusalWindow : Game
{
    /// <summary>
    /// Converted because AlphaBlend expects premultiplied colours; the others are opaque, so their
    /// values are the same either way.
    /// </summary>
    private static readonly Color Backdrop = PremultipliedColor.Premultiplied(Emberstaff.Shell.Layout.Colors.Backdrop);
    private static readonly Color Panel = new(36, 30, 58);
    private static readonly Color PanelEdge = new(120, 60, 70);
    private static readonly Color TitleColour = new(255, 204, 96);
    private static readonly Color BodyColour = new(236, 232, 244);
    private static readonly Color PathColour = new(150, 200, 255);
    private static readonly Color HintColour = new(150, 144, 170);

    private readonly GraphicsDeviceManager graphics;
    private readonly StartRefusal refusal;
    private readonly LaunchSettings settings;
    private readonly PosixSignalRegistration[] signals;
    /// <summary>
    /// One key per text slot, kept for the window's life, so the drawer gets the same object for
    /// the same slot each frame. The problem and hint keys serve both branches of Draw, of which
    /// one runs per frame.
    /// </summary>
    private readonly object titleKey = new();
    private readonly object problemKey = new();
    private readonly object pathLabelKey = new();
    private readonly object pathKey = new();
    private readonly object adviceKey = new();
    private readonly object hintKey = new();
    private SpriteBatch? batch;
    private ShapeTextures? shapes;
    private TinyFont? tiny;
    private GameFonts? fonts;
    private Painter? painter;
    private TextDrawer? drawer;
    private bool pointerWasUp;
    private bool pointerDown;
    /// <summary>
    /// Volatile because signal handlers run on another thread while Update reads it.
    /// </summary>
    private volatile bool closeRequested;
    private bool readyAnnounced;

    public RefusalWindow(StartRefusal refusal, LaunchSettings settings)
    {
        this.refusal = refusal ?? throw new ArgumentNullException(nameof(refusal));
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        graphics = new GraphicsDeviceManager(this)
        {
            GraphicsProfile = GraphicsProfile.HiDef,
            SynchronizeWithVerticalRetrace = true,
            HardwareModeSwitch = false,
        };
        // A height setting above 0 wins; otherwise it is 90 % of the display's height, so a
        // 1200-pixel-high screen gives 1080. The width follows from the portrait shape.
        var size = WindowMemory.InitialWindowSize(settings.WindowHeight);
        graphics.PreferredBackBufferWidth = size.X;
        graphics.PreferredBackBufferHeight = size.Y;

        // nothing moves, but the pointer is read once a frame: 30 a second still sees a quick click
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 30.0);
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Emberstaff";
        // Kept in a field because a registration that is collected or disposed stops handling its
        // signal.
        signals =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnCloseSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnCloseSignal),
        ];
    }

    protected override void Initialize()
    {
        // An event rather than a poll in Update, so a tap shorter than one frame is still seen.
        Window.KeyDown += (_, e) =>
        {
            if (e.Key == Keys.Escape)
            {
                closeRequested = true;
            }
        };
        // This calls LoadContent, so the drawing fields are set when it returns.
        base.Initialize();
    }

    protected override void LoadContent()
    {
        batch = new SpriteBatch(GraphicsDevice);
        shapes = new ShapeTextures(GraphicsDevice);
        tiny = new TinyFont(GraphicsDevice);
        fonts = GameFonts.Load(settings, Log.Silent);
        painter = new Painter(batch, shapes);
        drawer = new TextDrawer(painter, fonts, tiny);
    }

    protected override void Update(GameTime gameTime)
    {
        // a click is a press and its release inside the window; a button already held when it opened is not one
        var mouse = Mouse.GetState();
        var inside = GraphicsDevice.Viewport.Bounds.Contains(mouse.X, mouse.Y);
        if (IsActive && inside)
        {
            var down = mouse.LeftButton == ButtonState.Pressed;
            // Opened with the button held, down is true but pointerWasUp is false, so nothing
            // starts; the release only sets pointerWasUp. The next press sets pointerDown, and its
            // release asks to close.
            if (down && pointerWasUp)
            {
                pointerDown = true;
            }
            else if (!down && pointerDown)
            {
                closeRequested = true;
            }

            pointerWasUp |= !down;
        }

        // Outside the pointer test, so Esc and signals close the window even when it is inactive
        // or the pointer is elsewhere.
        if (closeRequested)
        {
            Exit();
        }

        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        var pp = GraphicsDevice.PresentationParameters;
        var box = Letterbox.Fit(pp.BackBufferWidth, pp.BackBufferHeight);
        var full = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        GraphicsDevice.Viewport = full;
        GraphicsDevice.Clear(Color.Black);
        // From here coordinates start at the box's corner, and what lies outside it stays black.
        GraphicsDevice.Viewport = new Viewport(box.X, box.Y, box.Width, box.Height);
        var painter = this.painter!;
        var drawer = this.drawer!;
        painter.PixelScale = box.Scale;
        // The matrix turns canvas units into box pixels: at a scale of 0.5 the panel's left edge
        // at 80 lands on pixel 40 and its width of 920 becomes 460.
        batch!.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone, null, Matrix.CreateScale(box.Scale, box.Scale, 1f));
        painter.Fill(0f, 0f, ScreenSpace.Width, ScreenSpace.Height, Backdrop);
        painter.RoundedRect(80f, 520f, 920f, 880f, 36f, Panel);
        painter.RoundedBorder(80f, 520f, 920f, 880f, 36f, PanelEdge);
        if (fonts!.Available)
        {
            // Text runs from 130 to 950, 50 units inside the panel's sides at 80 and 1000; the
            // hint at 1440 sits below the panel's bottom at 1400.
            drawer.DrawInRect(titleKey, refusal.Title, 130f, 570f, 820f, 110f, 60f, TextAlign.Center, TitleColour, outline: true);
            drawer.DrawInRect(problemKey, refusal.Problem, 130f, 700f, 820f, 200f, 42f, TextAlign.Center, BodyColour, outline: false);
            drawer.DrawInRect(pathLabelKey, refusal.PathLabel, 130f, 910f, 820f, 50f, 34f, TextAlign.Center, HintColour, outline: false);
            drawer.DrawInRect(pathKey, refusal.Path, 130f, 960f, 820f, 130f, 38f, TextAlign.Center, PathColour, outline: false);
            drawer.DrawInRect(adviceKey, refusal.Advice, 130f, 1100f, 820f, 200f, 42f, TextAlign.Center, BodyColour, outline: false);
            drawer.DrawInRect(hintKey, refusal.CloseHint, 80f, 1440f, 920f, 80f, 36f, TextAlign.Center, HintColour, outline: false);
        }
        else
        {
            // the built-in dot font has no Hangul: the terminal's own words, which it can draw
            drawer.DrawInRect(problemKey, refusal.Line, 130f, 600f, 820f, 560f, 40f, TextAlign.Center, BodyColour, outline: false);
            drawer.DrawInRect(hintKey, "Click or press Esc to close.", 80f, 1440f, 920f, 80f, 36f, TextAlign.Center, HintColour, outline: false);
        }

        batch.End();
        // Update tests the pointer against this viewport, so without the reset clicks on the black
        // bars would not count.
        GraphicsDevice.Viewport = full;
        base.Draw(gameTime);
        if (!readyAnnounced)
        {
            readyAnnounced = true;

            // tools waiting for the window may look now
            Console.Out.WriteLine("refused: " + refusal.Kind);
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            foreach (var s in signals)
            {
                s.Dispose();
            }

            // Null when the window is disposed before LoadContent ran. These go before the base
            // call, which disposes the graphics device they belong to.
            tiny?.Dispose();
            shapes?.Dispose();
            batch?.Dispose();
            fonts?.Dispose();
        }

        base.Dispose(disposing);
    }

    private void OnCloseSignal(PosixSignalContext context)
    {
        // Cancelling stops the signal's default action, which would end the process at once; the
        // next Update exits normally instead.
        context.Cancel = true;
        closeRequested = true;
    }
}
