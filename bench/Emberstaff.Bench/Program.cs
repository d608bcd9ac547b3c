// Writes the single line x to standard output and ends.
System.Console.WriteLine("x");
