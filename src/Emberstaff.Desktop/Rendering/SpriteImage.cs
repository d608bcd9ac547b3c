using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Emberstaff.Desktop.Rendering;

/// <summary>
/// A picture ready to draw: its texture and the part of it to use, how many pixels make one world unit, and the
/// pivot as a fraction measured from the left and from the bottom.
/// </summary>
public readonly record struct SpriteImage(Texture2D Texture, Rectangle Source, float PixelsPerUnit, float PivotX, float PivotY);
