/*
 * Parses the arguments and runs the window until it closes; rejected arguments print the usage and
 * return 2.
 */
using Emberstaff.Floor;

// Emberstaff.Floor [--uncapped] [--exit-after SECONDS] [--font FILE]
var options = FloorOptions.Parse(args);
if (options == null)
{
    Console.Error.WriteLine("usage: Emberstaff.Floor [--uncapped] [--exit-after SECONDS] [--font FILE]");
    return 2;
}

using var game = new FloorGame(options);
game.Run();
return 0;
