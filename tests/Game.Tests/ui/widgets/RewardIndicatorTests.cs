/*
 * Checks the labels that reward indicators fill in for coin and bonus rewards. The constructor
 * installs player records kept in memory and the English texts into a private world, because
 * amounts can depend on the finished level count and the extra's label is localized. Soft and
 * Bonus build an indicator with two text labels. Tests then ask IsApplicableTo, call Initialize
 * and read the labels back.
 */
using Engine.Core;
using Engine.Storage;
using Engine.UI;
using Halvrick.Meta.Bonuses;
using Halvrick.Meta.Rewards;
using Halvrick.PlayerDataSystem;
using Halvrick.UI;

namespace Game.Tests.UI.Widgets;

public sealed class RewardIndicatorTests : IDisposable
{
    private readonly World _world = new();
    private readonly LevelsPlayerData _levels;

    public RewardIndicatorTests()
    {
        var records = PlayerDataProvider.Install(_world, new InMemoryPreferenceStore(), [typeof(LevelsPlayerData)]);
        _levels = records.GetPlayerDataByType<LevelsPlayerData>();
        var texts = new Publisher.LocalLocalization(Path.Combine(AppContext.BaseDirectory, "content", "texts"), store: null, Publisher.SdkLanguage.English);
        Halvrick.Localization.LocalizationModule.Install(_world, texts);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The variable cases pick an amount by the number of finished levels: 0 takes the first entry,
    /// 50, while 5 runs past the three entries and stays on the last, 200. An empty list yields 0
    /// instead of an index error.
    /// </summary>
    public static TheoryData<string, IRewardData, int, string, bool> SoftCases => new()
    {
        { "plain coins", new SoftRewardData { Value = 100 }, 0, "100", false },
        { "coins with a free extra", new SoftRewardData { Value = 100, BonusValue = 25 }, 0, "100", true },
        { "by progress, before the first level", new VariableSoftRewardData { Values = [50, 100, 200] }, 0, "50", false },
        { "by progress, past the last amount", new VariableSoftRewardData { Values = [50, 100, 200] }, 5, "200", false },
        { "by progress, without amounts", new VariableSoftRewardData { Values = [] }, 3, "0", false },
    };

    [Theory]
    [MemberData(nameof(SoftCases))]
    public void The_coin_indicator_shows_the_amount_and_a_free_label_only_for_an_extra(string reward, IRewardData data, int finishedLevels, string count, bool freeShown)
    {
        // The level count has to be raised before Initialize, which picks the amount from it.
        for (var i = 0; i < finishedLevels; i++)
        {
            _levels.IncreaseFinishedLevelsCount();
        }

        var indicator = Soft();
        Assert.True(indicator.IsApplicableTo(data));
        indicator.Initialize(data);
        Assert.Equal(count, indicator.CountLabel!.Value);
        // The case name is passed as the failure message, since a bare boolean comparison would
        // not tell which reward went wrong.
        Assert.True(freeShown == indicator.BonusCountLabel!.Enabled, reward);
    }

    [Fact]
    public void The_free_label_carries_the_extra_and_a_summing_indicator_adds_it()
    {
        var soft = Soft();
        soft.SumBonusReward = true;
        // The trailing space belongs to the format and separates the number from the localized
        // word, giving "+25 free".
        soft.BonusFormat = "+{0} ";
        soft.Initialize(new SoftRewardData { Value = 100, BonusValue = 25 });
        // With summing on, the main label shows 100 + 25 = 125, and the extra is still shown on
        // its own label.
        Assert.Equal("125", soft.CountLabel!.Value);
        Assert.Equal("+25 free", soft.BonusCountLabel!.Value);

        var bonus = Bonus(BonusType.Bomb);
        bonus.Initialize(new BonusRewardData { BonusType = BonusType.Bomb, Amount = 2, BonusValue = 1 });
        // Summing is left off here, so the amount stays 2 and the extra of 1 appears only on the
        // free label.
        Assert.Equal("2", bonus.CountLabel!.Value);
        Assert.Equal("1 free", bonus.BonusCountLabel!.Value);
        Assert.True(bonus.BonusCountLabel.Enabled);
    }

    [Fact]
    public void Each_indicator_takes_only_its_own_kind_and_leaves_its_labels_for_another()
    {
        var soft = Soft();
        var bomb = Bonus(BonusType.Bomb);
        var bombReward = new BonusRewardData { BonusType = BonusType.Bomb, Amount = 3 };
        var shield = new BonusRewardData { BonusType = BonusType.Shield, Amount = 1 };

        Assert.False(soft.IsApplicableTo(bombReward));
        Assert.False(bomb.IsApplicableTo(shield));
        Assert.False(bomb.IsApplicableTo(new SoftRewardData { Value = 5 }));
        Assert.True(bomb.IsApplicableTo(bombReward));

        soft.CountLabel!.Value = "kept";
        // Initialize with a foreign reward must return without writing, because another indicator
        // may share these labels.
        soft.Initialize(bombReward);
        Assert.Equal("kept", soft.CountLabel.Value);
    }

    private SoftRewardIndicator Soft()
    {
        var root = new GameObject("Soft", world: _world);
        var indicator = root.AddComponent<SoftRewardIndicator>();
        indicator.CountLabel = new GameObject("Count", root.Transform).AddComponent<Text>();
        indicator.BonusCountLabel = new GameObject("Free", root.Transform).AddComponent<Text>();
        return indicator;
    }

    private BonusRewardIndicator Bonus(BonusType type)
    {
        var root = new GameObject("Bonus", world: _world);
        var indicator = root.AddComponent<BonusRewardIndicator>();
        indicator.BonusType = type;
        indicator.CountLabel = new GameObject("Count", root.Transform).AddComponent<Text>();
        indicator.BonusCountLabel = new GameObject("Free", root.Transform).AddComponent<Text>();
        return indicator;
    }
}
