/*
 * Checks how remote booster settings are read and how advertised booster offers give their
 * placement and reward. The settings tests put JSON under boosters_config in the rig and then read
 * properties of rig.Boosters, which is when the text is parsed, so it must be in place before the
 * first good read. The offer test needs no rig, because its data objects answer from their own
 * members.
 */
using Halvrick.Meta.Ads;
using Halvrick.Meta.Bonuses;
using Halvrick.Meta.Boosters;
using Halvrick.Meta.Rewards;
using Halvrick.UI;

namespace Game.Tests.Meta.Boosters;

public sealed class BoostersTests
{
    /// <summary>
    /// Null leaves the key unset. Readable text that omits GiveFreeForcibly gives false, while
    /// empty or broken text gives true along with Old. Mode 9 matches no known mode and becomes
    /// Old, yet the 3 beside it is kept, so one bad member does not discard the rest.
    /// </summary>
    [Theory]
    [InlineData(null, BoostersMode.AutoApplyAll, 10, true)]
    [InlineData("{\"Mode\":1}", BoostersMode.ApplyManually, 0, false)]
    [InlineData("", BoostersMode.Old, 0, true)]
    [InlineData("{ broken", BoostersMode.Old, 0, true)]
    [InlineData("{\"Mode\":9,\"ShowEveryTriesNum\":3}", BoostersMode.Old, 3, false)]
    public void The_remote_booster_settings_keep_absent_members_at_their_new_values_and_fall_back_without_a_readable_text(
        string? text, BoostersMode mode, int everyTries, bool giveFree)
    {
        using var rig = new MetaRig();
        if (text is not null)
        {
            rig.Remote["boosters_config"] = text;
        }

        Assert.Equal((mode, everyTries, giveFree), (rig.Boosters.Mode, rig.Boosters.ShowEveryTriesNum, rig.Boosters.GiveFreeForcibly));
    }

    [Fact]
    public void A_parsed_setting_stays_for_the_run_while_a_broken_one_is_read_again_and_logged_each_time()
    {
        using var rig = new MetaRig();
        using var log = Engine.Core.Log.Capture();
        rig.Remote["boosters_config"] = "{ broken";
        _ = rig.Boosters.Mode;
        // The second read has to parse again and log again, since a failed parse is not kept.
        _ = rig.Boosters.Mode;
        Assert.Equal(2, log.Entries.Count(e => e.Level == Engine.Core.LogLevel.Exception));

        rig.Remote["boosters_config"] = "{\"Mode\":1}";
        _ = rig.Boosters.Mode;
        rig.Remote["boosters_config"] = "{\"Mode\":2}";

        // Mode 1 was parsed first and is kept, so the later text with mode 2 has no effect.
        Assert.Equal(BoostersMode.ApplyManually, rig.Boosters.Mode);
    }

    [Fact]
    public void An_advertisement_offer_takes_the_placement_of_its_bonus_and_its_own_for_coins()
    {
        var bomb = new AdBoosterOfferData { OwnPlacement = EAdPlacement.RewardedBonus, Content = new BonusOfferData { BonusId = "Bomb", BonusType = BonusType.Bomb, AdPlacement = EAdPlacement.RewardedBonusBomb, Amount = 2 } };
        var coins = new AdBoosterOfferData { OwnPlacement = EAdPlacement.RewardedMultiply, Content = new SoftOfferData { Amount = 100 } };

        Assert.Equal((EAdPlacement.RewardedBonusBomb, "ad_rewarded_bonus_bomb"), (bomb.Placement, AdsService.PlacementText(bomb.Placement)));
        Assert.Equal(EAdPlacement.RewardedMultiply, coins.Placement);
        Assert.Equal(("SoftCurrency", 100), (coins.Content.ContentType, coins.Content.Amount));
        Assert.Equal(100, Assert.IsType<SoftRewardData>(coins.Content.RewardData).Value);
        var reward = Assert.IsType<BonusRewardData>(bomb.Content.RewardData);
        Assert.Equal((BonusType.Bomb, 2, false), (reward.BonusType, reward.Amount, reward.AddBonusValue));
        // Reading RewardData builds a new object, so changing one reward cannot alter the next.
        Assert.NotSame(bomb.Content.RewardData, bomb.Content.RewardData);
        Assert.Equal(EAdPlacement.None, new BonusOfferData { AdPlacement = EAdPlacement.RewardedBonusBomb }.Placement);
    }
}
