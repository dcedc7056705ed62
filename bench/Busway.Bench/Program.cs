// Frame-cost and allocation benchmark; filled in once the game's scenes exist.
Console.WriteLine("Busway benchmark: nothing to measure yet.");
