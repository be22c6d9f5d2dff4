/*
 * Checks what a player earns for destroying a monster: the amount accrued during a race, when it
 * reaches the balance, and the top-up and bonus at the level's end. Rewards are worked out either
 * from a price per voxel plus a run reward, or, in percent mode, as shares of the level's reward
 * points. Tests that change the reward config build the rig with load: false, set the config and
 * only then call Load. After that they collapse parts of 100 voxels and compare the accrued
 * totals, the booked income and the RewardData that PressNext returns.
 */
using Game.Tests.Levels.Flow;
using Halvrick.Core.Levels;
using Halvrick.UI;

namespace Game.Tests.Levels.Handlers;

public sealed class LevelRewardTests
{
    /// <summary>
    /// The first part gives 100 x 0.5 + 3 = 53, the second only 50, as the run reward comes once a
    /// race. Until the fail screen closes just the display balance moves; closing it books 103 and
    /// clears the race reward, while the level's total stays.
    /// </summary>
    [Fact]
    public void Destroyed_voxels_accrue_on_screen_only_and_the_race_s_reward_is_paid_at_the_restart_under_the_level_reward()
    {
        // 0.5 a voxel, 3 for the first destruction of a race; 100 voxels a part.
        using var rig = new FlowRig(goalPercent: 100f);
        var balance = rig.Balance.Count;
        rig.Tap();

        rig.CollapsePart(0);
        Assert.Equal((53, 53), (rig.ProgressData.TotalReward, rig.ProgressData.RaceReward));
        Assert.Equal((balance, balance + 53), (rig.Balance.Count, rig.Balance.DisplayCount));
        rig.CollapsePart(1);
        Assert.Equal((103, 103), (rig.ProgressData.TotalReward, rig.ProgressData.RaceReward));

        rig.DestroyVehicle();
        rig.Step();

        // Lost while the race is over: counted at the first change of the next race.
        rig.CollapsePart(2);
        Assert.Equal(103, rig.ProgressData.TotalReward);
        rig.CloseRaceScreen<RaceFailScreenUIWindow>();

        Assert.Equal(balance + 103, rig.Balance.Count);
        Assert.Equal(["income 103 of " + balance + " \"level_reward\""], rig.Levels.Race.SoftCurrencyAnalytics.Booked);
        Assert.Equal((103, 0), (rig.ProgressData.TotalReward, rig.ProgressData.RaceReward));
    }

    /// <summary>
    /// The run reward hangs on the first destruction, not on the launch, so an idle race books no
    /// income at all, not even a zero entry.
    /// </summary>
    [Fact]
    public void A_race_that_destroys_nothing_earns_nothing()
    {
        using var rig = new FlowRig(goalPercent: 100f);
        rig.Tap();
        rig.DestroyVehicle();
        rig.Step();
        rig.CloseRaceScreen<RaceFailScreenUIWindow>();

        Assert.Equal(0, rig.ProgressData.TotalReward);
        Assert.Empty(rig.Levels.Race.SoftCurrencyAnalytics.Booked);
    }

    /// <summary>
    /// Unlike a race that already destroyed something, this one still has its run reward open when
    /// the part falls, so 3 arrives after its end.
    /// </summary>
    [Fact]
    public void Voxels_lost_between_races_count_at_the_first_change_of_the_next_race()
    {
        using var rig = new FlowRig(goalPercent: 100f);
        rig.Tap();
        rig.DestroyVehicle();
        rig.Step();

        // The race is over: the change brings the race's run reward, its voxels wait.
        rig.CollapsePart(0);
        Assert.Equal(3, rig.ProgressData.TotalReward);
        rig.CloseRaceScreen<RaceFailScreenUIWindow>();

        rig.Tap();
        rig.CollapsePart(1);
        // Two run rewards, one for each race, plus the 100 voxels that waited and the 100 just
        // lost at 0.5 each: 106.
        Assert.Equal(3 + 3 + (200 / 2), rig.ProgressData.TotalReward);
    }

    /// <summary>
    /// 100 voxels at 0.025 make 2.5, which goes to the even 2; at 0.035 they make 3.5, which goes
    /// to 4. The run reward is set to 0 so that only the voxel part shows.
    /// </summary>
    [Theory]
    [InlineData(0.025f, 2)]
    [InlineData(0.035f, 4)]
    public void A_voxel_reward_is_rounded_half_to_even(float perVoxel, int expected)
    {
        using var rig = new FlowRig(goalPercent: 100f, load: false);
        (rig.Levels.Race.RewardConfig.RewardPerDestroyePerVoxel, rig.Levels.Race.RewardConfig.RunReward) = (perVoxel, 0);
        rig.Load();
        rig.Tap();

        rig.CollapsePart(0);

        Assert.Equal(expected, rig.ProgressData.TotalReward);
    }

    [Fact]
    public void The_completion_pays_the_last_race_and_tops_the_level_up_to_its_points_and_the_reward_shows_the_bonus()
    {
        using var rig = new FlowRig(goalPercent: 50f, rewardPoints: 500, load: false);
        (rig.Levels.Race.RewardConfig.RewardPerDestroyePerVoxel, rig.Levels.Race.RewardConfig.RunReward) = (0.5f, 0);
        rig.Load();
        var balance = rig.Balance.Count;
        rig.Tap();

        rig.CollapsePart(0);
        rig.CollapsePart(1);
        Assert.True(rig.StepUntil(() => rig.Journal.Contains("A level complete"), 12));

        // Two bookings in order: 2 x 50 = 100 for the race, then 500 - 100 = 400 to reach the
        // level's points. The second starts from the balance the first left.
        Assert.Equal(["income 100 of " + balance + " \"level_reward\"", "income 400 of " + (balance + 100) + " \"level_reward\""], rig.Levels.Race.SoftCurrencyAnalytics.Booked);
        Assert.Equal((balance + 500, balance + 500), (rig.Balance.Count, rig.Balance.DisplayCount));
        // The bonus shown is the accrued 100 times the multiplier 2, not the 400 that was topped
        // up.
        Assert.Equal(new RewardData(100, 2f, 200), rig.PressNext());
    }

