using System.Globalization;
using Emberstaff.Battle;

namespace Emberstaff.Content;

/// <summary>One boss kind of the roster: a monster kind's picture, size, box and tint, plus its behaviour and action period.</summary>
public sealed class BossKindData : MonsterKindData
{
    /// <summary>The behaviour's name in <see cref="BossBehaviours"/>.</summary>
    public string Behaviour { get; init; } = string.Empty;

    /// <summary>Seconds of game time between the kind's actions; absent for a behaviour that has no action.</summary>
    public float? ActionPeriod { get; init; }

    internal void ValidateBoss(string file, string what)
    {
        Validate(file, what);
        if (!BossBehaviours.IsKnown(Behaviour))
        {
            throw new ContentException($"{file}: \"{Name}\" names the behaviour \"{Behaviour}\", which does not exist (known: {string.Join(", ", BossBehaviours.Names)})");
        }

        if (BossBehaviours.Acts(Behaviour) && ActionPeriod is not (> 0f and < float.PositiveInfinity))
        {
            throw new ContentException($"{file}: \"{Name}\" needs an \"actionPeriod\" above 0 seconds: its behaviour {Behaviour} acts");
        }

        if (!BossBehaviours.Acts(Behaviour) && ActionPeriod is { } period)
        {
            throw new ContentException($"{file}: \"{Name}\" must not have an \"actionPeriod\" ({period.ToString(CultureInfo.InvariantCulture)}): its behaviour {Behaviour} has no action");
        }
    }
}
