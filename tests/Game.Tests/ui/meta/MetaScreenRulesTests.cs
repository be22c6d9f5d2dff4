/*
 * Tests the decisions behind the meta screens as plain functions, with tables of inputs and
 * expected results and no screen built. They cover which popup the start screen opens, how an
 * offer's time and discount are written, how the rewarded settings, amount and quota work, and how
 * the version is put together. The quota test alone needs stored records, which it installs
 * through a rig and then compares as saved text.
 */
using Engine.Core;
using Game.Tests.Foundation.Records;
using Halvrick.PlayerDataSystem;
using Halvrick.UI;

namespace Game.Tests.UI.Meta;

/// <summary>The rules the start, offer, rewarded and settings screens decide by, apart from the screens.</summary>
public sealed class MetaScreenRulesTests
{
    /// <summary>
    /// Each pair is an offer's id and whether it is due; the names ending in Due carry true. The
    /// ids matter, because the highest offer in the popup table is matched against them.
    /// </summary>
    private static readonly (string, bool) NoAds = ("NoAds", false);
    private static readonly (string, bool) NoAdsDue = ("NoAds", true);
    private static readonly (string, bool) Tank = ("Tank", false);
    private static readonly (string, bool) TankDue = ("Tank", true);
    private static readonly (string, bool) Soft = ("CoinsPile", false);
    private static readonly (string, bool) SoftDue = ("CoinsPile", true);

    /// <summary>
    /// The rows follow an order of precedence. Skipping wins over everything; then a due highest
    /// offer decides alone, even if it matches no button and so opens nothing. Otherwise the first
    /// due offer in the order no-ads, tank, soft is taken, and the boss popup comes only when none
    /// of them is due.
    /// </summary>
    public static TheoryData<string, bool, string?, bool, (string, bool), (string, bool), (string, bool), bool, StartScreenPopup> Popups() => new()
    {
        { "nothing active, nothing due", false, null, false, NoAds, Tank, Soft, false, StartScreenPopup.None },
        { "only the boss popup is due", false, null, false, NoAds, Tank, Soft, true, StartScreenPopup.Boss },
        { "back from an offer window", true, "CoinsPile", true, NoAdsDue, Tank, SoftDue, true, StartScreenPopup.None },
        { "the highest is the soft offer while no-ads is due too", false, "CoinsPile", true, NoAdsDue, Tank, SoftDue, true, StartScreenPopup.Soft },
        { "the highest is the vehicle offer", false, "Tank", true, NoAdsDue, TankDue, Soft, false, StartScreenPopup.Tank },
        { "the highest is due but on no button: nothing at all", false, "Other", true, NoAdsDue, TankDue, SoftDue, true, StartScreenPopup.None },
        { "the highest is not due: the first due in button order", false, "CoinsPile", false, NoAds, TankDue, Soft, true, StartScreenPopup.Tank },
        { "the highest is not due, nor any other: the boss", false, "CoinsPile", false, NoAds, Tank, Soft, true, StartScreenPopup.Boss },
        { "no-ads comes first among the due", false, null, false, NoAdsDue, TankDue, SoftDue, true, StartScreenPopup.NoAds },
    };

    [Theory]
    [MemberData(nameof(Popups))]
    public void The_start_screen_opens_at_most_one_popup(
        string situation, bool skip, string? highest, bool highestDue, (string, bool) noAds, (string, bool) tank, (string, bool) soft, bool bossDue, StartScreenPopup expected)
    {
        // The comparison goes through Assert.True so that a failure prints the situation's
        // description.
        Assert.True(expected == StartScreenPopups.Choose(skip, highest, highestDue, noAds, tank, soft, bossDue), situation);
    }

    /// <summary>
    /// A part of a second counts as a whole one, so 1799.01 becomes 1800 and reads 00:30:00, and
    /// zero appears only when the time is really up. Negative time is held at zero. 90000 seconds
    /// are 25 hours, and the full day is dropped, which leaves 01:00:00.
    /// </summary>
    [Theory]
    [InlineData(3661f, "01:01:01")]
    [InlineData(0.2f, "00:00:01")]
    [InlineData(0f, "00:00:00")]
    [InlineData(-40f, "00:00:00")]
    [InlineData(90000f, "01:00:00")]
    [InlineData(1799.01f, "00:30:00")]
    public void The_countdown_rounds_the_time_left_up_and_shows_no_days(float secondsLeft, string shown) =>
        Assert.Equal(shown, OfferTexts.Countdown(OfferTexts.SecondsLeft(secondsLeft)));

    /// <summary>
    /// The row for 0.125 is the telling one: 12.5 goes to the even 12, where rounding halves up
    /// would give 13. 37.5 goes to 38 under either rule. The sign comes from the format and not
    /// from the number, so a zero discount still reads -0%.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "-{0}%", "-50%")]
    [InlineData(0.125f, "-{0}%", "-12%")]
    [InlineData(0.155f, "-{0}%", "-16%")]
    [InlineData(0.3f, "-{0}%", "-30%")]
    [InlineData(0.375f, "{0}%", "38%")]
    [InlineData(0f, "-{0}%", "-0%")]
    public void A_discount_is_a_whole_percent_with_halves_to_the_even_neighbour(float discount, string format, string shown) =>
        Assert.Equal(shown, OfferTexts.Discount(discount, format));

