namespace Emberstaff.Autoplayer;

/// <summary>One purchase a buyer can make: what it is, its price in coins, and how to make it (as the player would).</summary>
public sealed record AutoplayOffer(string Name, double Price, Action Buy);
