using Emberstaff.Content.Templates;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Emberstaff.Desktop.Rendering;

/// <summary>
/// Draws the battlefield: every shown sprite and floating label outside the canvases, by sorting order then tree
/// order. World units map to logical pixels as x = 540 + 192·x, y = 960 − 192·y; a sprite's size is its pixels
/// over its pixels-per-unit times the object's scale, placed by its pivot. An animator on the object or its
/// parent adds its pose (offset in world units, scale about the pivot).
/// </summary>
/// <remarks>
/// A picture with no see-through texel (a map) is drawn without blending, and where it also meets the window
/// one texel to one pixel on whole pixels, with point sampling: a filtered sample at a texel's centre is that
/// texel, so both give the pixels of the plain way for less work (see <see cref="Shortcuts"/>).
/// </remarks>
public sealed class WorldPass(Painter painter, SpriteBank sprites, TextDrawer text)
{
    // how close to one texel per pixel, and to a whole pixel, counts as exact (float noise of the transform)
    private const float SameScale = 1e-4f;
    private const float WholePixel = 1e-3f;

    private const float HalfWidth = ScreenSpace.Width / 2f;
    private const float HalfHeight = ScreenSpace.Height / 2f;
    private const float DegreesToRadians = MathF.PI / 180f;

    // Bright spells and flashes wash out whoever stands under them; the characters (the mage, the staff, pets,
    // monsters and bosses, sorted from 0 up to the shots) are laid over the effects again, faintly, so the enemy
    // and the mage's face stay readable under every effect. Drops and floating numbers (sorted from 20) stay on top.
    private const int CharactersFrom = 0;
    private const int EffectsFrom = 10;
    private const int OverEffectsFrom = 20;
    private const float ShowThroughAlpha = 0.45f;

    // the width of the box a floating label is centred in (as TextDrawer.DrawCentered lays it)
    private const float Wide = TextDrawer.CenteredBox;

    private readonly List<WorldItem> items = new(512);
    private readonly OpaquePictures opaquePictures = new();
    private int sequence;

    /// <summary>How many sprites and labels the last frame drew.</summary>
    public int LastCount => items.Count;

    /// <summary>
    /// The player asked for reduced motion: flash effects are not drawn and a monster or boss keeps its own colour
    /// when a hit tints it (its fading alpha stays). The battle itself runs exactly as it does otherwise.
    /// </summary>
    public bool ReducedMotion { get; set; }

    /// <summary>False draws every sprite blended and filtered, the plain way, to compare the cheaper draws against.</summary>
    public bool Shortcuts { get; set; } = true;

    /// <summary>Effects that only flash: the critical flash, the aura's burst, the spell book and the shot impacts.</summary>
    public static bool IsFlash(string sprite) => sprite switch
    {
        "blue_buff" or "expert_eff" or "book_buff" or "impact_fire" or "impact_aura" => true,
        _ => false,
    };

    /// <summary>Pictures of monsters and bosses, whose colour changes only to flash a hit.</summary>
    public static bool IsCharacterBody(string sprite) =>
        sprite.StartsWith("mon_", StringComparison.Ordinal) || (sprite.StartsWith("boss_", StringComparison.Ordinal) && sprite != "boss_stage");

