using Emberstaff.Layers;

// Prints the folder-to-folder reference matrix of the game's library and any reference that goes up a layer;
// with --list, every reference behind the matrix.
var map = new ReferenceMap(typeof(Emberstaff.Platform.GameContext).Assembly);
Console.Write(map.Matrix());
var upward = LayerOrder.Violations(map).ToList();
Console.WriteLine(upward.Count == 0 ? "no reference goes up a layer" : $"{upward.Count} references go up a layer:");
foreach (var line in upward)
{
    Console.WriteLine("  " + line);
}

foreach (var folder in LayerOrder.Unplaced(map))
{
    Console.WriteLine($"  the folder {folder} belongs to no layer");
}

if (args.Contains("--list"))
{
    foreach (var reference in map.References)
    {
        Console.WriteLine($"{reference.FromFolder} -> {reference.ToFolder}: {reference.File} uses {reference.UsedType}");
    }
}
