using Emberstaff.Hosting;
using Emberstaff.Platform;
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
    private static readonly Color Backdrop = new(14, 12, 26);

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

    /// <summary>Draws into the current target of the given size, the game in the letterboxed part of it.</summary>
    /// <param name="pointerLogical">The mouse in logical pixels, or null when it is outside the game.</param>
    public void Draw(GameContext context, int targetWidth, int targetHeight, Letterbox box, Vector2? pointerLogical, double realTime)
    {
        ArgumentNullException.ThrowIfNull(context);
        var full = new Viewport(0, 0, targetWidth, targetHeight);
        device.Viewport = full;
        device.Clear(Color.Black);
        device.Viewport = new Viewport(box.X, box.Y, box.Width, box.Height);
        painter.PixelScale = box.Scale;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone, null, Matrix.CreateScale(box.Scale, box.Scale, 1f));
        painter.Fill(0f, 0f, ScreenSpace.Width, ScreenSpace.Height, Backdrop);
        using (context.Enter())
        {
            world.ReducedMotion = context.Tweens.ReducedMotion;
            world.Draw(context.Scene);
            canvas.Draw(context.Scene, pointerLogical, realTime);
            overlay.Draw(OnTop(context, canvas.Hovered, pointerLogical), pointerLogical, context.Notices, realTime, context.Scene.Name == Emberstaff.Content.Scene.IntroSceneBuilder.SceneName);
        }

        batch.End();
        device.Viewport = full;
    }

    public void Dispose()
    {
        batch.Dispose();
        tiny.Dispose();
    }

    // a tooltip shows only when nothing that takes the pointer (a popup, say) lies over its label
    private static UIText? OnTop(GameContext context, UIText? hovered, Vector2? pointer)
    {
        if (hovered == null || pointer is not { } p)
        {
            return null;
        }

        var hit = context.Input.HitTest(new System.Numerics.Vector2(p.X - (ScreenSpace.Width / 2f), (ScreenSpace.Height / 2f) - p.Y));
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
