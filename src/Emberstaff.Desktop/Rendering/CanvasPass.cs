using Emberstaff.Hosting;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Emberstaff.Desktop.Rendering;

/// <summary>
/// Draws the canvases over the battlefield, lowest sorting order first, each widget tree depth-first in tree
/// order (later siblings on top, as the pointer dispatch sees them). Group alpha multiplies down the tree; a
/// pressed button shrinks a little and darkens with its children, a button that cannot be pressed is greyed.
/// While drawing it notes the top-most label with a tooltip under the pointer.
/// </summary>
/// <remarks>
/// Each top-level part of a canvas (a panel, a bar, a popup) is kept in a render target of its own while it
/// stays the same: every frame first notes what each part would draw (<see cref="DrawPrint"/>); a part that
/// drew the same in the frame before is drawn once into its target and then only copied, pixel for pixel, to
/// the screen; a part that changes (an animation, a counter, a press) is drawn directly, as without the cache.
/// Only a part whose every translucent picture and text lies on a solid fill of its own is cached (a panel on
/// its background): elsewhere the target's 8-bit rounding of stacked translucent layers would differ from the
/// screen's by a level, and the cached picture is meant to be the same to the pixel.
/// Order per frame: <see cref="Prepare"/> (before anything is drawn to the frame's target, as it switches
/// targets), then <see cref="Draw"/> inside the scene's batch.
/// </remarks>
public sealed class CanvasPass(Painter painter, SpriteBank sprites, TextDrawer text) : IDisposable
{
    private const float HalfWidth = ScreenSpace.Width / 2f;
    private const float HalfHeight = ScreenSpace.Height / 2f;
    private const float PressedScale = 0.97f;
    private const float PressedDarken = 0.82f;
    private const float DisabledDarken = 0.8f;
    private const float DisabledDesaturate = 0.75f;
    private const float DegreesToRadians = MathF.PI / 180f;

    // the picture of the boss stage's tint
    private const string OverlaySprite = "boss_stage";

    // the parts cached: the children of a canvas's top-level groups (a panel, the tab bar, a popup)
    private const int PartDepth = 2;

    // The interface is drawn this many window pixels lower than it lies. A render target is rasterised upside down
    // to the window, so an edge exactly on a row of pixel centres (many are, at half size) would cover that row in
    // one and not in the other, and a part copied from its target would differ from it drawn directly by a row
    // here and there. Moved off the centres, each edge covers the same rows in both.
    private const float TieBreak = 1f / 64f;

    // how far inside a solid fill's edge a pixel centre must lie to be covered for sure: past the tie-break, float
    // noise and the rasteriser's sub-pixel rounding (1/256)
    private const float InsideBy = 0.05f;

    private readonly List<(float Left, float Top, float Right, float Bottom)> opaque = new();
    private readonly List<SceneObject> canvases = new();
    private readonly List<Step> plan = new();
    private readonly Dictionary<SceneObject, PartCache> parts = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneObject> gone = new();
    private readonly Stack<PartCache> spare = new();
    private readonly RenderTargetBinding[] outer = new RenderTargetBinding[4];
    private readonly RasterizerState scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly List<Rectangle> covers = new();
    private Rectangle[] clips = new Rectangle[64];
    private RasterizerState rasterizer = RasterizerState.CullNone;
    private readonly DrawPrint overlayPrint = new();
    private DrawPrint print = new();
    private Vector2? pointer;
    private double realTime;
    private bool recording;
    private int overlays;
    private float inkLeft;
    private float inkTop;
    private float inkRight;
    private float inkBottom;
    private Letterbox box;

    // the screen's placements of a wide window, or null for the plain portrait screen
    private ScreenMap? map;
    private long frame;
    private bool exact;
    private bool switched;
    private int drawn;
    private int copied;

    /// <summary>The label with a tooltip under the pointer in the last frame, if any.</summary>
    public UIText? Hovered { get; private set; }

    /// <summary>False draws every widget every frame (to compare the cache against).</summary>
    public bool Cached { get; set; } = true;

    /// <summary>Parts drawn directly and parts copied from their target in the last frame.</summary>
    public (int Drawn, int Copied) LastParts { get; private set; }

    /// <summary>
    /// False draws every part over its whole area, even where a solid fill drawn after it hides it (to compare the
    /// clipped drawing against).
    /// </summary>
    public bool Clipped { get; set; } = true;

