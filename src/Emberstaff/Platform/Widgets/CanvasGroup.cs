using Emberstaff.Platform.Engine;

namespace Emberstaff.Platform.Widgets;

/// <summary>Fades a widget and all its children as one; can also stop them taking the pointer.</summary>
public sealed class CanvasGroup : Component, IColorTarget
{
    public float Alpha { get; set; } = 1f;

    public bool BlocksRaycasts { get; set; } = true;

    public Rgba Color
    {
        get => new(1f, 1f, 1f, Alpha);
        set => Alpha = value.A;
    }

    SceneObject IColorTarget.Object => Object;
}
