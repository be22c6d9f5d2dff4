using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Autofac;
using Engine.Core;
using Game.Testing;
using Halvrick;
using Halvrick.Commands;
using Halvrick.Core.Levels;
using Halvrick.Core.Levels.Commands;
using Halvrick.Inputs;
using Halvrick.UI;
using Halvrick.UISystem;

namespace Benchmarks;

/// <summary>
/// The real game, headless, played as a player plays it: it boots, taps to launch, holds the throttle,
/// steers at the monster and times every frame of the race, above all those from the first contact with
/// the monster to the end of the race (carving, remeshing, collider swaps, debris, the vehicle standing in
/// the wreck). Then it times level loads behind the transition screen. A frame budget is about the worst
/// frames, which BenchmarkDotNet does not report, so this reports its own percentiles.
/// </summary>
/// <remarks>
/// <c>dotnet run -c Release --project bench/Benchmarks -- --level-plough [--races 10] [--level Level_2] [--worst 10]
/// [--content folder] [--slow-frames file] [--count-first-race] [--no-code-warm-up] [--attacks] [--bonuses]</c>. <c>--attacks</c> has the monster attack
/// with every kind through the races (see <see cref="LevelAttacks"/>); <c>--bonuses</c> puts the bomb and the rocket launcher
/// on the vehicle before every race and reports the frames of their salvos and blasts apart (see <see cref="LevelBonuses"/>). It plays the content folder of the repository as
/// it stands (or the one given), so it needs no rebuild after the content changes. Worker jobs run on other threads;
/// the times are those of the main thread's frame. <c>--slow-frames</c> writes the monotonic-clock span of every
/// ploughing frame over 3 ms, to pick those frames out of a <c>perf record -k CLOCK_MONOTONIC</c> profile. As the
/// game does, it compiles the code ahead on a thread of its own from the boot; the races, run faster than real
/// time, wait for that to end, as the player's first seconds on the start screen give it time to.
/// </remarks>
public static class LevelPloughBenchmark
{
    private const float Frame = 1f / 60f;
    private const double FrameMs = 1000.0 / 60.0;

