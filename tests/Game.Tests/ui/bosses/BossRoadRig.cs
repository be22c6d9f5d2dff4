using Autofac;
using Engine.Content;
using Engine.Core;
using Game.Testing;
using Game.Tests.Levels.Road;
using Halvrick.Core.Levels;
using Halvrick.Meta.Boosters;
using Halvrick.PlayerDataSystem;
using Halvrick.UI;
using Newtonsoft.Json.Linq;
using Xunit.Abstractions;

namespace Game.Tests.UI.Bosses;

/// <summary>
/// The real game, headless, on the files of a player who has won every regular level up to a boss: the boss
/// announces itself once, its panel shows the way done and the fight, the fight loads the boss level, the
/// scripted player drives at it race after race until it is won, and Next pays the boss's reward and goes on
/// with the regular levels, the boss progress stored.
/// </summary>
public abstract class BossRoadRig(ITestOutputHelper output) : IDisposable
{
    /// <summary>Runs of the game (a first one and the comebacks) until the start screen has no offer left to make first.</summary>
    private const int MaxBoots = 4;

    /// <summary>Races a player driving at what still stands of a boss may take to win it.</summary>
    private const int MaxRacesToWin = 10;

    /// <summary>The draws of every run, so a race plays the same whatever the machine's load.</summary>
    private const int Seed = 7;

    private readonly PlayerFiles _files = new();
    private HeadlessGame? _game;

    public void Dispose()
    {
        _game?.Dispose();
        _files.Dispose();
        GC.SuppressFinalize(this);
    }

