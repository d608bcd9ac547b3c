using Emberstaff.Platform.Engine;

namespace Emberstaff.Content.Scene;

/// <summary>A panel frame with its title and nothing else, for a tab whose content another builder lays out.</summary>
public static class EmptyPanelBuilder
{
    public static void Build(SceneObject panel, string title) => PanelsBuilder.Frame(panel, title);
}
