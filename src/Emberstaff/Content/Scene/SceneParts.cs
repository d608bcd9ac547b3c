using Emberstaff.Platform.Engine;

namespace Emberstaff.Content.Scene;

/// <summary>The main scene's key objects, handed from one builder to the next while the scene is made.</summary>
public sealed class SceneParts
{
    public required SceneObject Managers { get; init; }

    public required SceneObject Battlefield { get; init; }

    public required SceneObject MainCanvas { get; init; }

    /// <summary>Canvas layer for the battle's own widgets (title, bars, balances), under the panels.</summary>
    public required SceneObject Hud { get; init; }

    /// <summary>The bottom area where the six panels and the tab bar live.</summary>
    public required SceneObject PanelArea { get; init; }

    /// <summary>Canvas layer above everything for popups made at run time.</summary>
    public required SceneObject PopupLayer { get; init; }

    public required ContentData Data { get; init; }
}
