using System.Globalization;

namespace Emberstaff.Progression;

/// <summary>
/// The published chance of each deck entry under the draw's rule: the target r × total (r uniform in [0, 1])
/// rounds to a whole number, so 0 and total come up half as often as the others; the first entry also owns
/// target 0, and a tie goes to the earlier entry.
/// </summary>
public static class ArtifactOdds
{
    public static double[] Chances(IReadOnlyList<int> weights)
    {
        ArgumentNullException.ThrowIfNull(weights);
        var chances = new double[weights.Count];
        if (weights.Count == 0)
        {
            return chances;
        }

        long total = 0;
        foreach (var w in weights)
        {
            total += w;
        }

        if (total == 0)
        {
            // every target is 0, which the first entry always takes
            chances[0] = 1.0;
            return chances;
        }

        long sum = 0;
        var totalOwned = false;
        for (var i = 0; i < weights.Count; i++)
        {
            var before = sum;
            sum += weights[i];

            // whole targets this entry takes: (before, sum], and for the first entry 0 as well
            double share = i == 0 ? sum + 1 : sum - before;
            if (i == 0)
            {
                share -= 0.5;
            }

            if (!totalOwned && sum >= total && share > 0)
            {
                share -= 0.5;
                totalOwned = true;
            }

            chances[i] = share / total;
        }

        return chances;
    }

    /// <summary>A chance as a percentage with at most two decimals: 0.75 → "75%", 0.12345 → "12.35%".</summary>
    public static string Format(double chance) =>
        (chance * 100).ToString("0.##", CultureInfo.InvariantCulture) + "%";
}
