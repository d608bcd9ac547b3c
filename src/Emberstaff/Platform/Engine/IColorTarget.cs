namespace Emberstaff.Platform.Engine;

/// <summary>Something with a tint that colour and alpha tweens can drive (sprites, images, texts, groups).</summary>
public interface IColorTarget
{
    Rgba Color { get; set; }

    SceneObject Object { get; }
}
