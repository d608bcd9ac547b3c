namespace Emberstaff.Platform.Engine;

/// <summary>A text label placed in the battlefield (floating numbers), drawn with an outline.</summary>
public sealed class WorldText : Component, IColorTarget
{
    public string Text { get; set; } = string.Empty;

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Height of a capital letter in world units at scale 1.</summary>
    public float Size { get; set; } = 0.4f;

    public int SortingOrder { get; set; } = 100;

    SceneObject IColorTarget.Object => Object;
}
