using System.Globalization;

namespace Emberstaff.Autoplayer;

/// <summary>Where a simulated run stands: for the designers' progress lines and summaries.</summary>
public sealed record AutoplayProgress(double GameSeconds, int StageLevel, int EnemyLevel, double Coins, int Gems, long Frames, int Taps, int Purchases)
{
    /// <summary>Reborns counted in the save so far.</summary>
    public int Reborns { get; init; }

    public override string ToString() => string.Format(
        CultureInfo.InvariantCulture,
        "t={0:F0}s stage={1} enemy={2} coins={3} gems={4} taps={5} bought={6} frames={7} reborns={8}",
        GameSeconds,
        StageLevel,
        EnemyLevel,
        State.CurrencyText.ToCurrencyString(Coins),
        Gems,
        Taps,
        Purchases,
        Frames,
        Reborns);
}