    /// <summary>
    /// Null and empty text give the defaults 2, 3 and 100 silently, while text of the wrong shape
    /// gives them with a warning. An object is taken as it is: fields it leaves out become 0 and
    /// not the default, so an amount alone leaves both counts at 0.
    /// </summary>
    [Theory]
    [InlineData(null, 2, 3, 100, false)]
    [InlineData("", 2, 3, 100, false)]
    [InlineData("""{"countPerTry":1,"countPerLevel":5,"amount":250}""", 1, 5, 250, false)]
    [InlineData("""{"amount":40}""", 0, 0, 40, false)]
    [InlineData("[2,3,100]", 2, 3, 100, true)]
    [InlineData("\"2\"", 2, 3, 100, true)]
    [InlineData("{\"countPerTry\":", 2, 3, 100, true)]
    [InlineData("""{"countPerTry":"two"}""", 2, 3, 100, true)]
    public void The_rewarded_settings_are_read_by_name_and_anything_but_an_object_counts_as_the_defaults(string? text, int perTry, int perLevel, int amount, bool logged)
    {
        using var log = Log.Capture();
        var config = RewardedMoney.ParseConfig(text);
        Assert.Equal((perTry, perLevel, amount), (config.countPerTry, config.countPerLevel, config.amount));
        Assert.Equal(logged, log.Any(LogLevel.Warning));
    }

    /// <summary>
    /// The expected amounts are 30 percent of the step cut to a whole number and then multiplied by
    /// ten: 125 gives 37.5, then 37, then 370. A step of 3 gives 0.9 and so nothing.
    /// </summary>
    [Theory]
    [InlineData(125, 370)]
    [InlineData(99, 290)]
    [InlineData(9, 20)]
    [InlineData(3, 0)]
    [InlineData(1000, 3000)]
    public void The_dynamic_amount_is_30_percent_of_the_cheapest_step_down_to_tens(int step, int amount) =>
        Assert.Equal(amount, RewardedMoney.Amount(step));

    [Fact]
    public void The_rewarded_quota_counts_per_try_and_per_level_in_the_stored_record_and_survives_a_new_screen()
    {
        using var rig = new RecordsRig();
        rig.Install(typeof(LevelsPlayerData), typeof(MainScreenRewardedPlayerData));
        var levels = LevelsPlayerData.Get();
        var record = MainScreenRewardedPlayerData.Get();
        // No text means the default limits, two grants per try and three per level, and the counts
        // below are built on these numbers.
        var config = RewardedMoney.ParseConfig(null);

        // Two in the first try; a new screen in the same try (a new reset) gives none back.
        levels.IncreaseTotalTriesCount();
        for (var i = 0; i < 2; i++)
        {
            // The reset runs before each check, as it would on opening a screen. Within the same
            // try and level it must leave the counts alone, or the quota could be refilled by
            // reopening the screen.
            RewardedMoney.ResetQuota(record, levels);
            Assert.True(RewardedMoney.IsWithinQuota(config, record));
            record.CountGrant();
        }

        RewardedMoney.ResetQuota(record, levels);
        Assert.False(RewardedMoney.IsWithinQuota(config, record));
        Assert.Equal("""{"Level":0,"CountPerTry":2,"CountPerLevel":2,"TryCount":1}""", rig.Stored<MainScreenRewardedPlayerData>());

        // The next try: one more, then the level's three are used up, whatever the try.
        levels.IncreaseTotalTriesCount();
        // The try number has moved from 1 to 2, so this reset clears the count per try but keeps
        // the two grants already counted for the level.
        RewardedMoney.ResetQuota(record, levels);
        Assert.True(RewardedMoney.IsWithinQuota(config, record));
        record.CountGrant();
        levels.IncreaseTotalTriesCount();
        RewardedMoney.ResetQuota(record, levels);
        Assert.False(RewardedMoney.IsWithinQuota(config, record));
        // The count per try is 0 here and the grant is still refused, so it is the level's limit
        // of three that refuses it.
        Assert.Equal("""{"Level":0,"CountPerTry":0,"CountPerLevel":3,"TryCount":3}""", rig.Stored<MainScreenRewardedPlayerData>());

        // A finished level starts both again.
        levels.IncreaseFinishedLevelsCount();
        RewardedMoney.ResetQuota(record, levels);
        Assert.True(RewardedMoney.IsWithinQuota(config, record));
        // TryCount is still 3, so it was the change of level and not a new try that cleared both
        // counts.
        Assert.Equal("""{"Level":1,"CountPerTry":0,"CountPerLevel":0,"TryCount":3}""", rig.Stored<MainScreenRewardedPlayerData>());
    }

    /// <summary>
    /// A null or empty publisher's version falls back to the game's own, and without a build number
    /// the brackets are left out too.
    /// </summary>
    [Theory]
    [InlineData("1.4.2", "1.0.0", "311", "v1.4.2 (311)")]
    [InlineData("1.4.2", "1.0.0", null, "v1.4.2")]
    [InlineData("", "1.0.3", null, "v1.0.3")]
    [InlineData(null, "1.0.3", "7", "v1.0.3 (7)")]
    public void The_settings_show_the_publishers_version_or_the_games_own_with_the_build_number(string? sdk, string own, string? build, string shown) =>
        Assert.Equal(shown, SettingsScreenUIWindow.VersionText(sdk, own, build));
}