    /// <summary>Notes what the battlefield draws this frame, in drawing order; <see cref="Draw"/> draws it.</summary>
    public void Gather(Scene scene)
    {
        items.Clear();
        sequence = 0;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root.GetComponent<UICanvas>() == null)
            {
                Collect(root);
            }
        }

        items.Sort(WorldItemOrder.Comparison);
    }

    /// <summary>
    /// The map, when the frame's first picture is the one map and covers what it is drawn over: a picture that can
    /// stand for it, laid over by what does not move, is then copied in its place (see <see cref="Under"/>).
    /// </summary>
    public SpriteRenderer? Map =>
        Shortcuts && items.Count > 0 && items[0].Order == TemplateParts.MapOrder && (items.Count == 1 || items[1].Order != TemplateParts.MapOrder)
        && items[0].Component is SpriteRenderer map && Place(map, 1f) is { Covers: true } ? map : null;

    /// <summary>
    /// When set, the map is not drawn but the underlay's picture copied in its place, and the map drawn again only
    /// inside the underlay's band, where the rest of the battlefield lies; null draws the map itself.
    /// </summary>
    public MapUnderlay? Under { get; set; }

    /// <summary>Only the map, as <see cref="Draw"/> draws it, between the batch begun in logical pixels and the same begun again.</summary>
    public void DrawMapOnly(SpriteRenderer map) => DrawSprite(map);

    /// <summary>
    /// Adds the window pixels (of the game's area, at <paramref name="scale"/> per logical pixel) that everything but
    /// the map may draw on, a box for each, to <paramref name="into"/>.
    /// </summary>
    public void AddInk(List<Rectangle> into, float scale)
    {
        for (var i = 1; i < items.Count; i++)
        {
            switch (items[i].Component)
            {
                case SpriteRenderer sprite when Place(sprite, 1f) is { } p:
                    into.Add(Box(p, scale));
                    break;
                case WorldText label when LabelAt(label) is { } at:
                    if (text.Extent(label, label.Text, at.Centre.X - (Wide / 2f), at.Centre.Y - (at.Size / 2f), Wide, at.Size, at.Size, TextAlign.Center, outline: true, wrap: false) is { } ink)
                    {
                        // a glyph may reach past its line
                        var m = at.Size / 2f;
                        into.Add(Pixels(ink.Left - m, ink.Top - m, ink.Right + m, ink.Bottom + m, scale));
                    }

                    break;
            }
        }
    }

    public void Draw()
    {
        var effects = false;
        var shownThrough = false;
        for (var i = 0; i < items.Count; i++)
        {
            var order = items[i].Order;
            if (!shownThrough && order >= OverEffectsFrom)
            {
                ShowCharactersThrough(i, effects);
                shownThrough = true;
            }

            effects |= order >= EffectsFrom && order < OverEffectsFrom;

            switch (items[i].Component)
            {
                case SpriteRenderer sprite:
                    DrawSprite(sprite);
                    break;
                case WorldText label:
                    DrawLabel(label);
                    break;
            }
        }

        if (!shownThrough)
        {
            ShowCharactersThrough(items.Count, effects);
        }
    }

    private void ShowCharactersThrough(int end, bool overEffects)
    {
        if (!overEffects)
        {
            return;
        }

        for (var i = 0; i < end; i++)
        {
            if (items[i].Order >= CharactersFrom && items[i].Order < EffectsFrom && items[i].Component is SpriteRenderer { Additive: false } sprite)
            {
                DrawSprite(sprite, ShowThroughAlpha);
            }
        }
    }

    internal static Vector2 ToLogical(float worldX, float worldY) =>
        new(HalfWidth + (worldX * ScreenSpace.UnitsPerWorld), HalfHeight - (worldY * ScreenSpace.UnitsPerWorld));

    private void Collect(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case SpriteRenderer { IsDestroyed: false, Visible: true } sprite when sprite.Sprite.Length > 0 && sprite.Color.A > 0f && !(ReducedMotion && IsFlash(sprite.Sprite)):
                    items.Add(new WorldItem(sprite, sprite.SortingOrder, sequence++));
                    break;
                case WorldText { IsDestroyed: false } label when label.Text.Length > 0 && label.Color.A > 0f:
                    items.Add(new WorldItem(label, label.SortingOrder, sequence++));
                    break;
            }
        }

        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i]);
        }
    }

    private void DrawSprite(SpriteRenderer sprite, float alpha = 1f)
    {
        if (Place(sprite, alpha) is not { } p)
        {
            return;
        }

        if (Under is { } under && alpha == 1f && ReferenceEquals(sprite, items[0].Component))
        {
            LayUnder(p, under);
            return;
        }

        if (p.Covers)
        {
            painter.Batch.End();
            painter.BeginLogical(BlendState.Opaque, OneToOne(p.At, p.Origin, p.Size, p.Rotation) ? SamplerState.PointClamp : SamplerState.LinearClamp);
        }

        painter.Batch.Draw(p.Image.Texture, p.At, p.Image.Source, p.Color, p.Rotation, p.Origin, p.Size, p.Effects, 0f);
        if (p.Covers)
        {
            painter.Batch.End();
            painter.BeginLogical();
        }
    }

    // the picture standing for the map copied over the shown area outside the band, pixel for pixel (one texel to
    // one pixel, point-sampled), then the map itself inside each box of the band, so whatever is drawn there next
    // lies on the map as before
    private void LayUnder(in Placement p, MapUnderlay under)
    {
        var batch = painter.Batch;
        var device = batch.GraphicsDevice;
        var scissor = device.ScissorRectangle;
        var rasterizer = painter.Rasterizer;
        batch.End();
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, rasterizer);
        var rest = under.Rest;
        for (var i = 0; i < rest.Count; i++)
        {
            batch.Draw(under.Picture!, new Vector2(rest[i].X, rest[i].Y), rest[i], Color.White);
        }

        batch.End();
        painter.Rasterizer = under.Clipped!;
        for (var i = 0; i < under.Band.Count; i++)
        {
            var r = under.Band[i];
            device.ScissorRectangle = new Rectangle(r.X + under.Offset.X, r.Y + under.Offset.Y, r.Width, r.Height);
            painter.BeginLogical(BlendState.Opaque, OneToOne(p.At, p.Origin, p.Size, p.Rotation) ? SamplerState.PointClamp : SamplerState.LinearClamp);
            batch.Draw(p.Image.Texture, p.At, p.Image.Source, p.Color, p.Rotation, p.Origin, p.Size, p.Effects, 0f);
            batch.End();
        }

        painter.Rasterizer = rasterizer;
        device.ScissorRectangle = scissor;
        painter.BeginLogical();
    }

    // where and how a sprite is drawn, or null when it draws nothing
    private Placement? Place(SpriteRenderer sprite, float alpha)
    {
        var obj = sprite.Object;
        obj.GetWorld(out var position, out var scale);
        var x = position.X;
        var y = position.Y;
        var sx = scale.X;
        var sy = scale.Y;
        if (PoseOf(obj) is { } pose)
        {
            x += pose.PoseOffset.X;
            y += pose.PoseOffset.Y;
            sx *= pose.PoseScale.X;
            sy *= pose.PoseScale.Y;
        }

        if (sx == 0f || sy == 0f)
        {
            return null;
        }

        var image = sprites.GetOrMissing(sprite.Sprite);
        var flipX = sprite.FlipX ^ (sx < 0f);
        var flipY = sy < 0f;
        var effects = (flipX ? SpriteEffects.FlipHorizontally : SpriteEffects.None) | (flipY ? SpriteEffects.FlipVertically : SpriteEffects.None);

        // mirroring happens about the pivot, as the object's own axis flips
        var src = image.Source;
        var origin = new Vector2(
            (flipX ? 1f - image.PivotX : image.PivotX) * src.Width,
            (flipY ? image.PivotY : 1f - image.PivotY) * src.Height);
        var pixels = ScreenSpace.UnitsPerWorld / image.PixelsPerUnit;
        var tint = ReducedMotion && IsCharacterBody(sprite.Sprite) ? Rgba.White.WithAlpha(sprite.Color.A) : sprite.Color;
        tint = tint.WithAlpha(tint.A * alpha);
        var color = sprite.Additive ? PremultipliedColor.Additive(tint) : PremultipliedColor.Premultiplied(tint);
        var at = ToLogical(x, y);
        var rotation = -obj.Rotation * DegreesToRadians;
        var size = new Vector2(MathF.Abs(sx) * pixels, MathF.Abs(sy) * pixels);
        var covers = Shortcuts && color.A == 255 && opaquePictures.IsOpaque(image);
        return new Placement(image, at, origin, size, rotation, color, effects, covers);
    }

    // the window pixels a placed sprite may cover: its corners turned about its position, whichever way it is mirrored
    private static Rectangle Box(in Placement p, float scale)
    {
        var w = p.Image.Source.Width;
        var h = p.Image.Source.Height;
        var cos = MathF.Cos(p.Rotation);
        var sin = MathF.Sin(p.Rotation);
        var left = float.MaxValue;
        var top = float.MaxValue;
        var right = float.MinValue;
        var bottom = float.MinValue;
        Span<float> xs = [-p.Origin.X, w - p.Origin.X, p.Origin.X - w, p.Origin.X];
        Span<float> ys = [-p.Origin.Y, h - p.Origin.Y, p.Origin.Y - h, p.Origin.Y];
        foreach (var ox in xs)
        {
            foreach (var oy in ys)
            {
                var dx = ox * p.Size.X;
                var dy = oy * p.Size.Y;
                var cx = p.At.X + (dx * cos) - (dy * sin);
                var cy = p.At.Y + (dx * sin) + (dy * cos);
                left = MathF.Min(left, cx);
                top = MathF.Min(top, cy);
                right = MathF.Max(right, cx);
                bottom = MathF.Max(bottom, cy);
            }
        }

        return Pixels(left, top, right, bottom, scale);
    }

    // logical pixels to the whole window pixels around them, and one more on every side
    private static Rectangle Pixels(float left, float top, float right, float bottom, float scale)
    {
        var l = (int)MathF.Floor(left * scale) - 1;
        var t = (int)MathF.Floor(top * scale) - 1;
        var r = (int)MathF.Ceiling(right * scale) + 1;
        var b = (int)MathF.Ceiling(bottom * scale) + 1;
        return new Rectangle(l, t, Math.Max(0, r - l), Math.Max(0, b - t));
    }

    /// <summary>How the map is drawn this frame (valid after <see cref="Gather"/>), to tell when it changes.</summary>
    public Placement? MapPlacement(SpriteRenderer map) => Place(map, 1f);

    public readonly record struct Placement(SpriteImage Image, Vector2 At, Vector2 Origin, Vector2 Size, float Rotation, Color Color, SpriteEffects Effects, bool Covers);

    // one texel to one window pixel, unturned, its corner on a whole pixel: every pixel centre is a texel centre
    private bool OneToOne(Vector2 at, Vector2 origin, Vector2 size, float rotation)
    {
        if (rotation != 0f)
        {
            return false;
        }

        var s = painter.PixelScale;
        var left = (at.X - (origin.X * size.X)) * s;
        var top = (at.Y - (origin.Y * size.Y)) * s;
        return MathF.Abs((size.X * s) - 1f) < SameScale && MathF.Abs((size.Y * s) - 1f) < SameScale
            && MathF.Abs(left - MathF.Round(left)) < WholePixel && MathF.Abs(top - MathF.Round(top)) < WholePixel;
    }

    private void DrawLabel(WorldText label)
    {
        if (LabelAt(label) is { } at)
        {
            text.DrawCentered(label, label.Text, at.Centre, at.Size, PremultipliedColor.Premultiplied(label.Color));
        }
    }

    // a floating label's centre and font size in logical pixels, or null when it is too small to draw
    private static (Vector2 Centre, float Size)? LabelAt(WorldText label)
    {
        var obj = label.Object;
        obj.GetWorld(out var position, out var scale);
        var capHeight = label.Size * MathF.Abs(scale.Y) * ScreenSpace.UnitsPerWorld;
        return capHeight <= 0f ? null : (ToLogical(position.X, position.Y), capHeight / TextDrawer.CapHeightShare);
    }

    private static Animator? PoseOf(SceneObject obj)
    {
        if (obj.GetComponent<Animator>() is { IsDestroyed: false } own)
        {
            return own;
        }

        return obj.Parent?.GetComponent<Animator>() is { IsDestroyed: false } parent ? parent : null;
    }
}
