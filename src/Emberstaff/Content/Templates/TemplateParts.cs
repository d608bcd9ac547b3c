using System.Numerics;
using Emberstaff.Platform.Engine;

namespace Emberstaff.Content.Templates;

/// <summary>Small pieces the template families build objects from.</summary>
public static class TemplateParts
{
    /// <summary>Sorting orders of the battlefield, back to front.</summary>
    public const int MapOrder = -100;
    public const int AuraOrder = -5;
    public const int CharacterOrder = 0;
    public const int StaffOrder = 1;
    public const int ShotOrder = 10;
    public const int PetBulletOrder = 11;
    public const int SpellOrder = 12;
    public const int ImpactOrder = 14;
    public const int DropOrder = 20;

    public static SceneObject Child(SceneObject parent, string name, Vector3 localPosition, float scale = 1f)
    {
        var obj = parent.Context.CreateObject(name, parent);
        obj.LocalPosition = localPosition;
        obj.LocalScale = new Vector3(scale, scale, 1f);
        return obj;
    }

    public static SpriteRenderer Sprite(SceneObject obj, string sprite, int order, bool additive = false)
    {
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
        renderer.Additive = additive;
        return renderer;
    }

    /// <summary>A contact box of the given size whose centre sits <paramref name="offset"/> from the object's pivot.</summary>
    public static BoxCollider Box(SceneObject obj, Vector2 size, Vector2 offset, bool enabled)
    {
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.Offset = offset;
        box.Enabled = enabled;
        return box;
    }

    public static Rgba Color(float[] rgba) => new(rgba[0], rgba[1], rgba[2], rgba[3]);
}
