namespace Emberstaff.State;

/// <summary>How an amount's power of 1000 is written: as a unit letter, or not at all.</summary>
public enum CurrencyType
{
    /// <summary>Append the unit ("1.23A").</summary>
    Default = 0,

    /// <summary>Append no unit ("1.23").</summary>
    SI = 1,
}
