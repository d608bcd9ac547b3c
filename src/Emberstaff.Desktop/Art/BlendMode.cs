namespace Emberstaff.Desktop.Art;

/// <summary>How a fill is combined with what is already on the canvas.</summary>
internal enum BlendMode
{
    /// <summary>Ordinary painting over.</summary>
    Normal,

    /// <summary>Light added to light, for glows.</summary>
    Add,

    /// <summary>Paints only where the canvas already has paint, keeping its alpha; for shading inside a figure.</summary>
    Atop,

    /// <summary>Removes paint in proportion to the fill's alpha; for cutting holes.</summary>
    Erase,
}
