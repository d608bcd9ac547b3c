/*
 * Compares PortableMath's Pow and Log10 with the double-precision library functions rounded to
 * float, and with fixed results for zeros, infinities and NaN. Named cases cover the edges of the
 * float range, and a seeded sweep covers ordinary values. Nothing is allowed a tolerance, so a
 * change that shifts even the last bit of a tested result fails here.
 */
using Emberstaff.Platform.Engine;

namespace Emberstaff.Tests.Platform;

public sealed class PortableMathTests
{
    // The reference is the double-precision library result rounded to float: correctly rounded for these inputs.
    [Theory]
    [InlineData("growth, no level", 1.062f, 0f)]
    [InlineData("growth, level 1", 1.062f, 1f)]
    [InlineData("growth, level 75", 1.062f, 75f)]
    [InlineData("growth, level 1000", 1.062f, 1000f)]
    [InlineData("growth, just below overflow", 1.062f, 1466f)]
    [InlineData("growth, overflows to infinity", 1.062f, 1500f)]
    [InlineData("enemy HP base, stage 564", 77.0260f, 2.8513f)]
    [InlineData("fraction to a large power", 0.5f, 140f)]
    [InlineData("underflows to a subnormal", 0.5f, 147f)]
    [InlineData("underflows to zero", 0.5f, 200f)]
    [InlineData("huge base, negative power", 3e38f, -1f)]
    [InlineData("square root", 2f, 0.5f)]
    public void Pow_matches_the_correctly_rounded_power(string what, float x, float y)
    {
        // Plain equality accepts matching infinities but would fail on NaN, so cases that give NaN
        // belong in the next test. As examples of the low end, 0.5^147 is 2^-147, still above the
        // smallest float 2^-149, while 0.5^200 rounds to zero.
        Assert.True((float)Math.Pow(x, y) == PortableMath.Pow(x, y), $"{what}: {x}^{y} gave {PortableMath.Pow(x, y)}, expected {(float)Math.Pow(x, y)}");
    }

    /// <summary>
    /// A power of 0 and a base of 1 give 1 even when the other operand is NaN, and a negative base
    /// has a real result only for whole powers: -2 cubed is -8, its square root NaN. Assert.Equal
    /// treats two NaN values as equal.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(0f, -1f, float.PositiveInfinity)]
    [InlineData(-2f, 3f, -8f)]
    [InlineData(-2f, 0.5f, float.NaN)]
    [InlineData(float.NaN, 0f, 1f)]
    [InlineData(float.NaN, 2f, float.NaN)]
    [InlineData(float.PositiveInfinity, -1f, 0f)]
    [InlineData(1f, float.NaN, 1f)]
    [InlineData(2f, float.NegativeInfinity, 0f)]
    public void Pow_special_values_follow_the_standard(float x, float y, float expected)
    {
        Assert.Equal(expected, PortableMath.Pow(x, y));
    }

    /// <summary>
    /// The float nearest to 1e30 is not exactly that power of ten, but its logarithm must still
    /// round to 30.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(10f, 1f)]
    [InlineData(1000f, 3f)]
    [InlineData(1e30f, 30f)]
    [InlineData(0f, float.NegativeInfinity)]
    [InlineData(-1f, float.NaN)]
    [InlineData(float.PositiveInfinity, float.PositiveInfinity)]
    public void Log10_is_exact_on_powers_of_ten_and_standard_on_special_values(float x, float expected)
    {
        Assert.Equal(expected, PortableMath.Log10(x));
    }

    [Fact]
    public void Both_agree_with_the_correctly_rounded_result_across_the_game_ranges()
    {
        // The fixed seed repeats the same pairs on each run, so a failure can be reproduced.
        var rng = new Random(12345);
        for (var i = 0; i < 20000; i++)
        {
            var x = (float)(0.01 + (rng.NextDouble() * 200));
            // Powers run from about -20 to 20. With bases from about 0.01 to 200 the results can
            // pass both ends of the float range, since 200^20 is about 1e46.
            var y = (float)((rng.NextDouble() * 40) - 20);
            Assert.True((float)Math.Pow(x, y) == PortableMath.Pow(x, y), $"{x}^{y}");
            // The upper bound is excluded, so stages run from 1 to 99,999.
            var stage = rng.Next(1, 100000);
            Assert.True((float)Math.Log10(stage) == PortableMath.Log10(stage), $"log10 {stage}");
        }
    }
}
