namespace Emberstaff.Desktop.Art;

/// <summary>A picture's name and the code that paints it.</summary>
internal sealed record ArtEntry(string Name, Func<ArtImage> Build);