    [Fact]
    public void In_percent_mode_the_points_pay_by_the_voxel_and_the_level_end_shows_the_rest_as_the_bonus()
    {
        // 10 points over a monster of 300 voxels, a tenth of them for the first destruction.
        using var rig = new FlowRig(goalPercent: 30f, rewardPoints: 10, load: false);
        var config = rig.Levels.Race.RewardConfig;
        (config.IsPercentMode, config.RunRewardPercent) = (true, 0.1f);
        rig.Load();
        var balance = rig.Balance.Count;
        rig.Tap();

        // One part is a third of the health, past the goal of 30 percent, so this alone completes
        // the level. It pays 10 x 0.1 = 1 for the run and 10 x 100 / 300 = 3.33, rounded to 3, for
        // the voxels.
        rig.CollapsePart(0);
        Assert.Equal(1 + 3, rig.ProgressData.TotalReward);
        Assert.True(rig.StepUntil(() => rig.Journal.Contains("A level complete"), 12));

        Assert.Equal(new RewardData(4, 1f, 6), rig.PressNext());
        Assert.Equal(["income 4 of " + balance + " \"level_reward\"", "income 6 of " + (balance + 4) + " \"level_reward\""], rig.Levels.Race.SoftCurrencyAnalytics.Booked);
    }

    /// <summary>
    /// Mode, level points, factor, expected reward. The factor is the bonus multiplier outside
    /// percent mode and the run's share of the points within it. Outside it the 500 points do not
    /// enter the result: 3 x 1.5 = 4.5 gives 4 and 3 x 2.5 = 7.5 gives 8.
    /// </summary>
    public static TheoryData<bool, int, float, RewardData> LevelEndRewards() => new()
    {
        // Outside percent mode: 3 for the race, nothing by the voxel; the bonus is the multiple, halves to even.
        { false, 500, 1.5f, new RewardData(3, 1.5f, 4) },
        { false, 500, 2.5f, new RewardData(3, 2.5f, 8) },
        { false, 500, 0.5f, new RewardData(3, 0.5f, 2) },

        // Percent mode, two parts of 100 voxels out of 300 gone: the run reward is cut toward zero
        // (1.9 and 1.5 give 1), each part pays its share of the points rounded (3.33 gives 3), the bonus is the rest.
        { true, 10, 0.19f, new RewardData(1 + 3 + 3, 1f, 3) },
        { true, 15, 0.1f, new RewardData(1 + 5 + 5, 1f, 4) },

        // Accrued past the points: no bonus below nothing.
        { true, 10, 0.9f, new RewardData(9 + 3 + 3, 1f, 0) },
    };

    [Theory]
    [MemberData(nameof(LevelEndRewards))]
    public void The_level_end_reward_follows_its_formula_and_its_rounding_in_both_modes(bool percentMode, int points, float factor, RewardData expected)
    {
        using var rig = new FlowRig(goalPercent: 50f, rewardPoints: points, load: false);
        var config = rig.Levels.Race.RewardConfig;
        if (percentMode)
        {
            (config.IsPercentMode, config.RunRewardPercent) = (true, factor);
        }
        else
        {
            (config.RewardPerDestroyePerVoxel, config.RunReward, config.BonusRewardMultiplier) = (0f, 3, factor);
        }

        // The level loads only now, with the mode and factors already in place.
        rig.Load();
        rig.Tap();
        rig.CollapsePart(0);
        rig.CollapsePart(1);
        Assert.True(rig.StepUntil(() => rig.Journal.Contains("A level complete"), 12));

        Assert.Equal(expected, rig.PressNext());
    }

    [Fact]
    public void A_level_without_reward_points_tops_up_nothing_and_still_ends()
    {
        using var rig = new FlowRig(goalPercent: 50f, withRewardPoints: false);
        rig.Tap();
        rig.CollapsePart(0);
        rig.CollapsePart(1);

        Assert.True(rig.StepUntil(() => rig.Journal.Contains("A level complete"), 12));
        // The one booking is the race's own reward; a missing points entry adds no second one and
        // does not hold up the end screen.
        Assert.Single(rig.Levels.Race.SoftCurrencyAnalytics.Booked);
        Assert.True(rig.IsShowing<BoostersLevelEndScreenUIWindow>());
    }

    [Fact]
    public void In_percent_mode_a_monster_without_voxels_pays_nothing_by_the_voxel_and_its_level_still_pays_its_points()
    {
        using var log = Engine.Core.Log.Capture();
        using var rig = new FlowRig(goalPercent: 50f, rewardPoints: 10, load: false);
        // Put under the level's monster key before Load, with a record of zero voxels in both
        // parts.
        rig.Levels.Monsters.Add("monsters/l1", FakeMonsterTemplates.Monster("empty", 2, (_, part) => part.VoxelsContainer.Asset = new Engine.Content.TextAsset("empty", FakeMonsterTemplates.Record(0))));
        rig.Levels.Race.RewardConfig.IsPercentMode = true;
        rig.Load();

        Assert.Contains(log.Entries, e => e.Message.Contains("counts no voxels", StringComparison.Ordinal));
        // No part is collapsed here: the empty monster completes the level by itself, so nothing
        // accrues and all 10 points appear as the bonus.
        Assert.True(rig.StepUntil(() => rig.Journal.Contains("A level complete"), 12));
        Assert.Equal(new RewardData(0, 1f, 10), rig.PressNext());
    }
}
