using Emberstaff.Platform.Engine;

namespace Emberstaff.Progression;

/// <summary>The two whole-number multipliers of gold and damage; both become 2 when the scene starts.</summary>
public sealed class BuffManager : Singleton<BuffManager>
{
    public int CoinBuff = 1;

    public int AtkBuff = 1;
}
