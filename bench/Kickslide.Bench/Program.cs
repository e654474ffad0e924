using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Kickslide.Bench.CoreFrameBenchmark).Assembly).Run(args);
