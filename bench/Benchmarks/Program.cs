using BenchmarkDotNet.Running;
using Benchmarks;

// The level's frame budget is about its worst frames, which BenchmarkDotNet does not report.
if (args is ["--level-plough", .. var rest])
{
    return LevelPloughBenchmark.Run(rest);
}

if (args is ["--garage", .. var garageArgs])
{
    return GarageBenchmark.Run(garageArgs);
}

// The mesher's targets are ratios to a naive mesher, measured side by side in one process.
if (args is ["--mesher", .. var mesherArgs])
{
    return MesherComparison.Run(mesherArgs);
}

if (args is ["--window", .. var windowArgs])
{
    return WindowBenchmark.Run(windowArgs);
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
