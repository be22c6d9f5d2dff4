using Autofac;
using Engine.Core;
using Engine.Jobs;
using Game.Testing;
using Game.Tests.Levels.Road;
using Halvrick.Core.Levels;
using Halvrick.PlayerDataSystem;
using Halvrick.UI;
using Newtonsoft.Json.Linq;
using VoxelEngine;
using Xunit.Abstractions;

namespace Game.Tests.UI;

/// <summary>
/// The real game, headless: a player on the boss level wins it (the monster carved away in one race), takes
/// the double reward for a watched advertisement and presses Next twice. The balance, the stored records
/// and the analytics lines say the boss's reward came once as a gift and once for the advertisement.
/// </summary>
public sealed class BossWinInPlayTests(ITestOutputHelper output) : IDisposable
{
    private const string Multiply = "ad_rewarded_multiply";

    private readonly PlayerFiles _files = new();
    private HeadlessGame? _game;

    public void Dispose()
    {
        _game?.Dispose();
        _files.Dispose();
    }

    [Fact]
    public void A_won_boss_level_shows_its_reward_doubles_it_for_an_advertisement_and_pays_it_once_on_Next()
    {
        using var log = Log.Capture();
        var game = _game = _files.Boot();
        Assert.True(game.LoadToStartScreen(levels => levels.LoadNextBossLevelAsync()), $"the boss level did not load: {game.Describe()}");
        Assert.True(game.Container.Resolve<LevelsPlayerData>().IsBossLevelCurrent);
        Assert.Equal("Boss_1", game.Level.Config.Name);
        _files.NewAnalytics();

        // One race, the monster carved away part by part until the level's goal.
        new RoadDriver(game).Launch();
        var points = game.Level.Config.TryGetConfigByType<LevelRewardPointsConfig>(out var reward) ? reward.OnLevelFinishedRewardPointsAmount : 0;
        var progress = game.Flow.TryGetLevelFlowComponent<LevelProgress>(out var p) ? p : throw new InvalidOperationException("no level progress");
        foreach (var part in game.Level.Monster!.Parts.Where(part => !part.IsCollapsed))
        {
            var removed = new NativeList<VoxelData>(Allocator.Persistent);
            part.Damage(new BaseDamageData(part.Transform.Position, 12f), removed);
            removed.Dispose();
            game.Step();
        }

        Assert.True(game.RunUntil(() => game.IsShowing<LevelBossEndScreenUIWindow>(), 12f), $"the level end did not come: progress {progress.Progress.Value:0.000}, {game.Describe()}");
        var screen = game.Showing<LevelBossEndScreenUIWindow>();
        Assert.Equal([300, 1, 1], screen.RewardOfferPanel!.Items.Select(i => i.DisplayAmount));
        var levels = _files.Record<LevelsPlayerData>();
        Assert.Equal(1, (int)levels["CurrentBossLevelIndex"]!);
        Assert.False((bool)levels["IsBossLevelCurrent"]!);
        // The level's points at the least: a monster carved away whole pays its voxels and the run's share on top.
        var afterLevel = Coins();
        Assert.InRange(afterLevel, points, points * 1.2);

        // The advertisement, watched to its end.
        game.TapButton(screen, "Claim x2");
        Assert.True(game.RunUntil(() => game.Game.Publisher.Ads.CurrentAd is not null, 1f), "Claim x2 did not ask for an advertisement");
        var card = game.Game.Publisher.Ads.CurrentAd!;
        Assert.True(game.RunUntil(() => card.CountdownFinished, 10f));
        game.Tap(card.CloseButton);
        Assert.True(game.RunUntil(() => game.Game.Publisher.Ads.CurrentAd is null, 2f));
        Assert.Equal([600, 2, 2], screen.RewardOfferPanel.Items.Select(i => i.DisplayAmount));
        Assert.False(screen.DoubleRewardButton!.GameObject.ActiveSelf);
        Assert.Equal(afterLevel, Coins());

        // Next, twice: the reward is paid once, then the next level comes in behind the cover.
        game.TapButton(screen, "Next");
        if (screen.IsAlive && game.IsShowing<LevelBossEndScreenUIWindow>())
        {
            game.TryTapButton(screen, "Next");
        }

        Assert.True(game.RunUntil(() => game.IsShowing<TransitionScreenUIWindow>(), 3f), "Next did not put up the transition screen");
        Assert.Equal(afterLevel + 600, Coins());
        var analytics = _files.NewAnalytics();
        var income = analytics.Where(e => (string?)e["name"] == "soft_currency_income").Select(e => ((int)e["payload"]!["amount"]!, (string?)e["payload"]!["placement"])).ToList();
        Assert.Contains((300, ""), income);
        Assert.Contains((300, Multiply), income);
        Assert.Equal(2, income.Count(i => i.Item1 == 300));
        var items = analytics.Where(e => (string?)e["name"] == "item_received").Select(e => e["payload"]!.ToString(Newtonsoft.Json.Formatting.None)).ToList();
        Assert.Equal(4, items.Count);
        Assert.Equal(2, items.Count(i => i.Contains(Multiply, StringComparison.Ordinal)));
        Assert.Single(analytics, e => (string?)e["name"] == "rewarded_offer_impression" && e.ToString().Contains(Multiply, StringComparison.Ordinal));
        Assert.Single(analytics, e => (string?)e["name"] == "level_completed");
        foreach (var line in analytics)
        {
            output.WriteLine(line.ToString(Newtonsoft.Json.Formatting.None));
        }

        Assert.True(game.RunUntil(() => !game.IsShowing<TransitionScreenUIWindow>(), 15f), "the transition screen stays up");
        Assert.Equal(afterLevel + 600, Coins());
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error);
    }

    private int Coins() => (int?)_files.StoredRecord<PlayerSoftCurrencyData>()?["Count"] ?? 0;
}