    /// <summary>
    /// Notes what every part of the canvases draws this frame, finds the label under the pointer and brings the
    /// targets of the parts that stayed the same up to date. Switches render targets, so it runs before the
    /// frame's own drawing; the target bound on entry is bound again on return.
    /// </summary>
    /// <param name="pointerLogical">The mouse in logical pixels, or null when it is not over the game.</param>
    public void Prepare(Scene scene, Vector2? pointerLogical, double time, Letterbox letterbox, GraphicsDevice device, ScreenMap? screen = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(device);
        map = screen is { IsPlain: false } ? screen : null;
        pointer = pointerLogical;
        realTime = time;
        box = letterbox;
        frame++;
        Hovered = null;
        plan.Clear();
        canvases.Clear();
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].ActiveInHierarchy && roots[i].GetComponent<UICanvas>() != null)
            {
                InsertByOrder(roots[i]);
            }
        }

        var bound = device.RenderTargetCount;
        if (bound > 0)
        {
            device.GetRenderTargets(outer);
        }

        switched = false;
        drawn = 0;
        copied = 0;
        OverlayIndex = -1;
        overlays = 0;
        OverlaySteady = false;
        OverlayBand = null;
        for (var c = 0; c < canvases.Count; c++)
        {
            var start = map == null ? new UiTransform(1f, 0f, 0f) : Placed(map.PlacementOf(canvases[c]));
            Visit(canvases[c], 1f, start, new Shade(1f, 0f), 0, device);
        }

        if (switched)
        {
            if (bound > 0)
            {
                device.SetRenderTargets(outer.AsSpan(0, bound).ToArray());
            }
            else
            {
                device.SetRenderTarget(null);
            }
        }

        Forget();
        LastParts = (drawn, copied);
        if (overlays == 0)
        {
            // gone: its next showing starts afresh
            overlayPrint.Clear();
        }

        if (overlays > 1)
        {
            // more than one: each is drawn as it is
            OverlayIndex = -1;
            OverlaySteady = false;
        }

        PlanClips(new Rectangle(0, 0, box.Width, box.Height));
    }

    /// <summary>
    /// The step of the plan that lays the boss stage's tint over the battlefield this frame, or −1. Valid after
    /// <see cref="Prepare"/>, as are <see cref="OverlaySteady"/> and <see cref="OverlayClip"/>.
    /// </summary>
    public int OverlayIndex { get; private set; } = -1;

    /// <summary>Counts the changes of what the tint draws.</summary>
    public long OverlayVersion { get; private set; }

    /// <summary>The tint draws as it drew in the frame before (not fading, say).</summary>
    public bool OverlaySteady { get; private set; }

    /// <summary>Where the tint is drawn: the game's area less the solid fills drawn after it (window pixels of the game's area).</summary>
    public Rectangle OverlayClip => OverlayIndex >= 0 ? clips[OverlayIndex] : Rectangle.Empty;

    /// <summary>
    /// When set, the tint is drawn only inside these boxes (window pixels of the game's area): elsewhere it is
    /// already in the picture copied under the battlefield (<see cref="MapUnderlay"/>). Cleared by <see cref="Prepare"/>.
    /// </summary>
    public List<Rectangle>? OverlayBand { get; set; }

    /// <summary>Adds the window pixels every step drawn before the tint may draw on, to <paramref name="into"/>.</summary>
    public void AddInkBeforeOverlay(List<Rectangle> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        for (var i = 0; i < OverlayIndex; i++)
        {
            if (plan[i].Ink is { Width: > 0, Height: > 0 } ink)
            {
                into.Add(ink);
            }
        }
    }

    /// <summary>Draws only the tint, whole and unclipped, into the bound target, as <see cref="Draw"/> draws it.</summary>
    public void DrawOverlayAlone()
    {
        if (OverlayIndex < 0)
        {
            return;
        }

        var step = plan[OverlayIndex];
        BeginCanvas(RasterizerState.CullNone);
        Widget(step.Part, step.Alpha, step.Transform, step.Shade);
        painter.Batch.End();
    }

    // the group of the tint is walked into, so the tint is a step of its own
    private static bool HoldsOverlay(SceneObject part)
    {
        var children = part.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (IsOverlay(children[i]))
            {
                return true;
            }
        }

        return false;
    }

    // the boss stage's tint: a translucent picture laid over the whole battlefield, fighters and all
    private static bool IsOverlay(SceneObject part) =>
        part.Children.Count == 0 && part.ActiveInHierarchy && part.GetComponent<UIImage>() is { IsDestroyed: false, Sprite: OverlaySprite };

    // a canvas or a group above the cached parts: its own pictures drawn directly, its children visited or cached
    private void Visit(SceneObject node, float alpha, UiTransform transform, Shade shade, int depth, GraphicsDevice device)
    {
        if (!Enter(node, ref alpha, ref transform, ref shade))
        {
            return;
        }

        Record(node, alpha, transform, shade, ownOnly: true);
        var own = InkPixels();
        plan.Add(new Step(node, alpha, transform, shade, OwnOnly: true, null, SolidPixels(own), own));
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var part = children[i];
            if ((depth + 1 < PartDepth || HoldsOverlay(part)) && part.Children.Count > 0)
            {
                Visit(part, alpha, transform, shade, depth + 1, device);
                continue;
            }

            Record(part, alpha, transform, shade, ownOnly: false);
            var ink = InkPixels();
            var solid = SolidPixels(ink);
            if (IsOverlay(part))
            {
                overlays++;
                OverlaySteady = overlayPrint.SameAs(print);
                if (!OverlaySteady)
                {
                    overlayPrint.CopyFrom(print);
                    OverlayVersion++;
                }
                OverlayIndex = plan.Count;
            }

            var cache = Cached ? Follow(part) : null;
            if (cache == null)
            {
                plan.Add(new Step(part, alpha, transform, shade, OwnOnly: false, null, solid, ink));
                drawn++;
                continue;
            }

            if (!cache.Ready)
            {
                switched = true;
                Render(cache, part, alpha, transform, shade, device);
            }

            // a part that draws nothing (hidden, say) costs nothing
            if (cache.Pixels.Width > 0 && cache.Pixels.Height > 0)
            {
                plan.Add(new Step(part, alpha, transform, shade, OwnOnly: false, cache, solid, cache.Pixels));
                copied++;
            }
        }
    }

    /// <summary>
    /// Draws the canvases noted by <see cref="Prepare"/>, between the scene's batch begun by
    /// <see cref="Painter.BeginLogical"/> and the same begun again for what follows.
    /// </summary>
    public void Draw()
    {
        var whole = new Rectangle(0, 0, box.Width, box.Height);
        painter.Batch.End();
        rasterizer = RasterizerState.CullNone;
        BeginCanvas(rasterizer);
        var copying = false;
        for (var i = 0; i < plan.Count; i++)
        {
            var step = plan[i];
            var clip = clips[i];
            if (clip.Width <= 0 || clip.Height <= 0)
            {
                // wholly under solid fills drawn after it
                continue;
            }

            ClipTo(clip, whole, copying);
            if (step.Cache is { } cache)
            {
                if (!copying)
                {
                    copying = true;
                    painter.Batch.End();
                    BeginCopy(BlendState.AlphaBlend);
                }

                Copy(cache);
                continue;
            }

            if (copying)
            {
                copying = false;
                painter.Batch.End();
                BeginCanvas(rasterizer);
            }

            if (i == OverlayIndex && OverlayBand is { } band)
            {
                // elsewhere it lies in the picture under the battlefield already
                for (var b = 0; b < band.Count; b++)
                {
                    var r = Rectangle.Intersect(band[b], clip);
                    if (r.Width > 0 && r.Height > 0)
                    {
                        ClipTo(r, whole, copying: false);
                        Widget(step.Part, step.Alpha, step.Transform, step.Shade);
                    }
                }
            }
            else if (step.OwnOnly)
            {
                Own(step.Part, step.Alpha, step.Transform, step.Shade);
            }
            else
            {
                Widget(step.Part, step.Alpha, step.Transform, step.Shade);
            }
        }

        painter.Batch.End();
        rasterizer = RasterizerState.CullNone;
        painter.BeginLogical();
    }

    /// <summary>
    /// The part of <paramref name="area"/> (window pixels of the game's area) not hidden by the solid fills the
    /// canvases draw this frame: what lies under them all the while need not be drawn at all. Narrowed only by fills
    /// that span it, from an edge, so it stays one rectangle. Valid after <see cref="Prepare"/>.
    /// </summary>
    public Rectangle Visible(Rectangle area)
    {
        if (!Clipped)
        {
            return area;
        }

        covers.Clear();
        for (var i = 0; i < plan.Count; i++)
        {
            if (plan[i].Solid is { Width: > 0, Height: > 0 } s)
            {
                covers.Add(s);
            }
        }

        return Uncovered(area, covers);
    }

    // every step's clip: the game's area less the solid fills of the steps after it (drawn over it, opaque)
    private void PlanClips(Rectangle whole)
    {
        if (clips.Length < plan.Count)
        {
            clips = new Rectangle[Math.Max(plan.Count, clips.Length * 2)];
        }

        covers.Clear();
        for (var i = plan.Count - 1; i >= 0; i--)
        {
            clips[i] = Clipped ? Uncovered(whole, covers) : whole;
            if (plan[i].Solid is { Width: > 0, Height: > 0 } s)
            {
                covers.Add(s);
            }
        }
    }

    // the rectangle less each cover that spans it from one edge, until none does; empty when wholly covered
    internal static Rectangle Uncovered(Rectangle c, List<Rectangle> by)
    {
        for (var changed = true; changed && c.Width > 0 && c.Height > 0;)
        {
            changed = false;
            for (var i = 0; i < by.Count; i++)
            {
                var s = by[i];
                var left = c.Left;
                var top = c.Top;
                var right = c.Right;
                var bottom = c.Bottom;
                if (s.Left <= left && s.Right >= right && s.Top < bottom && s.Bottom > top)
                {
                    if (s.Top <= top)
                    {
                        top = s.Bottom;
                    }
                    else if (s.Bottom >= bottom)
                    {
                        bottom = s.Top;
                    }
                }
                else if (s.Top <= top && s.Bottom >= bottom && s.Left < right && s.Right > left)
                {
                    if (s.Left <= left)
                    {
                        left = s.Right;
                    }
                    else if (s.Right >= right)
                    {
                        right = s.Left;
                    }
                }

                if (left != c.Left || top != c.Top || right != c.Right || bottom != c.Bottom)
                {
                    c = new Rectangle(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
                    changed = true;
                }
            }
        }

        return c;
    }

    // a step's clip, in window pixels of the game's area: the batch starts again only when it changes
    private void ClipTo(Rectangle clip, Rectangle whole, bool copying)
    {
        var device = painter.Batch.GraphicsDevice;
        var at = new Rectangle(clip.X + box.X, clip.Y + box.Y, clip.Width, clip.Height);
        var next = clip == whole ? RasterizerState.CullNone : scissored;
        if (next == rasterizer && (next != scissored || device.ScissorRectangle == at))
        {
            return;
        }

        // the batch drawn so far is flushed under the old clip
        painter.Batch.End();
        rasterizer = next;
        if (next == scissored)
        {
            device.ScissorRectangle = at;
        }

        if (copying)
        {
            BeginCopy(BlendState.AlphaBlend);
        }
        else
        {
            BeginCanvas(rasterizer);
        }
    }

    private void BeginCanvas(RasterizerState state) => painter.BeginLogical(BlendState.AlphaBlend, SamplerState.LinearClamp, state, TieBreak);

    // one target texel to one window pixel: point sampling copies it exactly
    private void BeginCopy(BlendState blend) =>
        painter.Batch.Begin(SpriteSortMode.Deferred, blend, SamplerState.PointClamp, DepthStencilState.None, rasterizer);

    // the part's pixels from its target: its solid middle unblended (opaque there, so the same pixels for less
    // work), the rest around it blended, as the part drawn directly would be
    private void Copy(PartCache cache)
    {
        var target = cache.Target!;
        var p = cache.Pixels;
        var solid = cache.Solid;
        if (solid.Width <= 0 || solid.Height <= 0)
        {
            painter.Batch.Draw(target, new Vector2(p.X, p.Y), p, Color.White);
            return;
        }

        painter.Batch.End();
        BeginCopy(BlendState.Opaque);
        painter.Batch.Draw(target, new Vector2(solid.X, solid.Y), solid, Color.White);
        painter.Batch.End();
        BeginCopy(BlendState.AlphaBlend);
        Strip(target, new Rectangle(p.X, p.Y, p.Width, solid.Y - p.Y));
        Strip(target, new Rectangle(p.X, solid.Bottom, p.Width, p.Bottom - solid.Bottom));
        Strip(target, new Rectangle(p.X, solid.Y, solid.X - p.X, solid.Height));
        Strip(target, new Rectangle(solid.Right, solid.Y, p.Right - solid.Right, solid.Height));
    }

    private void Strip(RenderTarget2D target, Rectangle r)
    {
        if (r.Width > 0 && r.Height > 0)
        {
            painter.Batch.Draw(target, new Vector2(r.X, r.Y), r, Color.White);
        }
    }

    public void Dispose()
    {
        foreach (var cache in parts.Values)
        {
            cache.Target?.Dispose();
        }

        parts.Clear();
        scissored.Dispose();
    }

    // walks a part without drawing: what it would draw goes into the print, where into the ink bounds
    private void Record(SceneObject obj, float alpha, UiTransform transform, Shade shade, bool ownOnly)
    {
        print.Clear();
        inkLeft = float.MaxValue;
        inkTop = float.MaxValue;
        inkRight = float.MinValue;
        inkBottom = float.MinValue;
        opaque.Clear();
        exact = true;
        recording = true;
        if (ownOnly)
        {
            Own(obj, alpha, transform, shade);
        }
        else
        {
            Widget(obj, alpha, transform, shade);
        }

        recording = false;
    }

    // the part's cache when it can be copied this frame (it drew the same as in the frame before), else null
    private PartCache? Follow(SceneObject part)
    {
        if (!parts.TryGetValue(part, out var cache))
        {
            // widgets come and go all through a battle (damage numbers, toasts): their notes are reused
            cache = spare.Count > 0 ? spare.Pop() : new PartCache();
            parts.Add(part, cache);
        }

        cache.Seen = frame;
        var steady = cache.Print.SameAs(print) && cache.Scale == box.Scale && cache.BoxWidth == box.Width && cache.BoxHeight == box.Height
            && cache.Target is not { IsDisposed: true };
        (cache.Print, print) = (print, cache.Print);
        cache.Scale = box.Scale;
        cache.BoxWidth = box.Width;
        cache.BoxHeight = box.Height;
        if (!steady || !exact)
        {
            cache.Ready = false;
            return null;
        }

        if (!cache.Ready)
        {
            cache.Pixels = InkPixels();
            cache.Solid = SolidPixels(cache.Pixels);
        }

        return cache;
    }

    // the ink bounds in whole window pixels of the game's area, clipped to it
    private Rectangle InkPixels()
    {
        if (inkRight <= inkLeft || inkBottom <= inkTop)
        {
            return Rectangle.Empty;
        }

        var s = box.Scale;
        var left = Math.Max(0, (int)MathF.Floor(inkLeft * s) - 1);
        var top = Math.Max(0, (int)MathF.Floor(inkTop * s) - 1);
        var right = Math.Min(box.Width, (int)MathF.Ceiling(inkRight * s) + 1);
        var bottom = Math.Min(box.Height, (int)MathF.Ceiling(inkBottom * s) + 1);
        return right > left && bottom > top ? new Rectangle(left, top, right - left, bottom - top) : Rectangle.Empty;
    }

    // the largest solid fill of the part in whole window pixels it covers for sure: those whose centres lie inside
    // it by more than the interface's tie-break offset and the rasteriser's rounding (a centre on the edge may go
    // either way); its pixels in the target are opaque, whatever lies on them
    private Rectangle SolidPixels(Rectangle ink)
    {
        var best = Rectangle.Empty;
        var s = box.Scale;
        for (var i = 0; i < opaque.Count; i++)
        {
            var o = opaque[i];
            var left = (int)MathF.Ceiling((o.Left * s) - 0.5f + InsideBy);
            var top = (int)MathF.Ceiling((o.Top * s) - 0.5f + InsideBy);
            var right = (int)MathF.Floor((o.Right * s) - 0.5f - InsideBy) + 1;
            var bottom = (int)MathF.Floor((o.Bottom * s) - 0.5f - InsideBy) + 1;
            var r = Rectangle.Intersect(new Rectangle(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top)), ink);
            if (r.Width * r.Height > best.Width * best.Height)
            {
                best = r;
            }
        }

        return best;
    }

    // draws the part into its own target, placed so its pixels land where they would on screen
    private void Render(PartCache cache, SceneObject part, float alpha, UiTransform transform, Shade shade, GraphicsDevice device)
    {
        cache.Ready = true;
        var p = cache.Pixels;
        if (p.Width <= 0 || p.Height <= 0)
        {
            // a hidden panel keeps no picture of the game's size
            cache.Target?.Dispose();
            cache.Target = null;
            return;
        }

        // the size of the game's area and drawn with the screen's own transform: any offset would round vertex
        // positions and texture coordinates differently, and the odd edge pixel with them
        if (cache.Target is not { } target || target.Width != box.Width || target.Height != box.Height)
        {
            cache.Target?.Dispose();
            target = new RenderTarget2D(device, box.Width, box.Height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            cache.Target = target;
        }

        device.SetRenderTarget(target);
        device.ScissorRectangle = p;
        device.RasterizerState = scissored;

        // only the part's own rectangle is cleared and drawn; the rest of the target is never copied
        device.Clear(Color.Transparent);
        BeginCanvas(scissored);
        Widget(part, alpha, transform, shade);
        painter.Batch.End();
        device.RasterizerState = RasterizerState.CullNone;
    }

    /// <summary>Every cached part is drawn afresh in the next frame: pictures it showed as not there yet have come.</summary>
    public void Redraw()
    {
        foreach (var cache in parts.Values)
        {
            cache.Ready = false;
        }
    }

    // parts no longer on screen give their targets back
    private void Forget()
    {
        gone.Clear();
        foreach (var (part, cache) in parts)
        {
            if (cache.Seen != frame)
            {
                cache.Target?.Dispose();
                cache.Target = null;
                cache.Print.Clear();
                cache.Ready = false;
                cache.Scale = 0f;
                spare.Push(cache);
                gone.Add(part);
            }
        }

        for (var i = 0; i < gone.Count; i++)
        {
            parts.Remove(gone[i]);
        }
    }

    private void Ink(float left, float top, float right, float bottom)
    {
        inkLeft = MathF.Min(inkLeft, left);
        inkTop = MathF.Min(inkTop, top);
        inkRight = MathF.Max(inkRight, right);
        inkBottom = MathF.Max(inkBottom, bottom);
    }

    // stable insertion: equal orders keep scene order
    private void InsertByOrder(SceneObject canvas)
    {
        var order = canvas.GetComponent<UICanvas>()!.SortingOrder;
        var at = canvases.Count;
        while (at > 0 && canvases[at - 1].GetComponent<UICanvas>()!.SortingOrder > order)
        {
            at--;
        }

        canvases.Insert(at, canvas);
    }

    private void Widget(SceneObject obj, float alpha, UiTransform transform, Shade shade)
    {
        if (!Enter(obj, ref alpha, ref transform, ref shade))
        {
            return;
        }

        Own(obj, alpha, transform, shade);
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Widget(children[i], alpha, transform, shade);
        }
    }

    // false when the widget and its children draw nothing; else its group alpha and button state applied
    private bool Enter(SceneObject obj, ref float alpha, ref UiTransform transform, ref Shade shade)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return false;
        }

        if (map != null)
        {
            if (map.IsHidden(obj))
            {
                return false;
            }

            if (map.TryGetPlacement(obj, out var placement))
            {
                transform = Placed(placement);
            }
        }

        if (obj.GetComponent<CanvasGroup>() is { IsDestroyed: false } group)
        {
            alpha *= Math.Clamp(group.Alpha, 0f, 1f);
            if (alpha <= 0.002f)
            {
                return false;
            }
        }

        if (obj.GetComponent<UIButton>() is { IsDestroyed: false } button)
        {
            if (!button.Interactable)
            {
                shade = new Shade(shade.Darken * DisabledDarken, MathF.Max(shade.Desaturate, DisabledDesaturate));
            }
            else if (button.IsPressed && obj.GetComponent<UIRect>() is { } pressedRect)
            {
                var c = transform.Apply(Logical(pressedRect.CanvasCenter));
                transform = transform.ScaledAbout(c, PressedScale);
                shade = new Shade(shade.Darken * PressedDarken, shade.Desaturate);
            }
        }

        return true;
    }

    // the widget's own pictures and texts, without its children
    private void Own(SceneObject obj, float alpha, UiTransform transform, Shade shade)
    {
        var input = obj.GetComponent<UITextInput>();
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UIImage { IsDestroyed: false } image:
                    Image(image, alpha, transform, shade);
                    break;
                case UIText { IsDestroyed: false } label when input == null:
                    Label(label, alpha, transform, shade);
                    break;
            }
        }

        if (input is { IsDestroyed: false })
        {
            TextInput(input, alpha, transform, shade);
        }
    }

    private void Image(UIImage image, float alpha, UiTransform transform, Shade shade)
    {
        var a = image.Color.A * alpha;
        if (a <= 0.002f)
        {
            return;
        }

        var (x, y, w, h) = RectOf(image, transform);
        if (map != null && ScreenMap.CoversCanvas(image.Size) && ScreenMap.CoversCanvas(image.CanvasSize))
        {
            // a shade or a cover as large as the canvas covers the whole wide screen
            (x, y, w, h) = (0f, 0f, map.Size.X, map.Size.Y);
        }

        if (w <= 0f || h <= 0f)
        {
            return;
        }

        var color = PremultipliedColor.Shaded(image.Color, alpha, shade.Darken, shade.Desaturate);
        if (recording)
        {
            NoteImage(image, x, y, w, h, color, transform);
            return;
        }

        var u = 1f;
        var v = 1f;
        switch (image.Fill)
        {
            case ImageFill.Horizontal:
                u = image.FillAmount;
                w *= u;
                break;
            case ImageFill.Vertical:
                v = image.FillAmount;
                y += h * (1f - v);
                h *= v;
                break;
        }

        if (w <= 0f || h <= 0f)
        {
            return;
        }

        var radius = image.CornerRadius * UnitScale(image.Object, transform);
        var name = image.Sprite;
        var isWhite = name.Length == 0 || name == "ui_white";
        if (radius > 0f && (isWhite || name == "ui_round"))
        {
            painter.RoundedRect(x, y, w, h, radius, color);
            return;
        }

        if (radius > 0f && name == "ui_round_border" && !sprites.TryGet(name, out _))
        {
            painter.RoundedBorder(x, y, w, h, radius, color);
            return;
        }

        var rotation = -image.Object.Rotation * DegreesToRadians;
        if (isWhite)
        {
            if (rotation == 0f)
            {
                painter.Fill(x, y, w, h, color);
            }
            else
            {
                painter.FillRotated(x + (w / 2f), y + (h / 2f), w, h, rotation, color);
            }

            return;
        }

        if (sprites.TryGet(name, out var picture))
        {
            if (radius > 0f || IsPanelPiece(name))
            {
                var corner = radius > 0f ? radius : Painter.SliceInset(picture) * UnitScale(image.Object, transform);
                painter.NineSlice(picture, x, y, w, h, corner, color);
            }
            else
            {
                Picture(picture, x, y, w, h, u, v, image.PreserveAspect, rotation, color);
            }

            return;
        }

        // the art lacks these: draw our own rounded shapes rather than a checker
        if (name == "ui_round")
        {
            painter.RoundedRect(x, y, w, h, MathF.Min(w, h) * 0.25f, color);
            return;
        }

        if (name == "ui_round_border")
        {
            painter.RoundedBorder(x, y, w, h, MathF.Min(w, h) * 0.25f, color);
            return;
        }

        var missing = sprites.GetOrMissing(name);
        Picture(missing, x, y, w, h, 1f, 1f, false, rotation, color);
    }

    // stretched over the rectangle; a fill shows the left (or bottom) share of the picture
    private void Picture(in SpriteImage picture, float x, float y, float w, float h, float u, float v, bool preserveAspect, float rotation, Color color)
    {
        var s = picture.Source;
        var srcW = Math.Max(1, (int)MathF.Round(s.Width * u));
        var srcH = Math.Max(1, (int)MathF.Round(s.Height * v));
        var src = new Rectangle(s.X, s.Y + (s.Height - srcH), srcW, srcH);
        if (preserveAspect)
        {
            var fit = MathF.Min(w / srcW, h / srcH);
            var fw = srcW * fit;
            var fh = srcH * fit;
            x += (w - fw) / 2f;
            y += (h - fh) / 2f;
            w = fw;
            h = fh;
        }

        if (rotation == 0f)
        {
            painter.Quad(picture.Texture, src, x, y, w, h, color);
            return;
        }

        painter.Batch.Draw(
            picture.Texture,
            new Vector2(x + (w / 2f), y + (h / 2f)),
            src,
            color,
            rotation,
            new Vector2(src.Width / 2f, src.Height / 2f),
            new Vector2(w / src.Width, h / src.Height),
            SpriteEffects.None,
            0f);
    }

    private void Label(UIText label, float alpha, UiTransform transform, Shade shade)
    {
        var (x, y, w, h) = RectOf(label, transform);
        if (recording && label.Tooltip != null && pointer is { } p && p.X >= x && p.X <= x + w && p.Y >= y && p.Y <= y + h)
        {
            Hovered = label;
        }

        if (label.Text.Length == 0 || label.Color.A * alpha <= 0.002f)
        {
            return;
        }

        var size = label.FontSize * UnitScale(label.Object, transform);
        if (recording)
        {
            var color = PremultipliedColor.Shaded(label.Color, alpha, shade.Darken, shade.Desaturate);
            print.Add(2L);
            Note(x, y, w, h);
            print.Add(size);
            print.Add((long)label.Align);
            print.Add((long)color.PackedValue);
            print.Add(label.Outline);
            print.Add(label.Text);
            if (text.Extent(label, label.Text, x, y, w, h, size, label.Align, label.Outline) is { } ink)
            {
                Layer(ink.Left, ink.Top, ink.Right, ink.Bottom, size / 2f);
            }

            return;
        }

        text.DrawInRect(label, label.Text, x, y, w, h, size, label.Align, PremultipliedColor.Shaded(label.Color, alpha, shade.Darken, shade.Desaturate), label.Outline);
    }

    // the field's own text, or its placeholder dimmed, and a blinking caret while it has the focus
    private void TextInput(UITextInput input, float alpha, UiTransform transform, Shade shade)
    {
        var rect = input.Object.GetComponent<UIRect>();
        if (rect == null)
        {
            return;
        }

        var style = input.Object.GetComponent<UIText>();
        var (x, y, w, h) = RectOf(rect, transform);
        var unit = UnitScale(input.Object, transform);
        var size = (style?.FontSize ?? MathF.Min(rect.Size.Y * 0.5f, 44f)) * unit;
        var pad = 16f * unit;
        var baseColor = style?.Color ?? Rgba.White;
        var placeholder = input.Text.Length == 0;
        var shown = placeholder ? input.Placeholder : input.Text;
        var color = placeholder
            ? PremultipliedColor.Shaded(baseColor, alpha * 0.5f, shade.Darken * 0.8f, 0.5f)
            : PremultipliedColor.Shaded(baseColor, alpha, shade.Darken, shade.Desaturate);
        var align = style?.Align ?? TextAlign.Left;
        if (recording)
        {
            var caret = input.IsFocused && ((long)(realTime * 2.0) % 2) == 0;
            print.Add(3L);
            Note(x, y, w, h);
            print.Add(unit);
            print.Add(size);
            print.Add((long)align);
            print.Add((long)color.PackedValue);
            print.Add((long)PremultipliedColor.Premultiplied(baseColor, alpha).PackedValue);
            print.Add(caret);
            print.Add(shown);
            if (text.Extent(input, shown, x + pad, y, w - (2f * pad), h, size, align, outline: false, wrap: false) is { } ink)
            {
                // the caret stands just after the last glyph
                Layer(MathF.Min(ink.Left, x), MathF.Min(ink.Top, y), MathF.Max(ink.Right + (4f * unit) + 2f, x + w), MathF.Max(ink.Bottom, y + h), size / 2f);
            }
            else
            {
                Layer(x, y, x + w, y + h, 0f);
            }

            return;
        }

        var end = text.DrawInRect(input, shown, x + pad, y, w - (2f * pad), h, size, align, color, outline: false, wrap: false);
        if (input.IsFocused && ((long)(realTime * 2.0) % 2) == 0)
        {
            var caretX = placeholder ? AlignedStart(x + pad, w - (2f * pad), align) : end.EndX + (2f * unit);
            var caretH = size * 0.9f;
            painter.Fill(caretX, y + ((h - caretH) / 2f), MathF.Max(2f * unit, 1f), caretH, PremultipliedColor.Premultiplied(baseColor, alpha));
        }
    }

    private void NoteImage(UIImage image, float x, float y, float w, float h, Color color, UiTransform transform)
    {
        var rotation = -image.Object.Rotation * DegreesToRadians;
        print.Add(1L);
        Note(x, y, w, h);
        print.Add((long)color.PackedValue);
        print.Add((long)image.Fill);
        print.Add(image.FillAmount);
        print.Add(image.CornerRadius);
        print.Add(UnitScale(image.Object, transform));
        print.Add(rotation);
        print.Add(image.PreserveAspect);
        print.Add(image.Sprite);
        if (rotation != 0f)
        {
            // turned about its centre: within the circle through its corners
            var r = MathF.Sqrt((w * w) + (h * h)) / 2f;
            Layer(x + (w / 2f) - r, y + (h / 2f) - r, x + (w / 2f) + r, y + (h / 2f) + r, 0f);
            return;
        }

        var solid = color.A == 255 && image.Fill == ImageFill.None && (image.Sprite.Length == 0 || image.Sprite == "ui_white")
            && image.CornerRadius * UnitScale(image.Object, transform) * painter.PixelScale < 0.75f;
        if (solid)
        {
            Ink(x, y, x + w, y + h);
            opaque.Add((x, y, x + w, y + h));
            return;
        }

        Layer(x, y, x + w, y + h, 0f);
    }

    /// <summary>
    /// Ink that is not a solid fill. Copied from a target, it gives the pixels drawn directly only where it lies on
    /// a solid fill of the same part drawn before it (the blend then starts from the same opaque colour in both);
    /// over what lies behind the part, the target's rounding to 8 bits would show by a level here and there, so such
    /// a part is drawn directly. <paramref name="margin"/> widens the ink copied (not the test) for glyphs that
    /// reach past their line.
    /// </summary>
    private void Layer(float left, float top, float right, float bottom, float margin)
    {
        Ink(left - margin, top - margin, right + margin, bottom + margin);
        if (!exact)
        {
            return;
        }

        for (var i = 0; i < opaque.Count; i++)
        {
            var o = opaque[i];
            if (left >= o.Left && top >= o.Top && right <= o.Right && bottom <= o.Bottom)
            {
                return;
            }
        }

        exact = false;
    }

    private void Note(float x, float y, float w, float h)
    {
        print.Add(x);
        print.Add(y);
        print.Add(w);
        print.Add(h);
    }

    // panels, buttons and bars of the art stretch by their middle so their rounded ends keep their shape
    private static bool IsPanelPiece(string name) => name switch
    {
        "ui_round" or "ui_round_border" or "ui_panel" or "ui_button" or "ui_button_gray" or "ui_bar_back" or "ui_bar_fill" => true,
        _ => false,
    };

    private static float AlignedStart(float x, float w, TextAlign align) => align switch
    {
        TextAlign.Left => x,
        TextAlign.Right => x + w,
        _ => x + (w / 2f),
    };

    private static (float X, float Y, float W, float H) RectOf(UIRect rect, UiTransform transform)
    {
        rect.GetCanvasPlacement(out var canvasCentre, out var canvasSize);
        var centre = transform.Apply(Logical(canvasCentre));
        var size = canvasSize * transform.Scale;
        return (centre.X - (size.X / 2f), centre.Y - (size.Y / 2f), size.X, size.Y);
    }

    // logical pixels per canvas unit of this widget (its scale and the parents', and a pressed button's)
    private static float UnitScale(SceneObject obj, UiTransform transform) =>
        MathF.Abs(obj.LossyScale.Y) * ScreenSpace.UnitsPerWorld * transform.Scale;

    private static Vector2 Logical(System.Numerics.Vector2 canvas) => new(HalfWidth + canvas.X, HalfHeight - canvas.Y);

    // the transform that takes Logical(canvas) to where the placement shows it
    private static UiTransform Placed(ScreenPlacement p) => new(p.Scale, p.X - (HalfWidth * p.Scale), p.Y - (HalfHeight * p.Scale));

    /// <summary>p' = p · Scale + (X, Y), in logical pixels.</summary>
    private readonly record struct UiTransform(float Scale, float X, float Y)
    {
        public Vector2 Apply(Vector2 p) => new((p.X * Scale) + X, (p.Y * Scale) + Y);

        // this transform, then a scale by s about the point c (c already transformed)
        public UiTransform ScaledAbout(Vector2 c, float s) => new(Scale * s, (X * s) + (c.X * (1f - s)), (Y * s) + (c.Y * (1f - s)));
    }

    private readonly record struct Shade(float Darken, float Desaturate);

    // Solid: the window pixels its solid fills cover for sure, which hide whatever was drawn before it
    // Ink: the window pixels it may draw on at all
    private readonly record struct Step(SceneObject Part, float Alpha, UiTransform Transform, Shade Shade, bool OwnOnly, PartCache? Cache, Rectangle Solid, Rectangle Ink);

    private sealed class PartCache
    {
        public DrawPrint Print { get; set; } = new();

        public RenderTarget2D? Target { get; set; }

        /// <summary>Where its ink lies, in window pixels of the game's area, in the target as on screen.</summary>
        public Rectangle Pixels { get; set; }

        /// <summary>Window pixels inside <see cref="Pixels"/> that are opaque in the target (a solid fill's middle).</summary>
        public Rectangle Solid { get; set; }

        public bool Ready { get; set; }

        public long Seen { get; set; }

        public float Scale { get; set; }

        public int BoxWidth { get; set; }

        public int BoxHeight { get; set; }
    }
}