    protected void WithLog(Action<LogCapture> road)
    {
        using var log = Log.Capture();
        try
        {
            road(log);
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

    protected void Road(LogCapture log)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var authored = LevelsData.Load(new Resources());
        var boss = authored.BossLevelConfigs![0];
        var finished = authored.BossFirstShowLevelIndex - 1 + boss.LevelsToComplete;
        HeadlessGame.StoreFinishedLevels(_files.OpenStore(), finished);
        _files.CloseStore();

        // 1. The start screen after the regular levels that open the boss: the boss popup comes in by itself
        // once no offer comes first (an offer refused sends the player back with no popup; the next run asks again).
        var (game, boots) = BootUntilThePopup();
        var popup = game.Showing<BossPopupUIWindow>();

        // It shows what beating the boss pays, entry by entry, before anything is paid.
        var coinsAtPopup = Coins();
        Assert.Equal(boss.Reward.Select(r => r!.Amount), popup.RewardPreview!.Items.Select(i => i.DisplayAmount));
        Assert.Equal(boss.Reward.Select(r => r!.GetType()), popup.RewardPreview.Items.Select(i => i.Data!.GetType()));
        Assert.False(game.IsShowing<StartScreenUIWindow>());
        Assert.True(game.RunUntil(() => !popup.IsShowing, 5f));
        Assert.True((bool)_files.Record<CommonPlayerData>()["IsBossPopupShowed"]!);
        Assert.Equal(coinsAtPopup, Coins());
        output.WriteLine($"popup after {boots} runs: {clock.ElapsedMilliseconds} ms");

        // Back from it: the start screen, with the panel's way done and the fight; no popup comes again.
        game.TapEscape();
        Assert.True(game.RunUntil(() => game.IsShowing<StartScreenUIWindow>() && !game.Showing<StartScreenUIWindow>().IsShowing, 3f));
        game.Run(2f);
        Assert.False(game.IsShowing<BossPopupUIWindow>());
        var start = game.Showing<StartScreenUIWindow>();
        var panel = start.GetComponentInChildren<BossPanel>()!;
        Assert.Equal(boss.LevelsToComplete, panel.Steps.Count);
        Assert.All(panel.Steps, s => Assert.True(s.IsActive));
        Assert.True(panel.Steps[^1].IsHighlighted);
        Assert.True(panel.BossButton!.ActiveInHierarchy);
        Assert.False(panel.BossCounter!.ActiveSelf);
        var meter = panel.GetComponent<BossDifficultyMeter>()!;
        var cars = game.Container.Resolve<PlayerCarsData>();
        // The game's own boss record: its attacks name spawners that only the game's content registers.
        var shipped = game.Container.Resolve<LevelChanger>().GetNextBossLevelConfig()!;
        Assert.NotNull(shipped.AttackCollection);
        Assert.Equal(BossDifficultyMeter.RateDifficulty(shipped.AttackCollection, shipped.BossConfig, cars.TotalUpgrades, game.Container.Resolve<Halvrick.Vehicles.DamageConfigProvider>().DefaultHitDamage, meter.HardHit, meter.MediumHit), meter.Stars.Count);

        // The stars are rated in the units our attacks hit with, so the first boss is more than a one-star one.
        Assert.InRange(meter.Stars.Count, 2, 3);
        Assert.Equal((int)authored.BossesCombatPower[0], meter.CombatPower);

        // 2. The panel's fight opens the popup again; its fight loads the boss level behind the cover.
        // The start screen lies under the bonus column's screen, so its button is tapped where it stands.
        game.Tap(panel.BossButton.GetComponent<AnimatedButton>()!);
        Assert.True(game.RunUntil(() => game.IsShowing<BossPopupUIWindow>(), 2f), $"the fight button did not open the boss popup: {game.Describe()}");
        game.TapButton(game.Showing<BossPopupUIWindow>(), "Fight");
        Assert.True(game.RunUntil(() => game.IsShowing<TransitionScreenUIWindow>(), 3f), "the fight did not put up the cover");
        Assert.True(game.RunUntil(() => !game.IsShowing<TransitionScreenUIWindow>() && game.IsShowing<StartScreenUIWindow>(), 30f), $"the boss level did not come: {game.Describe()}");
        Assert.Equal(boss.LevelConfigProvider!.Name, game.Level.Config.Name);
        Assert.True((bool)_files.Record<LevelsPlayerData>()["IsBossLevelCurrent"]!);
        game.Run(1f);
        Assert.False(game.IsShowing<BossPopupUIWindow>());
        // On the boss level its panel shows the way done and its stars, with no fight to open.
        var onBoss = game.Showing<StartScreenUIWindow>().GetComponentInChildren<BossPanel>()!;
        Assert.All(onBoss.Steps, s => Assert.True(s.IsActive));
        Assert.False(onBoss.BossButton!.ActiveSelf);
        Assert.False(onBoss.BossCounter!.ActiveSelf);
        output.WriteLine($"boss level loaded: {clock.ElapsedMilliseconds} ms");

        // 3. Raced: the tap, the road and the boss, race after race at what still stands of it, until it is won.
        var races = WinByDriving(game);
        output.WriteLine($"boss won in {races} races: {clock.ElapsedMilliseconds} ms");
        var levelEnd = game.Showing<LevelBossEndScreenUIWindow>();
        var levels = _files.Record<LevelsPlayerData>();
        Assert.False((bool)levels["IsBossLevelCurrent"]!);
        Assert.Equal(1, (int)levels["CurrentBossLevelIndex"]!);
        Assert.Equal(finished, (int)levels["BossRevealLevelIndex"]!);
        Assert.Equal(finished, (int)levels["FinishedLevelsCount"]!);

        // 4. Next pays the boss's reward: its coins and its bonuses, once.
        TakeTheReward(game, levelEnd, boss);

        // 5. The regular level that is due, with the way to the next boss begun afresh.
        Assert.Equal(authored[finished % authored.Count].Name, game.Level.Config.Name);
        Assert.False((bool)_files.Record<LevelsPlayerData>()["IsBossLevelCurrent"]!);
        Assert.True(game.RunUntil(() => game.IsShowing<StartScreenUIWindow>(), 5f));
        game.DeclineOffers();
        game.Run(1f);
        if (game.IsShowing<StartScreenUIWindow>())
        {
            var next = game.Showing<StartScreenUIWindow>().GetComponentInChildren<BossPanel>()!;
            var watcher = game.Container.Resolve<BossLevelWatcher>();
            Assert.Equal(watcher.LevelsToComplete, watcher.LevelsBeforeOpen);
            Assert.Equal(watcher.LevelsToComplete, next.Steps.Count);
            Assert.DoesNotContain(next.Steps, s => s.IsActive);
            Assert.True(next.BossCounter!.ActiveSelf);
            Assert.False(next.BossButton!.ActiveSelf);
        }

        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error);
        output.WriteLine($"road: {clock.ElapsedMilliseconds} ms");
    }

