/*
 * Checks that granting a reward changes the player's state, returns whether it was granted and
 * reports the right analytics. Most tests send a reward through rig.Rewards, which offers it to
 * its processors, and then read the rig's balance, stock, vehicles and recorded SDK calls. One
 * test builds its own chain to show that a processor which recognises a reward ends the search,
 * even when it cannot grant it.
 */
using Halvrick.Meta.Bonuses;
using Halvrick.Meta.Rewards;
using Publisher;

namespace Game.Tests.Meta.Rewards;

public sealed class RewardsTests
{
    /// <summary>
    /// With the bonus asked for, 100 and 50 are booked as one income of 150, not as two entries.
    /// The 0 in the entry is the balance before the grant.
    /// </summary>
    [Theory]
    [InlineData(false, 100)]
    [InlineData(true, 150)]
    public void Soft_currency_adds_its_value_and_its_bonus_only_when_asked_as_one_income(bool addBonus, int added)
    {
        using var rig = new MetaRig();

        Assert.True(rig.Rewards.Process(new SoftRewardData { Value = 100, BonusValue = 50, AddBonusValue = addBonus }, ItemSourceType.Ads, "ad_rewarded_bonus_bomb"));

        Assert.Equal(added, rig.Soft.Count);
        Assert.Equal([$"income {added} of 0 \"ad_rewarded_bonus_bomb\""], rig.Sdk.Soft);
    }

    /// <summary>
    /// The count of finished levels is the index into the amounts: 0 gives 10 and 2 gives 30. An
    /// index past the end, such as 7, stays on the last amount.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(2, 30)]
    [InlineData(7, 30)]
    public void Progress_dependent_soft_currency_takes_the_amount_of_the_finished_levels_and_repeats_the_last(int finished, int added)
    {
        using var rig = new MetaRig();
        rig.FinishLevels(finished);

        rig.Rewards.Process(new VariableSoftRewardData { Values = [10, 20, 30] }, ItemSourceType.Free, string.Empty);

        Assert.Equal(added, rig.Soft.Count);
    }

    [Fact]
    public void A_progress_dependent_reward_without_amounts_grants_nothing_and_says_so()
    {
        using var rig = new MetaRig();
        using var log = Engine.Core.Log.Capture();

        // An empty list has no last amount to repeat, so the reward is refused and an error is
        // logged instead of an exception being thrown.
        Assert.False(rig.Rewards.Process(new VariableSoftRewardData(), ItemSourceType.Free, string.Empty));

        Assert.Equal(0, rig.Soft.Count);
        Assert.True(log.Any(Engine.Core.LogLevel.Error));
    }

    [Fact]
    public void A_bonus_adds_its_amount_with_its_bonus_reports_the_amount_alone_and_is_applied_at_once_in_the_auto_mode()
    {
        using var rig = new MetaRig();
        rig.Remote["boosters_config"] = "{\"Mode\":2}";

        Assert.True(rig.Rewards.Process(new BonusRewardData { BonusType = BonusType.Bomb, Amount = 2, BonusValue = 1, AddBonusValue = true }, ItemSourceType.Ads, "ad_rewarded_bonus_bomb"));

        Assert.Equal(["Bomb"], rig.Bonuses.Spent);
        // The grant adds 2 and the bonus 1, and the auto mode spends one of the 3 at once, leaving
        // 2. Analytics below still reports the plain amount of 2.
        Assert.Equal(2, rig.Bonuses.Stock[0].Amount);
        Assert.Equal(1, rig.Bonuses.Saves);
        var item = Assert.Single(rig.Sdk.Items);
        Assert.Equal(("Bomb", 2, ItemSourceType.Ads), (item.ItemId, item.Amount, item.Source));
    }

    [Fact]
    public void A_bonus_of_a_kind_the_stock_lacks_is_taken_yet_reported_as_not_granted_without_analytics()
    {
        using var rig = new MetaRig();
        var later = new CountingProcessor();
        // The counting processor comes second, so it would be asked only if the bonus processor
        // let the reward through.
        var rewards = new RewardsProcessor([new BonusRewardProcessor(rig.Tracker, rig.Boosters, rig.Bonuses), later]);

        Assert.False(rewards.Process(new BonusRewardData { BonusType = BonusType.Scale, Amount = 1 }, ItemSourceType.Free, string.Empty));

        Assert.Equal(0, later.Asked);
        Assert.Empty(rig.Sdk.Items);
        Assert.Equal(0, rig.Bonuses.Saves);
    }

    [Fact]
    public void A_vehicle_is_owned_once_with_one_vehicle_event_and_an_unknown_vehicle_is_not_granted()
    {
        using var rig = new MetaRig();

        Assert.True(rig.Rewards.Process(new VehicleRewardData { VehicleId = "Rammer" }, ItemSourceType.HardCurrency, string.Empty));
        // A vehicle already owned still counts as granted but sends no second event, which is why
        // only one item is recorded.
        Assert.True(rig.Rewards.Process(new VehicleRewardData { VehicleId = "Rammer" }, ItemSourceType.HardCurrency, string.Empty));
        Assert.False(rig.Rewards.Process(new VehicleRewardData { VehicleId = "Hovercraft" }, ItemSourceType.HardCurrency, string.Empty));

        Assert.True(rig.Vehicles.IsVehicleOwned("Rammer"));
        Assert.Equal(["Rammer_1"], rig.Sdk.Items.Select(i => i.ItemId));
    }

    [Fact]
    public void An_array_grants_each_record_in_order_and_a_missing_record_is_taken_by_none()
    {
        using var rig = new MetaRig();

        Assert.True(rig.Rewards.Process([new SoftRewardData { Value = 5 }, new VehicleRewardData { VehicleId = "Rammer" }, new NoAdsRewardData()], ItemSourceType.HardCurrency, string.Empty));
        // The cast picks the overload for a single reward. No processor recognises a missing one,
        // so the answer is false.
        Assert.False(rig.Rewards.Process((IRewardData?)null, ItemSourceType.Free, string.Empty));

        Assert.Equal(5, rig.Soft.Count);
        Assert.True(rig.Vehicles.IsVehicleOwned("Rammer"));
        Assert.True(rig.Premium.IsPremium);
    }

    /// <summary>
    /// Grants whatever it receives, so a reward that wrongly reached it would turn the result into
    /// true as well as raise the count.
    /// </summary>
    private sealed class CountingProcessor : IRewardProcessor
    {
        public int Asked { get; private set; }

        public RewardResult TryProcessReward(IRewardData? rewardData, ItemSourceType source, string placement)
        {
            Asked++;
            return RewardResult.Granted;
        }
    }
}
