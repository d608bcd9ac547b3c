namespace Emberstaff.Autoplayer;

/// <summary>One reborn the autoplayer made: when (game seconds), from which stage, and the gems it paid.</summary>
public sealed record AutoplayReborn(double GameSeconds, int Stage, int Reward);
