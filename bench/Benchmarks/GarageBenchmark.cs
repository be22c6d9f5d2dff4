using System.Globalization;
using Autofac;
using Engine.Core;
using Engine.Tasks;
using Game.Testing;
using Halvrick.Commands;
using Halvrick.Core.Levels.Commands;
using Halvrick.Meta.Rewards;
using Halvrick.UI;
using Halvrick.UISystem;
using Publisher;

namespace Benchmarks;

/// <summary>
/// The moves into and out of the garage in the real game, headless, as a player makes them from the start
/// screen: each open and each close is timed from the command's start until the transition screen has gone
/// again (the garage, or the level with its start screen, in view), at 60 frames a second.
/// </summary>
/// <remarks><c>dotnet run -c Release --project bench/Benchmarks -- --garage [--rounds 5] [--content folder]</c>.</remarks>
public static class GarageBenchmark
{
    public const double BudgetMs = 1000.0;

    public static int Run(string[] args)
    {
        var at = Array.IndexOf(args, "--rounds");
        var rounds = at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : 5;
        var contentAt = Array.IndexOf(args, "--content");
        var content = contentAt >= 0 && contentAt + 1 < args.Length ? args[contentAt + 1] : LevelPloughBenchmark.FindContent();
        var log = new LogTally();
        Log.RemoveConsole();
        Log.AddSink(log.Add);
        using var game = HeadlessGame.Boot(new HeadlessGameOptions { ContentRoot = content }, maxSeconds: 120f);
        var container = game.Container;
        using (FrameScheduler.Of(game.World).EnterContext())
        {
            container.Resolve<RewardsProcessor>().Process(new VehicleRewardData { VehicleId = "Rammer" }, ItemSourceType.Free, "benchmark");
        }

        var windows = container.Resolve<UIWindowsProvider>();
        var garage = container.Resolve<Halvrick.Vehicles.Garage.Garage>();
        var opens = new List<MoveTime>();
        var closes = new List<MoveTime>();
        for (var round = 0; round <= rounds; round++)
        {
            // The first round warms the code and the caches up and is not counted.
            var open = Move<OpenGarageCommand>(game, windows, () => garage.IsOpen && windows.TryGetShowingWindow<GarageScreenUIWindow>(out _));
            var close = Move<CloseGarageCommand>(game, windows, () => !garage.IsOpen && game.Levels.CurrentLevel is not null && windows.TryGetShowingWindow<StartScreenUIWindow>(out _));
            if (round > 0)
            {
                opens.Add(open);
                closes.Add(close);
            }
        }

        var fine = Report("open the garage", opens) & Report("close the garage", closes);
        Console.WriteLine(log.Summary());
        return fine ? 0 : 1;
    }

    private static MoveTime Move<T>(HeadlessGame game, UIWindowsProvider windows, Func<bool> arrived)
        where T : class, ICommand
    {
        var timer = new LoadTimer();
        using (FrameScheduler.Of(game.World).EnterContext())
        {
            game.Container.Resolve<CommandExecutor>().Execute<T>();
        }

        timer.AddCall(timer.ElapsedMs);

        var covered = -1;
        var there = -1;
        while (timer.Frames < 1200 && !(arrived() && !windows.TryGetShowingWindow<TransitionScreenUIWindow>(out _)))
        {
            timer.Step(game.World);
            if (covered < 0 && windows.TryGetShowingWindow<TransitionScreenUIWindow>(out var cover) && !cover!.IsShowing)
            {
                covered = timer.Frames;
            }

            if (there < 0 && arrived())
            {
                there = timer.Frames;
            }
        }

        var time = new MoveTime(timer.ElapsedMs, timer.WorkMs, timer.WorstMs);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {typeof(T).Name}: covered at frame {covered}, there at frame {there}, uncovered at frame {timer.Frames}: {time.Ms:F0} ms"));

        // The garage's own settle and the start screen's coming in, so the next move starts from rest.
        for (var i = 0; i < 60; i++)
        {
            game.World.Step(1f / 60f);
        }

        return time;
    }

    private static bool Report(string what, List<MoveTime> moves)
    {
        var times = moves.Select(m => m.Ms).Order().ToArray();
        var median = times[times.Length / 2];
        var worst = times[^1];
        var work = moves.Max(m => m.WorkMs);
        var frame = moves.Max(m => m.WorstFrameMs);
        var fine = worst < BudgetMs;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what}: median {median:F0} ms, worst {worst:F0} ms of {times.Length} (budget {BudgetMs:F0} ms: {(fine ? "met" : "MISSED")}); main-thread work at most {work:F0} ms, worst frame {frame:F1} ms"));
        return fine;
    }

    private readonly record struct MoveTime(double Ms, double WorkMs, double WorstFrameMs);
}
