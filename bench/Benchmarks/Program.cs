using BenchmarkDotNet.Running;
using HaulRoad.Benchmarks;

// "--prof": a few late levels with a full five-body load, timed by stopwatch sections.
if (args.Length > 0 && args[0] == "--prof")
{
    return SectionProfile.Run(args.Skip(1).ToArray());
}

BenchmarkSwitcher.FromAssembly(typeof(DriveBenchmarks).Assembly).Run(args);
return 0;
