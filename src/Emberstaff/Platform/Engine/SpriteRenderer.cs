namespace Emberstaff.Platform.Engine;

/// <summary>Draws a sprite by name at its object's world placement; the front end turns names into pictures.</summary>
public sealed class SpriteRenderer : Component, IColorTarget
{
    public string Sprite { get; set; } = string.Empty;

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Higher orders draw over lower ones; equal orders keep tree order.</summary>
    public int SortingOrder { get; set; }

    public bool FlipX { get; set; }

    /// <summary>Additive blending for glows and beams.</summary>
    public bool Additive { get; set; }

    public bool Visible { get; set; } = true;

    SceneObject IColorTarget.Object => Object;
}
