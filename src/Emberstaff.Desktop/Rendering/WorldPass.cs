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

    public void Draw(Scene scene)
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
            return;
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
        if (covers)
        {
            painter.Batch.End();
            painter.BeginLogical(BlendState.Opaque, OneToOne(at, origin, size, rotation) ? SamplerState.PointClamp : SamplerState.LinearClamp);
        }

        painter.Batch.Draw(image.Texture, at, src, color, rotation, origin, size, effects, 0f);
        if (covers)
        {
            painter.Batch.End();
            painter.BeginLogical();
        }
    }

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
        var obj = label.Object;
        obj.GetWorld(out var position, out var scale);
        var capHeight = label.Size * MathF.Abs(scale.Y) * ScreenSpace.UnitsPerWorld;
        if (capHeight <= 0f)
        {
            return;
        }

        text.DrawCentered(label, label.Text, ToLogical(position.X, position.Y), capHeight / TextDrawer.CapHeightShare, PremultipliedColor.Premultiplied(label.Color));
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
