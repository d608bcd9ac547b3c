using BenchmarkDotNet.Attributes;
using Emberstaff.State;

namespace Emberstaff.Bench;

/// <summary>Cost of the amount texts the screen rewrites after every kill and purchase.</summary>
[MemoryDiagnoser]
public class CurrencyBenchmarks
{
    [Params(512.5, 12345.0, 999999.5, 4.2e77, 1.5e308)]
    public double Number { get; set; }

    [Benchmark(Baseline = true)]
    public string ToCurrencyString() => CurrencyText.ToCurrencyString(Number);

    [Benchmark]
    public string ToScientificString() => CurrencyText.ToScientificString(Number);

    [Benchmark]
    public string ToFullDigits() => CurrencyText.ToFullDigits(Number);
}
