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

    // past this many boxes the band's closest are merged: each box is two more draws
    private const int MostBoxes = 16;

    // past this share of the shown battlefield in the band, the picture saves too little
    private const float MostBand = 0.85f;

    private readonly MapUnderlay underlay = new();
    private readonly List<int> edges = new();
    private readonly List<Rectangle> spare = new();
    private readonly RenderTargetBinding[] outer = new RenderTargetBinding[4];
    private readonly GraphicsDevice device;
    private RenderTarget2D? picture;
    private long bandPixels;
    private UnderlayKey? lastKey;
    private UnderlayKey? pictureKey;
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

    /// <summary>
    /// The band's boxes and the window pixels they cover, when the last frame laid the boss stage's tint from its
    /// picture under the battlefield; null when it drew the tint whole.
    /// </summary>
    public (int Boxes, long Pixels)? LastUnderlay { get; private set; }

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
            world.ReducedMotion = context.Tweens.ReducedMotion;
            world.Gather(context.Scene);
            var wide = !map.IsPlain;
            var under = Underlay(box, wide);
            LastUnderlay = under == null ? null : (under.Band.Count, bandPixels);
            ClearLetterboxed(full, box);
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

            world.Under = under;
            canvas.OverlayBand = under?.Band;
            painter.BeginLogical();
            world.Draw();
            world.Under = null;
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

    // The boss stage's tint over the map: where nothing lies between them, the two are copied from one picture of
    // them drawn once (as the frame draws them, so the same pixels), and both are drawn only in the band of boxes
    // where the fighters, shots and labels are. Null draws the frame as it is: the tint changing (fading, say),
    // the map moving, or nothing to gain.
    private MapUnderlay? Underlay(Letterbox box, bool wide)
    {
        var area = new Rectangle(0, 0, box.Width, box.Height);
        var shown = canvas.Visible(area);
        var clip = canvas.OverlayClip;
        if (wide || canvas.OverlayIndex < 0 || world.Map is not { } map || shown.Width <= 0 || shown.Height <= 0 || !shown.Contains(clip))
        {
            ForgetUnderlay();
            return null;
        }

        var key = new UnderlayKey(world.MapPlacement(map), canvas.OverlayVersion, box.Width, box.Height, box.Scale, shown, clip);
        var steady = canvas.OverlaySteady && key == lastKey;
        lastKey = key;
        if (!steady)
        {
            return null;
        }

        var band = underlay.Band;
        band.Clear();
        world.AddInk(band, box.Scale);
        canvas.AddInkBeforeOverlay(band);
        var covered = bandPixels = Disjoint(band, shown, spare, edges);
        if (covered > MostBand * shown.Width * shown.Height)
        {
            return null;
        }

        if (picture == null || picture.Width != box.Width || picture.Height != box.Height || pictureKey != key)
        {
            DrawUnderlay(map, box, key);
        }

        Complement(band, shown, underlay.Rest, edges);
        underlay.Picture = picture;
        underlay.Shown = shown;
        underlay.Offset = new Point(box.X, box.Y);
        underlay.Clipped = scissoredClear;
        return underlay;
    }

    // the game's area as the frame draws it with only the map and the tint: cleared, the map, the tint
    private void DrawUnderlay(SpriteRenderer map, Letterbox box, UnderlayKey key)
    {
        if (picture == null || picture.Width != box.Width || picture.Height != box.Height)
        {
            picture?.Dispose();
            picture = new RenderTarget2D(device, box.Width, box.Height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        }

        var bound = device.RenderTargetCount;
        if (bound > 0)
        {
            device.GetRenderTargets(outer);
        }

        device.SetRenderTarget(picture);
        device.Clear(Backdrop);
        painter.Rasterizer = RasterizerState.CullNone;
        painter.BeginLogical();
        world.DrawMapOnly(map);
        painter.Batch.End();
        canvas.DrawOverlayAlone();
        if (bound > 0)
        {
            device.SetRenderTargets(outer.AsSpan(0, bound).ToArray());
        }
        else
        {
            device.SetRenderTarget(null);
        }

        pictureKey = key;
    }

    private void ForgetUnderlay()
    {
        lastKey = null;
        pictureKey = null;
        picture?.Dispose();
        picture = null;
    }

    /// <summary>
    /// Clips the boxes to <paramref name="within"/> and makes them disjoint: their union cut into rows at every box's
    /// top and bottom (each row's runs of boxes, a run grown into the one above it where they line up), or, when that
    /// takes more than a few boxes, the boxes that overlap merged (and past a few, those that grow least together);
    /// returns the pixels they cover.
    /// </summary>
    internal static long Disjoint(List<Rectangle> boxes, Rectangle within, List<Rectangle> spare, List<int> edges)
    {
        for (var i = boxes.Count - 1; i >= 0; i--)
        {
            var r = Rectangle.Intersect(boxes[i], within);
            if (r.Width <= 0 || r.Height <= 0)
            {
                boxes.RemoveAt(i);
            }
            else
            {
                boxes[i] = r;
            }
        }

        Union(boxes, spare, edges);
        if (spare.Count <= MostBoxes)
        {
            boxes.Clear();
            boxes.AddRange(spare);
        }
        else
        {
            while (true)
            {
                var (a, b) = Overlapping(boxes);
                if (a < 0 && boxes.Count > MostBoxes)
                {
                    (a, b) = Closest(boxes);
                }

                if (a < 0)
                {
                    break;
                }

                boxes[a] = Rectangle.Union(boxes[a], boxes[b]);
                boxes.RemoveAt(b);
            }
        }

        var pixels = 0L;
        for (var i = 0; i < boxes.Count; i++)
        {
            pixels += (long)boxes[i].Width * boxes[i].Height;
        }

        return pixels;
    }

    // the rows the boxes cut: every box's top and bottom, in order
    private static void RowEdges(List<Rectangle> boxes, List<int> edges)
    {
        edges.Clear();
        for (var i = 0; i < boxes.Count; i++)
        {
            edges.Add(boxes[i].Top);
            edges.Add(boxes[i].Bottom);
        }

        edges.Sort();
    }

    // the boxes' union as disjoint boxes, row by row
    private static void Union(List<Rectangle> boxes, List<Rectangle> into, List<int> edges)
    {
        into.Clear();
        RowEdges(boxes, edges);
        for (var e = 0; e + 1 < edges.Count; e++)
        {
            var top = edges[e];
            var bottom = edges[e + 1];
            if (bottom <= top)
            {
                continue;
            }

            var first = into.Count;
            var x = int.MinValue;
            while (true)
            {
                // the run that starts first after x, grown over every box crossing the row that touches it
                var left = int.MaxValue;
                for (var i = 0; i < boxes.Count; i++)
                {
                    var b = boxes[i];
                    if (b.Top <= top && b.Bottom >= bottom && b.Left >= x && b.Left < left)
                    {
                        left = b.Left;
                    }
                }

                if (left == int.MaxValue)
                {
                    break;
                }

                var right = left;
                for (var grown = true; grown;)
                {
                    grown = false;
                    for (var i = 0; i < boxes.Count; i++)
                    {
                        var b = boxes[i];
                        if (b.Top <= top && b.Bottom >= bottom && b.Left <= right && b.Right > right)
                        {
                            right = b.Right;
                            grown = true;
                        }
                    }
                }

                AddBelow(into, first, new Rectangle(left, top, right - left, bottom - top));
                x = right + 1;
            }
        }
    }

    /// <summary>
    /// Fills <paramref name="into"/> with disjoint boxes covering <paramref name="within"/> outside the disjoint
    /// <paramref name="boxes"/> (inside it): cut into rows at every box's top and bottom, each row's gaps between the
    /// boxes crossing it, a gap merged with the one above it where they line up.
    /// </summary>
    internal static void Complement(List<Rectangle> boxes, Rectangle within, List<Rectangle> into, List<int> edges)
    {
        into.Clear();
        RowEdges(boxes, edges);
        edges.Add(within.Top);
        edges.Add(within.Bottom);
        edges.Sort();
        for (var e = 0; e + 1 < edges.Count; e++)
        {
            var top = edges[e];
            var bottom = edges[e + 1];
            if (bottom <= top || top < within.Top || bottom > within.Bottom)
            {
                continue;
            }

            var first = into.Count;
            var x = within.Left;
            while (x < within.Right)
            {
                // the box crossing this row that starts first at or after x
                var next = within.Right;
                var end = within.Right;
                for (var i = 0; i < boxes.Count; i++)
                {
                    var b = boxes[i];
                    if (b.Top <= top && b.Bottom >= bottom && b.Right > x && b.Left < next)
                    {
                        next = Math.Max(b.Left, x);
                        end = b.Right;
                    }
                }

                if (next > x)
                {
                    AddBelow(into, first, new Rectangle(x, top, next - x, bottom - top));
                }

                x = next < within.Right ? end : within.Right;
            }
        }
    }

    // a gap of a row, grown into the gap of the row above it when the two line up
    private static void AddBelow(List<Rectangle> into, int to, Rectangle r)
    {
        for (var i = 0; i < to; i++)
        {
            var above = into[i];
            if (above.Left == r.Left && above.Width == r.Width && above.Bottom == r.Top)
            {
                into[i] = new Rectangle(above.X, above.Y, above.Width, above.Height + r.Height);
                return;
            }
        }

        into.Add(r);
    }

    private static (int, int) Overlapping(List<Rectangle> boxes)
    {
        for (var i = 0; i < boxes.Count; i++)
        {
            for (var j = i + 1; j < boxes.Count; j++)
            {
                if (boxes[i].Intersects(boxes[j]))
                {
                    return (i, j);
                }
            }
        }

        return (-1, -1);
    }

    // the pair whose box together covers least beyond their own
    private static (int, int) Closest(List<Rectangle> boxes)
    {
        var best = (-1, -1);
        var least = long.MaxValue;
        for (var i = 0; i < boxes.Count; i++)
        {
            for (var j = i + 1; j < boxes.Count; j++)
            {
                var u = Rectangle.Union(boxes[i], boxes[j]);
                var grow = ((long)u.Width * u.Height) - ((long)boxes[i].Width * boxes[i].Height) - ((long)boxes[j].Width * boxes[j].Height);
                if (grow < least)
                {
                    least = grow;
                    best = (i, j);
                }
            }
        }

        return best;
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
    public void PicturesArrived()
    {
        canvas.Redraw();
        ForgetUnderlay();
    }

    public void Dispose()
    {
        canvas.Dispose();
        picture?.Dispose();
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

    // what the picture under the battlefield was drawn from
    private readonly record struct UnderlayKey(WorldPass.Placement? Map, long Overlay, int Width, int Height, float Scale, Rectangle Shown, Rectangle Clip);
}
