/*
 * Times three formula calls at attack levels 1 and 100, returning each result so the call cannot
 * be optimised away.
 */
using BenchmarkDotNet.Attributes;
using Emberstaff.State;

namespace Emberstaff.Bench;

/// <summary>Cost of the damage every projectile and pet asks for.</summary>
[MemoryDiagnoser]
public class FormulaBenchmarks
{
    [Params(1, 100)]
    public int PlayerAtkLv { get; set; }

    [Benchmark]
    public double Damage() => Formulas.Damage(PlayerAtkLv, 15, 15, 0.15f, 2);

    [Benchmark]
    public double DamageWithParts() => Formulas.Damage(PlayerAtkLv, 15, 15, 0.15f, 2, out _);

    /// <summary>
    /// The argument comes to 50 or 5000.
    /// </summary>
    [Benchmark]
    public double EnemyHp() => Formulas.EnemyHp(PlayerAtkLv * 50);
}
