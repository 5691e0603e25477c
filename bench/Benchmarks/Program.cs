using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(HaulRoad.Benchmarks.DriveBenchmarks).Assembly).Run(args);
