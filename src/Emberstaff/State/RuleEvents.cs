using Emberstaff.Platform.Engine;

namespace Emberstaff.State;

/// <summary>
/// What the rules tell whoever follows the game: each is raised where the rule happens, at once, so a follower
/// (the statistics) counts exactly what the rules did. The rules know no follower; a game with none raises them
/// to nobody.
/// </summary>
public sealed class RuleEvents
{
    /// <summary>A tap the mage answered with an attack.</summary>
    public event Action? Tapped;

    /// <summary>An ordinary shot of the mage (a tap's or the automatic attack's).</summary>
    public event Action? ShotFired;

    public event Action? MonsterKilled;

    public event Action? BossWon;

    /// <summary>A boss fight whose countdown ran out, once the failure fade is over.</summary>
    public event Action? BossLost;

    public event Action? Reborn;

    /// <summary>The stage the run stands at after a boss was beaten.</summary>
    public event Action<int>? StageReached;

    /// <summary>A change of the coin balance (negative for a payment).</summary>
    public event Action<double>? CoinsChanged;

    /// <summary>A change of the gem balance (negative for a payment).</summary>
    public event Action<long>? GemsChanged;

    /// <summary>An artifact drawn, by its shown name.</summary>
    public event Action<string>? ArtifactDrawn;

    public void RaiseTapped() => Tapped?.Invoke();

    public void RaiseShotFired() => ShotFired?.Invoke();

    public void RaiseMonsterKilled() => MonsterKilled?.Invoke();

    public void RaiseBossWon() => BossWon?.Invoke();

    public void RaiseBossLost() => BossLost?.Invoke();

    public void RaiseReborn() => Reborn?.Invoke();

    public void RaiseStageReached(int stage) => StageReached?.Invoke(stage);

    public void RaiseCoinsChanged(double change) => CoinsChanged?.Invoke(change);

    public void RaiseGemsChanged(long change) => GemsChanged?.Invoke(change);

    public void RaiseArtifactDrawn(string name) => ArtifactDrawn?.Invoke(name);
}

/// <summary>The rules' events of a running game, made the first time anything asks for them.</summary>
public static class GameContextRuleEvents
{
    extension(GameContext context)
    {
        public RuleEvents RuleEvents
        {
            get
            {
                if (context.Feature<RuleEvents>() is { } events)
                {
                    return events;
                }

                var made = new RuleEvents();
                context.Register(made);
                return made;
            }
        }
    }
}
