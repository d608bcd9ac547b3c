namespace Emberstaff.Saves;

/// <summary>The verdict on a save file: fit to use, or the problem with a sentence for the player.</summary>
public sealed record SaveCheck(SaveProblem Problem, string Message)
{
    public static SaveCheck Ok { get; } = new(SaveProblem.None, "The save is intact.");

    public bool IsValid => Problem == SaveProblem.None;

    /// <summary>The verdict as the window says it, in the player's language; <see cref="Message"/> keeps the detail for the log and the command line.</summary>
    public string Describe(Platform.Texts.TextTable texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        return texts["save.problem." + Problem.ToString()];
    }
}
