namespace Emberstaff.Saves;

/// <summary>The verdict on a save file: fit to use, or the problem with a sentence for the player.</summary>
public sealed record SaveCheck(SaveProblem Problem, string Message)
{
    public static SaveCheck Ok { get; } = new(SaveProblem.None, "The save is intact.");

    public bool IsValid => Problem == SaveProblem.None;
}
