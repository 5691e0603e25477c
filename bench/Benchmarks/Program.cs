using BenchmarkDotNet.Running;
using HaulRoad.Benchmarks;

// "--prof": a few late levels with a full five-body load, timed by stopwatch sections.
if (args.Length > 0 && args[0] == "--prof")
{
    SectionProfile.Run(args.Skip(1).ToArray());
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(DriveBenchmarks).Assembly).Run(args);
