namespace Emberstaff.Shell.Features;

/// <summary>How amounts are written: the game's units (1.23A), scientific (1.23e45), engineering (12.3e45) or logarithm (e45.09).</summary>
public enum NumberStyle
{
    Units,
    Scientific,
    Engineering,
    Logarithm,
}
