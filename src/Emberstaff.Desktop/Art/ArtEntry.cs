namespace Emberstaff.Desktop.Art;

/// <summary>
/// A picture's name, its size in pixels and the code that paints it. The size is known before the painting, so
/// the atlas can be laid out first and filled one page at a time.
/// </summary>
internal sealed record ArtEntry(string Name, int Width, int Height, Func<ArtImage> Build);
