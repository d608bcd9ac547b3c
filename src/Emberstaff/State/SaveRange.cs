using System.Globalization;

namespace Emberstaff.State;

/// <summary>The values from <see cref="Min"/> to <see cref="Max"/>, both included, that a saved number may hold.</summary>
public readonly record struct SaveRange(double Min, double Max)
{
    /// <summary>False for NaN as for anything outside.</summary>
    public bool Contains(double value) => value >= Min && value <= Max;

    /// <summary>The nearest allowed value; <see cref="Min"/> for NaN.</summary>
    public double Clamp(double value) => double.IsNaN(value) ? Min : Math.Clamp(value, Min, Max);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Min:G15} to {Max:G15}");
}
