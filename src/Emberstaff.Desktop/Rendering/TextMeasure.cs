using FontStashSharp;

namespace Emberstaff.Desktop.Rendering;

/// <summary>How wide a line is in font pixels, with the face and effect it is drawn with (or the dot font).</summary>
internal readonly struct TextMeasure(DynamicSpriteFont? font, FontSystemEffect effect, int amount, float tinyDot)
{
    public float Width(string line) => font != null ? font.MeasureString(line, null, 0f, 0f, effect, amount).X : TinyFont.Measure(line, tinyDot);
}
