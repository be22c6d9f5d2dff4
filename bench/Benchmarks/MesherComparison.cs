using System.Diagnostics;

namespace Benchmarks;

/// <summary>
/// The plain mesher beside the naive one of <see cref="VoxelMeshingBenchmarks"/>, in one process, so
/// their ratios hold on a loaded machine: short warm blocks of each mesher on each grid in turn, all
/// grids interleaved so every figure comes from the same stretch of time, medians of every run, and
/// the four figures the mesher is held to, each beside its target. A run is timed by the thread's own
/// processor time where the system gives it (the time it waited for a core is not the mesher's), and
/// by the wall clock otherwise; both are printed.
/// </summary>
public static class MesherComparison
{
    private const double BlockSeconds = 0.05;

    private static readonly BenchmarkGrids.Kind[] Kinds = [BenchmarkGrids.Kind.Sphere, BenchmarkGrids.Kind.LargeSphere, BenchmarkGrids.Kind.Noise, BenchmarkGrids.Kind.Checkerboard];

    public static int Run(string[] args)
    {
        double seconds = args is ["--seconds", var text, ..] && double.TryParse(text, out double s) ? s : 3;
        var benches = Kinds.Select(kind => new VoxelMeshingBenchmarks { Grid = kind }).ToArray();
        var plain = Kinds.Select(_ => new Timings()).ToArray();
        var naive = Kinds.Select(_ => new Timings()).ToArray();
        foreach (var bench in benches)
        {
            bench.Setup();
        }

        var total = Stopwatch.StartNew();
        while (total.Elapsed.TotalSeconds < seconds * Kinds.Length)
        {
            for (int k = 0; k < Kinds.Length; k++)
            {
                // Each block starts with one untimed run, so both meshers are timed warm.
                Block(benches[k].Plain, plain[k]);
                Block(benches[k].Naive, naive[k]);
            }
        }

        foreach (var bench in benches)
        {
            bench.Cleanup();
        }

        string clock = ThreadCpuClock.IsAvailable ? "processor time of the thread" : "wall clock";
        Console.WriteLine($"Medians, by the {clock} (wall clock in brackets):");
        for (int k = 0; k < Kinds.Length; k++)
        {
            Console.WriteLine($"{Kinds[k],-13} plain {plain[k].Median,8:F3} ms ({plain[k].WallMedian,8:F3})   naive {naive[k].Median,8:F3} ms ({naive[k].WallMedian,8:F3})   ({plain[k].Count} and {naive[k].Count} runs)");
        }

        Console.WriteLine();
        Report("64³ sphere, naive / plain", naive[0].Median / plain[0].Median, 8, atLeast: true);
        Report("128³ sphere / 64³ sphere, plain", plain[1].Median / plain[0].Median, 5, atLeast: false);
        Report("noise, naive / plain", naive[2].Median / plain[2].Median, 1, atLeast: true);
        Report("checkerboard, naive / plain", naive[3].Median / plain[3].Median, 1, atLeast: true);
        return 0;
    }

    private static void Block(Func<int> mesh, Timings timings)
    {
        mesh();
        var block = Stopwatch.StartNew();
        while (block.Elapsed.TotalSeconds < BlockSeconds)
        {
            double cpu = ThreadCpuClock.NowMs();
            long start = Stopwatch.GetTimestamp();
            mesh();
            double wall = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            timings.Add(ThreadCpuClock.IsAvailable ? ThreadCpuClock.NowMs() - cpu : wall, wall);
        }
    }

    private static void Report(string what, double value, double target, bool atLeast)
    {
        bool met = atLeast ? value >= target : value <= target;
        Console.WriteLine($"{what,-34} {value,6:F2} times   target {(atLeast ? ">=" : "<=")} {target}   {(met ? "met" : "NOT met")}");
    }

    private sealed class Timings
    {
        private readonly List<double> _times = [];
        private readonly List<double> _walls = [];

        public int Count => _times.Count;

        public double Median => MedianOf(_times);

        public double WallMedian => MedianOf(_walls);

        public void Add(double time, double wall)
        {
            _times.Add(time);
            _walls.Add(wall);
        }

        private static double MedianOf(List<double> times)
        {
            times.Sort();
            return times[times.Count / 2];
        }
    }
}
