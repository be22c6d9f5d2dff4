/*
 * The tests open level end screens through the flow's ShowLevelEndScreen on a rig, press their
 * buttons and read back what was shown, granted and played. In the boss tests the order of calls
 * matters: the screen is shown, the level index is raised, and only then do the animations run and
 * the checks follow. The reward source looks at the index each time it is asked, so a screen that
 * read its reward too late would show the next boss's 999 and not 300 and 1. Advertisements finish
 * only when a test answers them.
 */
using Engine.Core;
using Engine.UI;
using Halvrick.Meta.Ads;
using Halvrick.Meta.Bonuses;
using Halvrick.Meta.Boosters;
using Halvrick.Meta.Rewards;
using Halvrick.UI;
using Halvrick.UISystem;
using Publisher;

namespace Game.Tests.UI;

/// <summary>
/// The three level ends as the level flow shows them, with the boss's reward read through a level source
/// that answers by the stored boss index, as the level service does: the level end moves that index on
/// right after the screen opens.
/// </summary>
public sealed class BossLevelEndTests : IDisposable
{
    /// <summary>
    /// The two rewards differ in amounts and in length, so a mix-up of bosses shows in either.
    /// </summary>
    private static readonly IBoosterOfferContentData[][] Bosses =
    [
        [new SoftOfferData { Amount = 300 }, new BonusOfferData { BonusId = "Bomb", BonusType = BonusType.Bomb, Amount = 1 }],
        [new SoftOfferData { Amount = 999 }],
    ];

    private readonly ScreensRig _rig = new();

