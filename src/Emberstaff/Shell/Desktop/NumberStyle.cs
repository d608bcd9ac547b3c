namespace Emberstaff.Shell.Desktop;

/// <summary>How amounts are written: the game's units (1.23A) or scientific (1.23e45).</summary>
public enum NumberStyle
{
    Units,
    Scientific,
}