    public static int Run(string[] args)
    {
        var races = IntOption(args, "--races", 10);
        var worstShown = IntOption(args, "--worst", 0);
        var levelName = Option(args, "--level");
        var attacks = args.Contains("--attacks");
        var withBonuses = args.Contains("--bonuses");
        var log = new LogTally();
        Log.RemoveConsole();
        Log.AddSink(log.Add);
        try
        {
            Console.WriteLine($"{Environment.ProcessorCount} logical processors, {RuntimeInfo()}");
            var warmUpClock = Stopwatch.StartNew();
            var codeWarmUp = args.Contains("--no-code-warm-up") ? null : Engine.CodeWarmUp.Start(typeof(GameBootstrap).Assembly);
            var startup = new LoadTimer();
            using var game = HeadlessGame.Start(new HeadlessGameOptions { ContentRoot = Option(args, "--content") ?? FindContent() });
            startup.AddCall(startup.ElapsedMs);
            var changer = game.Levels;
            double? loadFrom = null;
            double? loadTo = null;
            while (!game.IsStarted && startup.Frames < 3000)
            {
                startup.Step(game.World);
                if (changer.IsLoading)
                {
                    loadFrom ??= startup.ElapsedMs - FrameMs;
                }
                else if (loadFrom is not null)
                {
                    loadTo ??= startup.ElapsedMs;
                }
            }

            if (!game.IsStarted)
            {
                Console.WriteLine("The start-up did not finish.");
                return 1;
            }

            Console.WriteLine($"Start-up to \"Start-up finished\" (boot, first download of the level's monster, cold code): {startup}");
            if (loadFrom is { } from && loadTo is { } to)
            {
                Console.WriteLine($"  of which the level's load: {to - from:F0} ms (to within a frame)");
            }

            var root = game.Container;
            if (levelName is not null)
            {
                Console.WriteLine($"Load of {levelName}: {TimeLoad(game, () => changer.LoadLevelAsync(levelName, false))}");
            }

            var level = changer.CurrentLevel ?? throw new InvalidOperationException("No level is loaded.");
            Console.WriteLine($"{level.Config.Name}: a monster of {level.Monster?.Parts.Count ?? 0} parts, {VoxelsOf(level):N0} voxels");
            if (attacks && LevelAttacks.Arm(level))
            {
                Console.WriteLine($"  attacks on: every kind, switched on again every {LevelAttacks.PulseSeconds} s of a race");
            }

            var bonuses = withBonuses ? new LevelBonuses(root) : null;
            PloughDriver Driver(LevelFacade forLevel) => bonuses is null
                ? new PloughDriver(game.Game, game.Platform.Input, forLevel)
                : new PloughDriver(game.Game, game.Platform.Input, forLevel) { BeforeLaunch = () => bonuses.Apply(forLevel), AfterFrame = bonuses.AfterFrame };
            var driver = Driver(level);
            if (codeWarmUp is not null)
            {
                codeWarmUp.Wait();
                Console.WriteLine($"Code compiled ahead on its own thread {warmUpClock.ElapsedMilliseconds} ms after the boot began");
            }

            var warmUp = driver.Race() ?? throw new InvalidOperationException("The first race did not start.");
            // A player's first race has no warm-up before it: with --count-first-race its first-time costs count too.
            var countFirst = args.Contains("--count-first-race");
            Console.WriteLine($"{(countFirst ? "First race (counted)" : "Warm-up race (not counted)")}: {warmUp.Summary()}");
            bonuses?.Frames.Clear();
            var measured = new List<PloughRace>();
            if (countFirst)
            {
                measured.Add(warmUp);
            }

            var racesInLevel = 1;
            while (measured.Count < races)
            {
                if (driver.Race() is { } race)
                {
                    measured.Add(race);
                    racesInLevel++;
                    Console.WriteLine($"  race {measured.Count} in {level.Config.Name}: {race.Summary()}");
                    continue;
                }

                if (racesInLevel == 0)
                {
                    throw new InvalidOperationException($"{level.Config.Name} offers no race; showing: {driver.Showing}.");
                }

                // The level was won: on to the next one, the Next button's way, and the races go on there.
                Console.WriteLine($"  {level.Config.Name} is over ({driver.Showing}); {VoxelsOf(level):N0} voxels left");
                var next = TimeLoad(game, () => root.Resolve<CommandExecutor>().ExecuteAsync<LoadNextLevelCommand>());
                level = changer.CurrentLevel ?? throw new InvalidOperationException("Next loaded no level.");
                racesInLevel = 0;
                Console.WriteLine($"  Next after the win: {next}");
                Console.WriteLine($"{level.Config.Name}: a monster of {level.Monster?.Parts.Count ?? 0} parts, {VoxelsOf(level):N0} voxels");
                if (attacks)
                {
                    LevelAttacks.Arm(level);
                }

                driver = Driver(level);
            }

            Console.WriteLine($"Measured races: {measured.Count}; the monster of {level.Config.Name} is left with {VoxelsOf(level):N0} voxels");
            if (attacks)
            {
                Console.WriteLine("  " + LevelAttacks.Summary(level));
            }
            Report("Ploughing (first contact to the end of the race)", measured.SelectMany(r => r.Plough), worstShown);
            Report("Whole races (driving and ploughing)", measured.SelectMany(r => r.Driving.Concat(r.Plough)), 0);
            if (bonuses is not null)
            {
                Console.WriteLine($"  bonuses on: the bomb and the rocket launcher in every race, {bonuses.Blasts} blasts (warm-up race included)");
                Report("Bonuses at work (a salvo in flight, a second after each blast)", bonuses.Frames, worstShown);
            }

            if (Option(args, "--slow-frames") is { } slowFile)
            {
                // The monotonic clock's span of each slow ploughing frame, for `perf record -k CLOCK_MONOTONIC`.
                var ticks = 1e9 / Stopwatch.Frequency;
                File.WriteAllLines(slowFile, measured.SelectMany(r => r.Plough).Where(f => f.Ms > 3.0)
                    .Select(f => FormattableString.Invariant($"{f.Start * ticks:F0} {(f.Start * ticks) + (f.Ms * 1e6):F0} {f.Ms:F2}")));
            }

            // The Next button's way (transition, unload, interstitial, load), then each authored level once.
            Console.WriteLine($"Next-level command in the middle of a level: {TimeLoad(game, () => root.Resolve<CommandExecutor>().ExecuteAsync<LoadNextLevelCommand>())}");
            var levels = root.Resolve<LevelsData>();
            for (var i = 0; i < levels.Count; i++)
            {
                var name = levels[i].Name;
                Console.WriteLine($"Load of {name}: {TimeLoad(game, () => changer.LoadLevelAsync(name, false))}");
            }

            Console.WriteLine(log.Summary());
            return 0;
        }
        finally
        {
            Log.RemoveSink(log.Add);
        }
    }

