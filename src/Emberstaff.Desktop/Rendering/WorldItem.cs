using Emberstaff.Platform.Engine;

namespace Emberstaff.Desktop.Rendering;

/// <summary>A sprite or floating label to draw in the battlefield, with its sorting order and place in the tree.</summary>
internal readonly record struct WorldItem(Component Component, int Order, int Sequence);
