using System.Diagnostics;

namespace Benchmarks;

/// <summary>
/// The plain mesher beside the naive one of <see cref="VoxelMeshingBenchmarks"/>, in one process, so
/// their ratios hold on a loaded machine: short warm blocks of each in turn, medians of every run,
/// and the four figures the mesher is held to, each beside its target.
/// </summary>
public static class MesherComparison
{
    private const double BlockSeconds = 0.1;

    public static int Run(string[] args)
    {
        double seconds = args is ["--seconds", var text, ..] && double.TryParse(text, out double s) ? s : 3;
        var plain = new Dictionary<BenchmarkGrids.Kind, double>();
        var naive = new Dictionary<BenchmarkGrids.Kind, double>();
        foreach (BenchmarkGrids.Kind kind in new[] { BenchmarkGrids.Kind.Sphere, BenchmarkGrids.Kind.LargeSphere, BenchmarkGrids.Kind.Noise, BenchmarkGrids.Kind.Checkerboard })
        {
            var bench = new VoxelMeshingBenchmarks { Grid = kind };
            bench.Setup();
            var plainTimes = new List<double>();
            var naiveTimes = new List<double>();
            var total = Stopwatch.StartNew();
            while (total.Elapsed.TotalSeconds < seconds)
            {
                // Each block starts with one untimed run, so both meshers are timed warm.
                Block(() => bench.Plain(), plainTimes);
                Block(() => bench.Naive(), naiveTimes);
            }

            bench.Cleanup();
            plain[kind] = Median(plainTimes);
            naive[kind] = Median(naiveTimes);
            Console.WriteLine($"{kind,-13} plain {plain[kind],8:F3} ms   naive {naive[kind],8:F3} ms   ({plainTimes.Count} and {naiveTimes.Count} runs)");
        }

        Console.WriteLine();
        Report("64³ sphere, naive / plain", naive[BenchmarkGrids.Kind.Sphere] / plain[BenchmarkGrids.Kind.Sphere], 8, atLeast: true);
        Report("128³ sphere / 64³ sphere, plain", plain[BenchmarkGrids.Kind.LargeSphere] / plain[BenchmarkGrids.Kind.Sphere], 5, atLeast: false);
        Report("noise, naive / plain", naive[BenchmarkGrids.Kind.Noise] / plain[BenchmarkGrids.Kind.Noise], 1, atLeast: true);
        Report("checkerboard, naive / plain", naive[BenchmarkGrids.Kind.Checkerboard] / plain[BenchmarkGrids.Kind.Checkerboard], 1, atLeast: true);
        return 0;
    }

    private static void Block(Func<int> mesh, List<double> times)
    {
        mesh();
        var block = Stopwatch.StartNew();
        while (block.Elapsed.TotalSeconds < BlockSeconds)
        {
            long start = Stopwatch.GetTimestamp();
            mesh();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }

    private static double Median(List<double> times)
    {
        times.Sort();
        return times[times.Count / 2];
    }

    private static void Report(string what, double value, double target, bool atLeast)
    {
        bool met = atLeast ? value >= target : value <= target;
        Console.WriteLine($"{what,-34} {value,6:F2} times   target {(atLeast ? ">=" : "<=")} {target}   {(met ? "met" : "NOT met")}");
    }
}
