using Emberstaff.Platform.Engine;

namespace Emberstaff.Platform.Widgets;

/// <summary>A root of widgets drawn over the battlefield; higher orders draw and take the pointer on top.</summary>
public sealed class UICanvas : Component
{
    public int SortingOrder { get; set; }
}
