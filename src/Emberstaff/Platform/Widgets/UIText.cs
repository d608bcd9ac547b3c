using Emberstaff.Platform.Engine;

namespace Emberstaff.Platform.Widgets;

public enum TextAlign : byte
{
    Left,
    Center,
    Right,
}

/// <summary>A text label laid out inside its rectangle.</summary>
public sealed class UIText : UIRect, IColorTarget
{
    public string Text { get; set; } = string.Empty;

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Line height in canvas units.</summary>
    public float FontSize { get; set; } = 40f;

    public TextAlign Align { get; set; } = TextAlign.Center;

    public bool Outline { get; set; } = true;

    /// <summary>Hover shows this full value (plain digits) when set.</summary>
    public string? Tooltip { get; set; }

    SceneObject IColorTarget.Object => Object;
}
