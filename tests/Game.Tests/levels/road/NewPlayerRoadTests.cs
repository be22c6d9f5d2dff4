using Autofac;
using Engine.Core;
using Game.Testing;
using Halvrick.Core.Levels;
using Halvrick.PlayerDataSystem;
using Halvrick.UI;
using Newtonsoft.Json.Linq;
using VoxelEngine;
using Xunit.Abstractions;

namespace Game.Tests.Levels.Road;

/// <summary>
/// A new player's road through the real game, headless, with a scripted player on the keys and the
/// pointer: boot, launch, ram the monster, fail and restart, race to the level's goal, Next, the second
/// level, and a quit in the middle of it. After every step the records in the preference store and the
/// new lines of the analytics log say what the step did.
/// </summary>
public sealed class NewPlayerRoadTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>Races the first level may take to reach its goal before the road counts as stuck.</summary>
    private const int MaxRacesToGoal = 12;

    /// <summary>Races the second level may take for a first hit.</summary>
    private const int MaxRacesToHit = 3;

    private const string RewardPlacement = LevelRewardProcessor.RewardPlacement;

    private readonly PlayerFiles _files = new();

    /// <summary>The run of the game under way, quit with the test whatever happens.</summary>
    private HeadlessGame? _game;

    public void Dispose()
    {
        _game?.Dispose();
        _files.Dispose();
    }

    [Fact]
    public void A_new_player_plays_the_first_level_to_its_end_moves_on_to_the_second_and_finds_its_damage_again_after_quitting()
    {
        using var log = Log.Capture();
        try
        {
            Road(log);
        }
        catch
        {
            foreach (var entry in log.Entries.Where(e => e.Level >= LogLevel.Warning))
            {
                output.WriteLine($"{entry.Level}: {entry.Message}");
            }

            throw;
        }
    }

    private void Road(LogCapture log)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();

        // 1. Boot: the first level behind the cover, then the start screen.
        var game = _game = Boot();
        var driver = new RoadDriver(game);
        Assert.Equal("Level_1", game.Level.Config.Name);
        Assert.True(game.IsShowing<StartScreenUIWindow>());
        Assert.False(game.IsShowing<TransitionScreenUIWindow>());
        var levels = _files.Record<LevelsPlayerData>();
        Assert.Equal(0, (int)levels["CurrentLevelIndex"]!);
        Assert.Equal(0, (int)levels["FinishedLevelsCount"]!);
        Assert.Equal(0, (int)levels["TotalTriesCount"]!);
        var progress = _files.Record<LevelProgressData>();
        Assert.Equal("Level_1", (string?)progress["LevelId"]);
        Assert.All(PartStates(progress), s => Assert.Equal(LevelProgressData.EDestructableVoxelsState.Normal, s));
        Assert.Equal(game.Level.Monster!.Parts.Count, PartStates(progress).Count);
        Assert.Equal(0, Coins());
        var (level, rest) = NewAnalytics();
        Assert.Equal(["level_started"], Names(level));
        Assert.Equal(("1", 1), ((string?)level[0]["payload"]!["tag"], (int)level[0]["payload"]!["level"]!));
        Assert.Equal(["application_loaded"], Names(rest));
        output.WriteLine($"boot: {clock.ElapsedMilliseconds} ms");

        // 2. The tap launches the race.
        driver.Launch();
        (level, rest) = NewAnalytics();
        Assert.Equal(["chunk_started"], Names(level));
        Assert.Empty(rest);

        // 3. Steered into the monster: it loses voxels, the progress rises, the race earns.
        var monster = game.Level.Monster!;
        var health = monster.MonsterHealth;
        var levelProgress = Handler<LevelProgress>(game);
        var progressData = game.Container.Resolve<LevelProgressData>();
        var initialVoxels = health.InitialVoxelsCount;
        Assert.Equal(initialVoxels, health.VoxelsCount.Value);
        driver.RamTheMonster();
        Assert.True(health.VoxelsCount.Value < initialVoxels);
        Assert.True(health.NormalizedHealth.Value < 1f);
        Assert.True(levelProgress.Progress.Value > 0f);
        Assert.False(levelProgress.IsLevelComplete(), "a single race must not reach the level's goal, or the road skips the restart");
        var raceReward = progressData.RaceReward;
        Assert.True(raceReward > 0, "the race earned nothing");
        Assert.Equal(0, Coins());
        (level, rest) = NewAnalytics();
        Assert.Empty(level);
        Assert.Empty(rest);
        output.WriteLine($"rammed: {clock.ElapsedMilliseconds} ms, {initialVoxels - health.VoxelsCount.Value} of {initialVoxels} voxels, progress {levelProgress.Progress.Value:0.000}");

        // 4. The race ends short of the goal: the vehicle is stopped dead in the monster's front (a strike at
        // the body can bring a part down and end the level in one race), then back on the start screen, the
        // try counted, the race's reward paid.
        driver.StopDeadAndLetTheRaceEnd();
        Assert.True(game.IsShowing<StartScreenUIWindow>());
        Assert.False(driver.IsLevelEndShowing());
        (level, rest) = NewAnalytics();
        AssertChunkEnded(level, win: false);
        var paid = AssertPaid(rest, 0, Coins());
        Assert.True(paid.Count == 1 && paid[0] >= raceReward, $"the race's reward of at least {raceReward} was not paid once");
        Assert.Equal(1, (int)_files.Record<LevelsPlayerData>()["TotalTriesCount"]!);
        progress = _files.Record<LevelProgressData>();
        Assert.Equal("Level_1", (string?)progress["LevelId"]);
        Assert.Equal(1, (int)progress["TriesCount"]!);
        Assert.True((int)progress["TotalReward"]! >= paid[0]);
        Assert.Contains(PartStates(progress), s => s != LevelProgressData.EDestructableVoxelsState.Normal);
        output.WriteLine($"restarted: {clock.ElapsedMilliseconds} ms, {Coins()} coins");

        // 5. Racing on until the goal: the level ends, the monster comes down, the level-end screen pays out.
        var accrued = 0;
        game.Stepped += () =>
        {
            // The level's reward as it stands when the level ends; the level end then clears it.
            if (!driver.IsLevelEndShowing())
            {
                accrued = progressData.TotalReward;
            }
        };
        var races = 1;
        int coinsBefore;
        do
        {
            Assert.True(races < MaxRacesToGoal, $"the level's goal was not reached in {MaxRacesToGoal} races (progress {levelProgress.Progress.Value:0.000})");
            coinsBefore = Coins();
            driver.Race();
            races++;
            if (!driver.IsLevelEndShowing())
            {
                (level, rest) = NewAnalytics();
                AssertChunkStartedAndEnded(level, win: false);
                Assert.True(AssertPaid(WithoutBoosterOffer(rest), coinsBefore, Coins()).Count <= 1);
                Assert.Equal(races, (int)_files.Record<LevelProgressData>()["TriesCount"]!);
            }
        }
        while (!driver.IsLevelEndShowing());

        Assert.True(levelProgress.IsLevelComplete());
        Assert.All(monster.Parts, p => Assert.True(p.IsCollapsed, $"{p.GameObject.Name} still stands after the level end"));
        Assert.False(game.IsShowing<GamePlayScreenUIWindow>());
        Assert.False(game.IsShowing<StartScreenUIWindow>());
        var levelEnd = game.Showing<BoostersLevelEndScreenUIWindow>();

        // The last race's reward, then the top-up to the level's reward points.
        var balance = Coins();
        var points = LevelPoints(game);
        Assert.Equal(Math.Max(points, accrued), balance);
        var lastRace = accrued - coinsBefore;
        (level, rest) = NewAnalytics();
        AssertChunkStartedAndEnded(level, win: true);
        Assert.Equal(new[] { lastRace, points - accrued }.Where(a => a > 0), AssertPaid(rest, coinsBefore, balance));
        Assert.Equal(balance, game.Container.Resolve<PlayerSoftCurrencyData>().DisplayCount);
        levels = _files.Record<LevelsPlayerData>();
        Assert.Equal(1, (int)levels["FinishedLevelsCount"]!);
        Assert.Equal(1, (int)levels["CurrentLevelIndex"]!);
        Assert.Equal(races, (int)levels["TotalTriesCount"]!);
        progress = _files.Record<LevelProgressData>();
        Assert.Equal(JTokenType.Null, progress["LevelId"]!.Type);
        Assert.Equal(0, (int)progress["TotalReward"]!);
        Assert.Equal(0, (int)progress["TriesCount"]!);
        output.WriteLine($"level 1 complete in {races} races: {clock.ElapsedMilliseconds} ms, {balance} coins");

        // 6. Next, through the button: the second level loads behind the cover and waits for the tap.
        bool? loadedBehindCover = null;
        game.Stepped += () =>
        {
            if (loadedBehindCover is null && game.Container.Resolve<LevelChanger>().CurrentLevel?.Config.Name == "Level_2")
            {
                loadedBehindCover = game.IsShowing<TransitionScreenUIWindow>();
            }
        };
        game.TapButton(levelEnd, "Next");
        Assert.True(game.RunUntil(() => game.IsShowing<TransitionScreenUIWindow>(), 2f), "Next did not put up the transition screen");

        // Once a level is won the publisher's rate card comes up with Next; the player answers it later.
        var rateCard = game.Game.Publisher.RateApp.Popup;
        Assert.True(rateCard is { IsClosed: false }, "the rate card did not come up");
        Assert.True(game.RunUntil(() => !game.IsShowing<TransitionScreenUIWindow>(), 10f), "the transition screen stays up");
        game.Tap(rateCard.Buttons.Single(b => b.GameObject.Name == "Later"));
        Assert.True(rateCard.IsClosed);
        Assert.Equal("Level_2", game.Level.Config.Name);
        Assert.True(loadedBehindCover, "the second level came in with the cover down");
        Assert.True(game.IsShowing<StartScreenUIWindow>());
        Assert.False(driver.IsLevelEndShowing());
        Assert.Equal(1, (int)_files.Record<LevelsPlayerData>()["CurrentLevelIndex"]!);
        progress = _files.Record<LevelProgressData>();
        Assert.Equal("Level_2", (string?)progress["LevelId"]);
        Assert.All(PartStates(progress), s => Assert.Equal(LevelProgressData.EDestructableVoxelsState.Normal, s));

        // Next sent the level's completion with its reward and its races, then the second level started.
        (level, rest) = NewAnalytics();
        Assert.Equal(["level_completed", "level_started"], Names(level));
        var completed = level[0]["payload"]!;
        Assert.Equal(("1", races), ((string?)completed["tag"], (int)completed["extra"]!["attempts"]!));
        Assert.Equal("2", (string?)level[1]["payload"]!["tag"]);
        Assert.Empty(rest);
        output.WriteLine($"level 2 loaded: {clock.ElapsedMilliseconds} ms");

        // 7. Races into the second monster until it has lost voxels (stopped dead then, as in the first level, so
        // the level goes on), a new launch, and the player quits in the middle of that race.
        var secondDriver = new RoadDriver(game);
        var secondHealth = game.Level.Monster!.MonsterHealth;
        var secondInitial = secondHealth.InitialVoxelsCount;
        var secondRaces = 0;
        var hit = false;
        while (!hit)
        {
            Assert.True(secondRaces < MaxRacesToHit, $"the second monster was not hit in {MaxRacesToHit} races");
            hit = secondDriver.RaceToFirstHit();
            secondRaces++;
        }

        Assert.False(secondDriver.IsLevelEndShowing(), $"the second level ended at its first hit: {game.Describe()}");

        Assert.True(game.IsShowing<StartScreenUIWindow>());
        secondDriver.Launch();
        game.Run(1f);
        var coins = Coins();
        Assert.Single(AssertPaid(NewAnalytics().Other, balance, coins));
        game.Dispose();
        output.WriteLine($"quit: {clock.ElapsedMilliseconds} ms");

        // What was stored is the damage at the start of the race that was cut short: the restart saved it.
        _files.OpenStore();
        progress = _files.Record<LevelProgressData>();
        Assert.Equal("Level_2", (string?)progress["LevelId"]);
        Assert.Equal(JTokenType.Null, progress["BossLevelId"]!.Type);
        Assert.Equal(secondRaces, (int)progress["TriesCount"]!);
        var saved = SavedVoxelCounts(progress);
        Assert.Contains(saved, c => c is not null);
        _files.CloseStore();

        // Started again on the same files: the second level with the damage saved at the start of the race that was cut short.
        game = _game = Boot();
        using (game)
        {
            Assert.Equal("Level_2", game.Level.Config.Name);
            Assert.True(game.IsShowing<StartScreenUIWindow>());
            var resumed = game.Level.Monster!;
            Assert.Equal(secondInitial, resumed.MonsterHealth.InitialVoxelsCount);
            Assert.True(resumed.MonsterHealth.VoxelsCount.Value < secondInitial);
            Assert.True(resumed.MonsterHealth.NormalizedHealth.Value < 1f);
            Assert.Equal(saved.Count, resumed.Parts.Count);
            for (var i = 0; i < saved.Count; i++)
            {
                var part = resumed.Parts[i];
                var expected = saved[i] ?? part.InitialVoxelsCount;
                Assert.True(expected == (part.IsCollapsed ? -1 : part.VoxelsCount), $"{part.GameObject.Name}: saved {expected}, resumed {(part.IsCollapsed ? "collapsed" : part.VoxelsCount)}");
            }

            // The load saves the resumed monster again, as it stands.
            progress = _files.Record<LevelProgressData>();
            Assert.Equal("Level_2", (string?)progress["LevelId"]);
            Assert.Equal(saved, SavedVoxelCounts(progress));
            Assert.Equal(1, (int)_files.Record<LevelsPlayerData>()["CurrentLevelIndex"]!);
            Assert.Equal(coins, Coins());
            // The level left by the quit is reported as failed at this start, before the level starts again.
            (level, rest) = NewAnalytics();
            Assert.Equal(["level_failed", "level_started"], Names(level));
            Assert.Equal("2", (string?)level[0]["payload"]!["tag"]);
            Assert.Equal(secondRaces, (int)level[0]["payload"]!["extra"]!["attempts"]!);

            // A comeback's start screen may open an offer first, which the boot declined: its impression is all it left.
            Assert.Equal(["application_loaded"], Names(rest.Where(e => (string?)e["name"] != "custom_event")));
        }

        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error);
        output.WriteLine($"road: {clock.ElapsedMilliseconds} ms");
    }

    /// <summary>A run of the game on the player's files, booted and settled on its first screen.</summary>
    private HeadlessGame Boot() => HeadlessGame.BootForPlayer(_files.OpenStore(), _files.Folder);

    private static T Handler<T>(HeadlessGame game)
        where T : class
    {
        Assert.True(game.Flow.TryGetLevelFlowComponent<T>(out var handler), $"the level has no {typeof(T).Name}");
        return handler;
    }

    private static int LevelPoints(HeadlessGame game) =>
        game.Level.Config.TryGetConfigByType<LevelRewardPointsConfig>(out var points) ? points.OnLevelFinishedRewardPointsAmount : 0;

    private static IReadOnlyList<LevelProgressData.EDestructableVoxelsState> PartStates(JObject progress) =>
        progress["VoxelParts"] is JArray parts ? [.. parts.Select(p => (LevelProgressData.EDestructableVoxelsState)(int)p["State"]!)] : [];

    /// <summary>Per saved part: -1 when collapsed, the voxels of its saved grid when damaged, none when whole.</summary>
    private static List<int?> SavedVoxelCounts(JObject progress) =>
        [.. ((JArray)progress["VoxelParts"]!).Select(p => (LevelProgressData.EDestructableVoxelsState)(int)p["State"]! switch
        {
            LevelProgressData.EDestructableVoxelsState.Collapsed => -1,
            LevelProgressData.EDestructableVoxelsState.Damaged => SolidCells(Convert.FromBase64String((string)p["Bytes"]!)),
            _ => (int?)null,
        })];

    private static int SolidCells(byte[] record)
    {
        var grid = NativeArray3dSerializer.Deserialize(record);
        try
        {
            return grid.NativeArray.AsSpan().Length - grid.NativeArray.AsSpan().Count(0);
        }
        finally
        {
            grid.Dispose();
        }
    }

    private static string[] Names(IEnumerable<JObject> events) => [.. events.Select(e => (string)e["name"]!)];

    private static bool IsLevelEvent(JObject e) => ((string)e["name"]!).StartsWith("level_", StringComparison.Ordinal) || ((string)e["name"]!).StartsWith("chunk_", StringComparison.Ordinal);

    /// <summary>A race that ended: a completed chunk after the finish line or the level's win, else a failed one; a win says so.</summary>
    private static void AssertChunkEnded(IReadOnlyList<JObject> level, bool win)
    {
        var chunk = Assert.Single(level);
        var name = (string)chunk["name"]!;
        Assert.True(name is "chunk_completed" or "chunk_failed", name);
        var data = chunk["payload"]!["data"]!;
        Assert.Equal("1", (string?)data["level"]);
        if (win || name == "chunk_completed")
        {
            Assert.Equal(win ? "Win" : "None", (string?)data["type_attempt"]);
        }
    }

    private static void AssertChunkStartedAndEnded(IReadOnlyList<JObject> level, bool win)
    {
        Assert.True(level.Count == 2 && (string?)level[0]["name"] == "chunk_started", string.Join(", ", Names(level)));
        AssertChunkEnded(level.Skip(1).ToList(), win);
    }

    /// <summary>
    /// The events are the level's reward paid in, one after another, from the balance <paramref name="from"/>
    /// to <paramref name="to"/>; returns the amounts.
    /// </summary>
    private static List<int> AssertPaid(IReadOnlyList<JObject> events, int from, int to)
    {
        var amounts = new List<int>();
        var balance = from;
        foreach (var e in events)
        {
            Assert.Equal("soft_currency_income", (string?)e["name"]);
            var payload = e["payload"]!;
            Assert.Equal(RewardPlacement, (string?)payload["placement"]);
            Assert.Equal(balance, (int)payload["balance_before"]!);
            var amount = (int)payload["amount"]!;
            Assert.True(amount > 0);
            amounts.Add(amount);
            balance += amount;
        }

        Assert.Equal(to, balance);
        return amounts;
    }

    /// <summary>
    /// The events but those of a booster offer between races (its advertisement items shown, the free booster
    /// taken), which the player out of bonuses meets every so many races.
    /// </summary>
    private static List<JObject> WithoutBoosterOffer(IReadOnlyList<JObject> events) =>
        [.. events.Where(e => (string?)e["name"] is not ("rewarded_offer_impression" or "item_received"))];

    /// <summary>The analytics events since the last call: the level's own (level and race attempts) and the others.</summary>
    private (IReadOnlyList<JObject> Level, IReadOnlyList<JObject> Other) NewAnalytics()
    {
        // Every start screen's rewarded coins report their offer when the ad is ready; this road counts levels and coins.
        var events = _files.NewAnalytics().Where(e => (string?)e["name"] != "rewarded_offer_impression").ToList();
        return ([.. events.Where(IsLevelEvent)], [.. events.Where(e => !IsLevelEvent(e))]);
    }

    /// <summary>The stored balance; a player who never earned has none stored.</summary>
    private int Coins() => (int?)_files.StoredRecord<PlayerSoftCurrencyData>()?["Count"] ?? 0;
}
