using Emberstaff.Layers;

// Prints the folder-to-folder reference matrix of the game's library; with --list, every reference behind it.
var map = new ReferenceMap(typeof(Emberstaff.Platform.GameContext).Assembly);
Console.Write(map.Matrix());
if (args.Contains("--list"))
{
    foreach (var reference in map.References)
    {
        Console.WriteLine($"{reference.FromFolder} -> {reference.ToFolder}: {reference.File} uses {reference.UsedType}");
    }
}
