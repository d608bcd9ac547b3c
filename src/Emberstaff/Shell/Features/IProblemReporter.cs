namespace Emberstaff.Shell.Features;

/// <summary>What the settings screen's problem-report button asks the host for: a report archive written now.</summary>
public interface IProblemReporter
{
    /// <summary>Writes the report; returns where it is and what it holds.</summary>
    /// <exception cref="IOException">It could not be written.</exception>
    (string Path, IReadOnlyList<string> Entries) WriteReport();
}
