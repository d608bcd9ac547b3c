using Emberstaff.Layers;

// Prints the folder-to-folder reference matrix of the game's library, any reference that goes up a layer and any
// use of our own features from outside them; with --list, every reference behind the matrix.
var map = new ReferenceMap(ReferenceMap.LibrarySource(AppContext.BaseDirectory));
foreach (var error in map.Errors)
{
    Console.WriteLine("  the compiler could not bind: " + error);
}

Console.Write(map.Matrix());
var upward = LayerOrder.Violations(map).ToList();
Console.WriteLine(upward.Count == 0 ? "no reference goes up a layer" : $"{upward.Count} references go up a layer:");
foreach (var line in upward)
{
    Console.WriteLine("  " + line);
}

var leaks = LayerOrder.FeatureLeaks(map).ToList();
Console.WriteLine(leaks.Count == 0 ? "nothing outside our own features uses them" : $"{leaks.Count} uses of our own features from outside them:");
foreach (var line in leaks)
{
    Console.WriteLine("  " + LayerOrder.Describe(line));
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

// the rules' present uses of our features are listed in LayerTests until the rules tell them by events
return upward.Count == 0 && map.Errors.Count == 0 ? 0 : 1;