    private static string? Option(string[] args, string name)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    private static int IntOption(string[] args, string name, int fallback) =>
        Option(args, name) is { } text ? int.Parse(text, CultureInfo.InvariantCulture) : fallback;

    private static string RuntimeInfo() =>
        $"{System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription}, {(System.Runtime.GCSettings.IsServerGC ? "server" : "workstation")} GC, "
        + $"quick JIT for loops {Switch("System.Runtime.TieredCompilation.QuickJitForLoops")}, tiered PGO {Switch("System.Runtime.TieredPGO")}";

    private static string Switch(string name) =>
        bool.TryParse(AppContext.GetData(name)?.ToString(), out var on) ? (on ? "on" : "off") : "default";

    internal static int VoxelsOf(LevelFacade level) => level.Monster?.Parts.Sum(p => p.VoxelsCount) ?? 0;

    /// <summary>The repository's own content folder, so a change to the content needs no rebuild of the benchmark.</summary>
    internal static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(content, "levels", "levels.json")))
            {
                return content;
            }
        }

        throw new DirectoryNotFoundException("No content folder above " + AppContext.BaseDirectory);
    }

    private static void Report(string what, IEnumerable<PloughFrame> frames, int worstShown)
    {
        var all = frames.ToArray();
        if (all.Length == 0)
        {
            Console.WriteLine($"{what}: no frames; the vehicle never reached the monster.");
            return;
        }

        var over = all.Count(f => f.Ms > 8.0);
        var gcs = all.Sum(f => f.Collections);
        Console.WriteLine($"{what}: {all.Length} frames ({all.Length * Frame:F1} s of game time), {over} over 8 ms, {gcs} collections in them");
        Console.WriteLine($"  wall time:            {Percentiles(all.Select(f => f.Ms))}");
        if (ThreadCpuClock.IsAvailable)
        {
            Console.WriteLine($"  main-thread CPU time: {Percentiles(all.Select(f => f.CpuMs))}");
        }

        foreach (var f in all.OrderByDescending(f => f.Ms).Take(worstShown))
        {
            Console.WriteLine($"  {f.Ms,7:F2} ms ({f.CpuMs:F2} ms CPU)  race {f.Race}, frame {f.Index} of it, {f.FromContact} after the contact, {f.Collections} collections");
        }
    }

    private static string Percentiles(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        var worstShare = sorted[(int)(sorted.Length * 0.99)..];
        return $"median {sorted[sorted.Length / 2]:F2} ms, 99th percentile {worstShare[0]:F2} ms, worst 1 % mean {worstShare.Average():F2} ms, max {sorted[^1]:F2} ms";
    }

    private static LoadTimer TimeLoad(HeadlessGame game, Func<Task> load)
    {
        var timer = new LoadTimer();
        var start = Stopwatch.GetTimestamp();
        var task = game.OnLoop(load);

        timer.AddCall(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        while (!task.IsCompleted && timer.Frames < 3000)
        {
            timer.Step(game.World);
        }

        if (task.IsFaulted)
        {
            Console.WriteLine("The load failed: " + task.Exception?.GetBaseException().Message);
        }

        return timer;
    }
}
