using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;

namespace Emberstaff.Shell.Features;

/// <summary>Lights the tab whose panel is shown, so the bar always says where the player is.</summary>
public sealed class TabBarHighlight : Behaviour
{
    public readonly List<Tab> Tabs = new();

    public Rgba Selected = Rgba.White;

    public Rgba Normal = Rgba.White;

    public Rgba LabelSelected = Rgba.White;

    public Rgba LabelNormal = Rgba.White;

    public override void Update()
    {
        foreach (var tab in Tabs)
        {
            var on = tab.Panel.ActiveSelf;
            tab.Back.Color = on ? Selected : Normal;
            tab.Label.Color = on ? LabelSelected : LabelNormal;
            tab.Marker.SetActive(on);
        }
    }

    public sealed record Tab(SceneObject Panel, UIImage Back, UIText Label, SceneObject Marker);
}
