using BenchmarkDotNet.Attributes;
using Emberstaff.Shell.Features;

namespace Emberstaff.Bench;

/// <summary>
/// What checking an entered code against one hidden coupon costs: the slow derivation of the written form, which
/// is the point (every guess costs a guesser as much), against the older single hash still read.
/// </summary>
public class CouponHashBenchmarks
{
    private readonly string current = CouponHash.Create("HIDDEN-TWO", "pepper");
    private readonly string legacy = "pepper:" + Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData("pepperHIDDEN-TWO"u8));

    [Benchmark]
    public bool Pbkdf2Entry() => CouponHash.Matches(current, "HIDDEN-TWO");

    [Benchmark(Baseline = true)]
    public bool LegacyEntry() => CouponHash.Matches(legacy, "HIDDEN-TWO");
}
