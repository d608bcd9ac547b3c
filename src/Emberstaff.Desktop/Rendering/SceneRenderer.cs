using Emberstaff.Hosting;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Emberstaff.Desktop.Rendering;

/// <summary>
/// Draws one frame of the scene into the letterboxed area of the current target: the bars black, then the
/// battlefield, the canvases and the window's own overlay, all in one premultiplied-alpha sprite batch scaled
/// from logical pixels to the window.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    // behind the battlefield where no map covers it
    private static readonly Color Backdrop = PremultipliedColor.Premultiplied(Emberstaff.Shell.Layout.Colors.Backdrop);

    // MonoGame clears the whole target unless the scissor test is on; with it on, a clear covers the viewport only.
    // The battlefield is clipped with it too, to the part the interface's solid panels leave uncovered.
    private readonly RasterizerState scissoredClear = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;
    private readonly Painter painter;
    private readonly TinyFont tiny;
    private readonly WorldPass world;
    private readonly CanvasPass canvas;
    private readonly OverlayPass overlay;

    public SceneRenderer(GraphicsDevice device, SpriteBank sprites, GameFonts fonts)
    {
        ArgumentNullException.ThrowIfNull(device);
        ArgumentNullException.ThrowIfNull(sprites);
        ArgumentNullException.ThrowIfNull(fonts);
        this.device = device;
        batch = new SpriteBatch(device);
        painter = new Painter(batch, sprites.Shapes);
        tiny = new TinyFont(device);
        var text = new TextDrawer(painter, fonts, tiny);
        world = new WorldPass(painter, sprites, text);
        canvas = new CanvasPass(painter, sprites, text);
        overlay = new OverlayPass(painter, text, tiny, fonts.Problem);
    }

    /// <summary>Sprites and labels drawn in the battlefield in the last frame.</summary>
    public int WorldItems => world.LastCount;

    /// <summary>False draws the interface afresh every frame instead of copying the parts that stayed the same.</summary>
    public bool CacheInterface
    {
        get => canvas.Cached;
        set => canvas.Cached = value;
    }

    /// <summary>False draws every picture blended and filtered (the plain way), to compare the cheaper draws against.</summary>
    public bool Shortcuts
    {
        get => world.Shortcuts;
        set
        {
            world.Shortcuts = value;
            canvas.Clipped = value;
        }
    }

    /// <summary>Interface parts drawn directly and parts copied from their cache in the last frame.</summary>
    public (int Drawn, int Copied) InterfaceParts => canvas.LastParts;

    /// <summary>Draws into the current target of the given size, the game in the letterboxed part of it.</summary>
    /// <param name="pointerLogical">The mouse in logical pixels, or null when it is outside the game.</param>
    public void Draw(GameContext context, int targetWidth, int targetHeight, Letterbox box, Vector2? pointerLogical, double realTime)
    {
        ArgumentNullException.ThrowIfNull(context);
        var full = new Viewport(0, 0, targetWidth, targetHeight);
        painter.PixelScale = box.Scale;
        using (context.Enter())
        {
            var map = context.Screen;
            canvas.Prepare(context.Scene, pointerLogical, realTime, box, device, map);
            ClearLetterboxed(full, box);
            var wide = !map.IsPlain;
            var game = device.Viewport;
            if (wide)
            {
                // the battlefield in its own part of the wide screen, at the canvas's own logical pixels
                device.Viewport = BattlefieldViewport(map, box, full);
            }

            // what the panels hide of the battlefield (the map's foot under the lower panel) is not shaded at all
            var area = new Rectangle(device.Viewport.X - box.X, device.Viewport.Y - box.Y, device.Viewport.Width, device.Viewport.Height);
            var shown = canvas.Visible(area);
            if (shown.Width <= 0 || shown.Height <= 0)
            {
                // wholly hidden (the intro's backdrop, say): an empty scissor upsets the drawing after it, so it
                // is drawn as it is
                shown = area;
            }
            if (shown != area)
            {
                device.ScissorRectangle = new Rectangle(shown.X + box.X, shown.Y + box.Y, shown.Width, shown.Height);
                painter.Rasterizer = scissoredClear;
            }

            painter.BeginLogical();
            world.ReducedMotion = context.Tweens.ReducedMotion;
            world.Draw(context.Scene);
            painter.Rasterizer = RasterizerState.CullNone;
            if (wide || shown != area)
            {
                painter.Batch.End();
                device.Viewport = game;
                painter.BeginLogical();
            }

            canvas.Draw();
            overlay.ScreenWidth = map.Size.X;
            overlay.PanelTop = map.Landscape ? 0f : OverlayPass.PanelTopPixels;
            overlay.PanelLeft = map.Landscape ? map.Battlefield.X + map.Battlefield.Width : 0f;
            overlay.Draw(OnTop(context, canvas.Hovered, pointerLogical), pointerLogical, context.Notices, realTime, context.Scene.Name == Emberstaff.Content.Scene.IntroSceneBuilder.SceneName, Emberstaff.Shell.Features.SaveWriteNotice.Text(context));
            batch.End();
        }

        device.Viewport = full;
    }

    private static Viewport BattlefieldViewport(ScreenMap map, Letterbox box, Viewport full)
    {
        var b = map.Battlefield;
        var left = Math.Clamp((int)MathF.Round(box.X + (b.X * box.Scale)), 0, full.Width);
        var top = Math.Clamp((int)MathF.Round(box.Y + (b.Y * box.Scale)), 0, full.Height);
        var right = Math.Clamp((int)MathF.Round(box.X + ((b.X + b.Width) * box.Scale)), left, full.Width);
        var bottom = Math.Clamp((int)MathF.Round(box.Y + ((b.Y + b.Height) * box.Scale)), top, full.Height);
        return new Viewport(left, top, Math.Max(1, right - left), Math.Max(1, bottom - top));
    }

    // the bars black and the game's area its backdrop, each pixel cleared once rather than shaded by a fill
    private void ClearLetterboxed(Viewport full, Letterbox box)
    {
        var game = new Viewport(box.X, box.Y, box.Width, box.Height);
        device.Viewport = full;
        if (game.Bounds == full.Bounds)
        {
            device.Clear(Backdrop);
            return;
        }

        device.Clear(Color.Black);
        device.Viewport = game;
        device.RasterizerState = scissoredClear;
        device.ScissorRectangle = game.Bounds;
        device.Clear(Backdrop);
        device.RasterizerState = RasterizerState.CullNone;
    }

    /// <summary>The pictures still on their way have come: what was drawn without them is drawn again.</summary>
    public void PicturesArrived() => canvas.Redraw();

    public void Dispose()
    {
        canvas.Dispose();
        batch.Dispose();
        tiny.Dispose();
        scissoredClear.Dispose();
    }

    // a tooltip shows only when nothing that takes the pointer (a popup, say) lies over its label
    private static UIText? OnTop(GameContext context, UIText? hovered, Vector2? pointer)
    {
        if (hovered == null || pointer is not { } p)
        {
            return null;
        }

        var map = context.Screen;
        var at = map.IsPlain ? new System.Numerics.Vector2(p.X - (ScreenSpace.Width / 2f), (ScreenSpace.Height / 2f) - p.Y) : map.Base.ToCanvas(new System.Numerics.Vector2(p.X, p.Y));
        var hit = context.Input.HitTest(at);
        if (hit == null || ReferenceEquals(hit, hovered))
        {
            return hovered;
        }

        for (var o = hovered.Object.Parent; o != null; o = o.Parent)
        {
            if (ReferenceEquals(o, hit.Object))
            {
                return hovered;
            }
        }

        return null;
    }
}
