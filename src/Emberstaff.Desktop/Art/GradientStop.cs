namespace Emberstaff.Desktop.Art;

/// <summary>A colour at a position from 0 to 1 along a gradient.</summary>
internal readonly record struct GradientStop(float At, Rgba Colour)
{
    public static implicit operator GradientStop((float At, Rgba Colour) s) => new(s.At, s.Colour);
}
