using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Widgets;

namespace Emberstaff.Panels;

/// <summary>The three texts of one player upgrade row: its level, its price and its effect.</summary>
public sealed class UpgradeBtn : Component
{
    public UIText? LvText;
    public UIText? CoinText;
    public UIText? DamageText;
}
