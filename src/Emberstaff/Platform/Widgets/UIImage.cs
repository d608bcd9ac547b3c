using Emberstaff.Platform.Engine;

namespace Emberstaff.Platform.Widgets;

public enum ImageFill : byte
{
    None,
    Horizontal,
    Vertical,
    Radial,
}

/// <summary>A picture (or a plain tinted fill when no sprite is named) with an optional fill amount.</summary>
public sealed class UIImage : UIRect, IColorTarget
{
    private float fillAmount = 1f;

    public UIImage() => RaycastTarget = true;

    public string Sprite { get; set; } = "ui_white";

    public Rgba Color { get; set; } = Rgba.White;

    public ImageFill Fill { get; set; }

    /// <summary>0..1; values outside are clamped, as a bar shows more than full as full.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keeps the picture's own aspect inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Corner radius for plain panels drawn as rounded rectangles (0 = square).</summary>
    public float CornerRadius { get; set; }

    SceneObject IColorTarget.Object => Object;
}