    /// <summary>
    /// The second boss: the player left the first when the levels that opened it were won, then won the levels
    /// that open the second. Its popup's fight takes the player there, and the balloon is driven down.
    /// </summary>
    protected void SecondBoss(LogCapture log)
    {
        var authored = LevelsData.Load(new Resources());
        var first = authored.BossFirstShowLevelIndex - 1 + authored.BossLevelConfigs![0].LevelsToComplete;
        var boss = authored.BossLevelConfigs[1];
        var finished = first + boss.LevelsToComplete;
        HeadlessGame.StoreFinishedLevels(_files.OpenStore(), finished, bossesWon: 1, lastBossLeftAt: first);
        _files.CloseStore();

        var (game, _) = BootUntilThePopup();
        game.TapButton(game.Showing<BossPopupUIWindow>(), "Fight");
        Assert.True(game.RunUntil(() => game.IsShowing<TransitionScreenUIWindow>(), 3f), "the fight did not put up the cover");
        Assert.True(game.RunUntil(() => !game.IsShowing<TransitionScreenUIWindow>() && game.IsShowing<StartScreenUIWindow>(), 30f), $"the boss level did not come: {game.Describe()}");
        Assert.Equal(boss.LevelConfigProvider!.Name, game.Level.Config.Name);

        var races = WinByDriving(game);
        output.WriteLine($"{boss.LevelConfigProvider.Name} won in {races} races");
        var levels = _files.Record<LevelsPlayerData>();
        Assert.False((bool)levels["IsBossLevelCurrent"]!);
        Assert.Equal(2, (int)levels["CurrentBossLevelIndex"]!);
        Assert.Equal(finished, (int)levels["BossRevealLevelIndex"]!);
        TakeTheReward(game, game.Showing<LevelBossEndScreenUIWindow>(), boss);
        Assert.Equal(authored[finished % authored.Count].Name, game.Level.Config.Name);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error);
    }

    /// <summary>
    /// Boots on the player's files until the boss popup comes in by itself (an offer refused sends the player
    /// back with no popup; the next run asks again); the runs it took.
    /// </summary>
    private (HeadlessGame Game, int Boots) BootUntilThePopup()
    {
        var game = Boot();
        var boots = 1;
        while (!game.RunUntil(() => game.IsShowing<BossPopupUIWindow>(), 1f))
        {
            Assert.True(boots < MaxBoots, $"the boss popup did not come in {MaxBoots} runs: {game.Describe()}");
            Assert.False(game.Container.Resolve<CommonPlayerData>().IsBossPopupShowed);
            game.Dispose();
            game = Boot();
            boots++;
        }

        return (game, boots);
    }

    /// <summary>
    /// Races from the start screen of the boss level, each at what still stands of the boss, until the level
    /// end comes; the races it took.
    /// </summary>
    private static int WinByDriving(HeadlessGame game)
    {
        var driver = new RoadDriver(game);
        var progress = game.Flow.TryGetLevelFlowComponent<LevelProgress>(out var p) ? p : throw new InvalidOperationException("the level has no progress");
        var races = 0;
        while (!driver.IsLevelEndShowing())
        {
            Assert.True(races < MaxRacesToWin, $"the boss was not won in {MaxRacesToWin} races (progress {progress.Progress.Value:0.000}): {game.Describe()}");
            game.Settle();
            game.DeclineOffers();
            driver.RaceAtStandingParts(races);
            races++;
        }

        Assert.True(progress.IsLevelComplete());
        Assert.True(game.IsShowing<LevelBossEndScreenUIWindow>(), $"the boss level ended on another screen: {game.Describe()}");
        return races;
    }

    /// <summary>Next on the boss's level end: its coins and bonuses are paid once, and the regular levels come back behind the cover.</summary>
    private void TakeTheReward(HeadlessGame game, LevelBossEndScreenUIWindow levelEnd, BossLevelConfig boss)
    {
        var coins = Coins();
        var bonuses = Bonuses();
        game.TapButton(levelEnd, "Next");
        if (levelEnd.IsAlive && game.IsShowing<LevelBossEndScreenUIWindow>())
        {
            game.TryTapButton(levelEnd, "Next");
        }

        Assert.True(game.RunUntil(() => game.IsShowing<TransitionScreenUIWindow>(), 3f), "Next did not put up the cover");
        Assert.True(game.RunUntil(() => !game.IsShowing<TransitionScreenUIWindow>(), 30f), "the cover stays up");
        if (game.Game.Publisher.RateApp.Popup is { IsClosed: false } rate)
        {
            game.Tap(rate.Buttons.Single(b => b.GameObject.Name == "Later"));
        }

        Assert.Equal(coins + boss.Reward.OfType<SoftOfferData>().Sum(r => r.Amount), Coins());
        var after = Bonuses();
        foreach (var bonus in boss.Reward.OfType<BonusOfferData>())
        {
            Assert.True(after.GetValueOrDefault(bonus.BonusId) == bonuses.GetValueOrDefault(bonus.BonusId) + bonus.Amount, $"{bonus.BonusId}: {bonuses.GetValueOrDefault(bonus.BonusId)} before, {after.GetValueOrDefault(bonus.BonusId)} after");
        }
    }

    private HeadlessGame Boot() => _game = HeadlessGame.BootForPlayer(_files.OpenStore(), _files.Folder, Seed);

    private int Coins() => (int?)_files.StoredRecord<PlayerSoftCurrencyData>()?["Count"] ?? 0;

    private Dictionary<string, int> Bonuses() =>
        _files.StoredRecord<Halvrick.Vehicles.PlayerBonusesData>()?["Bonuses"] is JArray list
            ? list.ToDictionary(b => (string)b["Id"]!, b => (int)b["Amount"]!)
            : [];
}
