namespace Emberstaff.Desktop.Art;

/// <summary>
/// How a generated picture is placed in the world: its size in pixels, how many pixels make one world unit,
/// and the pivot as a fraction of the image measured from the left and from the bottom
/// ((0.5, 0) is bottom centre, (0.5, 0.5) the centre).
/// </summary>
public sealed record SpriteDef(string Name, int Width, int Height, float PixelsPerUnit, float PivotX, float PivotY);
