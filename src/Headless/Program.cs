using HaulRoad.Headless;

// The headless game as a process of its own, for tests that need one.
if (args.Length == 2 && args[0] == "--save-loop")
{
    return SaveLoop.Run(Path.GetFullPath(args[1]));
}

Console.Error.WriteLine("usage: HaulRoad.Headless --save-loop DATA-DIR");
return 2;