    /// <summary>
    /// The index is read when the reward is asked for, not here. Past the last boss it stays on the
    /// last entry: index 2 gives the same reward as index 1.
    /// </summary>
    public BossLevelEndTests() => _rig.Level.BossReward = () => Bosses[Math.Min(_rig.Levels.BossLevelIndex, Bosses.Length - 1)];

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The columns are the case's name, the booster mode, whether it is a boss level, the counter's
    /// text and the item amounts. The +120 is the 40 and 80 of the reward added up, and null stands
    /// for a screen that has no such counter.
    /// </summary>
    public static TheoryData<string, BoostersMode, bool, string?, int[]> Ends => new()
    {
        { "regular", BoostersMode.Old, false, "+120", [] },
        { "boosters", BoostersMode.ApplyManually, false, null, [] },
        { "boosters, all applied", BoostersMode.AutoApplyAll, false, null, [] },
        { "boss in the old mode", BoostersMode.Old, true, "+120", [300, 1] },
        { "boss in a booster mode", BoostersMode.AutoApplyAll, true, "+120", [300, 1] },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void Each_level_end_shows_what_it_was_given_and_the_boss_the_reward_of_the_boss_just_won(string end, BoostersMode mode, bool boss, string? reward, int[] items)
    {
        _rig.Boosters.Mode = mode;
        _rig.Levels.IsBossLevelCurrent = boss;
        _rig.FlowUI.ShowLevelEndScreen(new TestReward(40, 80), () => { });

        // What the level end does right after the show: the won boss is counted and the next one comes up.
        _rig.Levels.IncreaseActualLevelIndex(false);
        _rig.Animate();

        // The boss flag is looked at first, since a boss win shows the boss screen in either mode.
        // The mode decides only between the two regular screens.
        UIWindowBase screen = boss ? Showing<LevelBossEndScreenUIWindow>() : mode == BoostersMode.Old ? Showing<LevelEndScreenUIWindow>() : Showing<BoostersLevelEndScreenUIWindow>();
        // The boss screen is also a LevelEndScreenUIWindow, so its counter is read here too. The
        // boosters screen is not, and the cast gives the null its rows expect.
        Assert.Equal(reward, (screen as LevelEndScreenUIWindow)?.RewardCounter!.CountText!.Value);
        var shown = (screen as LevelBossEndScreenUIWindow)?.RewardOfferPanel!.Items.Select(i => i.DisplayAmount).ToArray() ?? [];
        Assert.True(items.SequenceEqual(shown), $"{end}: items [{string.Join(", ", shown)}]");
    }

    [Fact]
    public void Next_claims_the_boss_reward_once_however_often_it_is_pressed_and_the_back_key_too()
    {
        var nextRuns = 0;
        _rig.Levels.IsBossLevelCurrent = true;
        _rig.FlowUI.ShowLevelEndScreen(new TestReward(10, 0), () => nextRuns++);
        _rig.Levels.IncreaseActualLevelIndex(false);
        var boss = Showing<LevelBossEndScreenUIWindow>();
        _rig.Animate();

        var next = Button(boss, "Next");
        // Two taps, a direct call and the back key all come before time runs on, so the claim must
        // be guarded from the first press and not only once the screen has closed.
        _rig.Tap(next);
        _rig.Tap(next);
        boss.OnNextLevelButtonClick();
        boss.HandleBackButtonClick();
        _rig.Run(0.3f);

        Assert.Equal(1, nextRuns);
        // The index already points at the second boss, so a claim that asked the level source
        // again would pay 999.
        Assert.Equal([(300, ItemSourceType.Free, ""), (1, ItemSourceType.Free, "")], Grants());
        Assert.True(boss.RewardOfferPanel!.IsClaimed);
    }

    [Fact]
    public void A_watched_advertisement_doubles_the_items_once_and_the_claim_grants_them_free_then_by_ad()
    {
        // Set before the screen opens, so the button comes up ready and records its impression at
        // once.
        _rig.Ads.Ready = true;
        var boss = ShowBoss();
        var doubler = boss.DoubleRewardButton!;
        Assert.Equal([EAdPlacement.RewardedMultiply], _rig.Ads.Impressions);
        Assert.True(doubler.AdsIcon!.ActiveSelf);
        Assert.False(doubler.SpinnerIcon!.ActiveSelf);

        // A skipped advertisement changes nothing and leaves the button up.
        _rig.Tap(Button(boss, "Claim x2"));
        _rig.Run(0.3f);
        _rig.Ads.Answer(EAdViewResult.Skipped);
        Assert.Equal([300, 1], Amounts(boss));
        Assert.True(doubler.GameObject.ActiveSelf);

        // The same button is pressed again, which works only because the skipped advertisement
        // left it up.
        _rig.Tap(Button(boss, "Claim x2"));
        _rig.Run(0.3f);
        _rig.Ads.Answer(EAdViewResult.Viewed);
        Assert.Equal([600, 2], Amounts(boss));
        Assert.False(doubler.GameObject.ActiveSelf);
        // Called past the hidden button, a second doubling must be ignored: the amounts stay 600
        // and 2 and do not become 1200 and 4.
        boss.RewardOfferPanel!.DoubleReward(EAdPlacement.RewardedMultiply);
        Assert.Equal([600, 2], Amounts(boss));
        // Two advertisements were played, but the offer came up once and so counts as one
        // impression.
        Assert.Equal([EAdPlacement.RewardedMultiply], _rig.Ads.Impressions);

        _rig.Tap(Button(boss, "Next"));
        _rig.Run(0.3f);
        // The doubled 600 is paid as two grants of 300, each with its own source, so that the part
        // earned by the advertisement can be told from the gift.
        Assert.Equal(
            [(300, ItemSourceType.Free, ""), (1, ItemSourceType.Free, ""), (300, ItemSourceType.Ads, "ad_rewarded_multiply"), (1, ItemSourceType.Ads, "ad_rewarded_multiply")],
            Grants());
    }

    [Fact]
    public void While_no_advertisement_is_ready_the_button_spins_looks_every_frame_and_a_press_does_nothing()
    {
        var boss = ShowBoss();
        var doubler = boss.DoubleRewardButton!;
        Assert.True(doubler.SpinnerIcon!.ActiveSelf);
        Assert.False(doubler.AdsIcon!.ActiveSelf);
        Assert.True(doubler.IsPolling);
        _rig.Tap(Button(boss, "Claim x2"));
        _rig.Run(0.3f);
        // Neither a request nor an impression may be recorded while there is nothing to play.
        Assert.Empty(_rig.Ads.Shown);
        Assert.Empty(_rig.Ads.Impressions);

        _rig.Ads.Ready = true;
        // One frame is enough, because the waiting button looks on each frame. It stops polling
        // once an advertisement is ready.
        _rig.Frames(1);
        Assert.False(doubler.IsPolling);
        Assert.True(doubler.AdsIcon.ActiveSelf);
        Assert.Equal([EAdPlacement.RewardedMultiply], _rig.Ads.Impressions);
    }

    [Fact]
    public void An_empty_boss_reward_shows_no_items_and_grants_nothing()
    {
        // Replaces the source set in the constructor, and must do so before the screen opens and
        // reads it.
        _rig.Level.BossReward = () => [];
        var boss = ShowBoss();
        Assert.Empty(boss.RewardOfferPanel!.Items);
        _rig.Tap(Button(boss, "Next"));
        _rig.Run(0.3f);
        Assert.Empty(_rig.Rewards.Granted);
    }

    [Fact]
    public void The_regular_level_end_counts_its_coins_into_the_counter_from_the_balance_before_the_level_paid()
    {
        _rig.Boosters.Mode = BoostersMode.Old;
        _rig.SoftCurrency.Add(500);
        _rig.FlowUI.ShowLevelEndScreen(new TestReward(40, 80), () => { });
        var screen = Showing<LevelEndScreenUIWindow>();

        // The level's reward is paid right after its end screen opens.
        _rig.SoftCurrency.Add(120);
        // Even with the displayed count reset to the new balance of 620, the screen's counter has
        // to hold the 500 it opened with until the coins arrive.
        _rig.SoftCurrency.ResetDisplayCount();
        Assert.Equal("500", screen.CurrencyCounter!.PointsCountTextField!.Value);
        _rig.Animate();
        _rig.Run(0.55f);
        Assert.Equal("500", screen.CurrencyCounter.PointsCountTextField.Value);
        Assert.True(screen.CurrencyAnimator!.IsPlaying || !screen.AreCoinsDelivered);

        var shown = new List<int>();
        // The limit of 120 frames makes an animation that never delivers fail at the check below
        // instead of hanging the test.
        for (var i = 0; i < 120 && !screen.AreCoinsDelivered; i++)
        {
            _rig.Frames(1);
            shown.Add(int.Parse(screen.CurrencyCounter.PointsCountTextField.Value, System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.True(screen.AreCoinsDelivered);
        Assert.Equal(620, shown[^1]);
        // The list equals its own sorted copy only if the counter never steps back on its way from
        // 500 to 620.
        Assert.Equal(shown.Order(), shown);
        Assert.Equal(620, _rig.SoftCurrency.Count);
        Assert.Equal(10, _rig.Audio.Count(Halvrick.Sound.SoundIds.EVENTS.UI_CURRENCY_UP));
        Assert.Equal(1, _rig.Audio.Count(Halvrick.Sound.SoundIds.EVENTS.UI_SCREEN_WIN_ENABLE));
    }

    /// <summary>
    /// Opens the boss screen and raises the index in the order the level end uses. Whatever the
    /// screen reads on opening, such as the reward source or whether an advertisement is ready, has
    /// to be set before the call.
    /// </summary>
    private LevelBossEndScreenUIWindow ShowBoss()
    {
        _rig.Levels.IsBossLevelCurrent = true;
        _rig.FlowUI.ShowLevelEndScreen(new TestReward(10, 0), () => { });
        _rig.Levels.IncreaseActualLevelIndex(false);
        var boss = Showing<LevelBossEndScreenUIWindow>();
        _rig.Animate();
        return boss;
    }

    private static int[] Amounts(LevelBossEndScreenUIWindow boss) => [.. boss.RewardOfferPanel!.Items.Select(i => i.DisplayAmount)];

    /// <summary>
    /// Turns each grant into its amount, source and placement. A reward of another kind becomes -1,
    /// which matches no expected amount and so fails the comparison.
    /// </summary>
    private (int, ItemSourceType, string)[] Grants() =>
        [.. _rig.Rewards.Granted.Select(g => (g.Reward switch { SoftRewardData s => s.Value, BonusRewardData b => b.Amount, _ => -1 }, g.Source, g.Placement))];

    /// <summary>
    /// Single throws when no button, or more than one, has the name, so a tap cannot land on the
    /// wrong one.
    /// </summary>
    private static RectTransform Button(Component screen, string name) =>
        screen.GetComponentsInChildren<AnimatedButton>().Single(b => b.Name == name).GetComponent<RectTransform>()!;

    private T Showing<T>()
        where T : UIWindowBase
    {
        Assert.True(_rig.Provider.TryGetShowingWindow<T>(out var window));
        return window!;
    }
}
