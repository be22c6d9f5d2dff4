/*
 * Checks how the soft currency record changes its balance and what follows from a change: events,
 * saving, analytics and refusals. Load seeds the store, installs the registry and hands the record
 * a fake analytics; Listen then collects the events as text in the order they are raised. The big
 * theory picks an operation by name from Operations and compares the results with one row. The
 * remaining tests cover the order of events and saving, the separate display count, a negative
 * stored balance, failing listeners, and injection through the container.
 */
using Autofac;
using Engine.Core;
using Engine.Di;
using Halvrick.PlayerDataSystem;

namespace Game.Tests.Foundation.Records;

public sealed class SoftCurrencyTests : IDisposable
{
    /// <summary>
    /// The theory rows name these keys, as attribute arguments cannot hold delegates. Void
    /// operations go through Run and so report true even when the record refuses them; only the
    /// Spend entries return the record's own answer.
    /// </summary>
    private static readonly Dictionary<string, Func<PlayerSoftCurrencyData, bool>> Operations = new()
    {
        ["Add 0"] = r => Run(() => r.Add(0, placement: "level_reward")),
        ["Add 25 silently"] = r => Run(() => r.Add(25, silent: true, placement: "level_reward")),
        ["Add 25 unsaved"] = r => Run(() => r.Add(25, autoSave: false, placement: "ad_rewarded_garage_money")),
        ["Add 10"] = r => Run(() => r.Add(10, placement: "level_reward")),
        ["Add -5"] = r => Run(() => r.Add(-5, placement: "level_reward")),
        ["Spend 100"] = r => r.TrySpend(100, placement: "buy_vehicle_jeep"),
        ["Spend 101"] = r => r.TrySpend(101, placement: "buy_vehicle_jeep"),
        ["Spend 0"] = r => r.TrySpend(0, placement: "bonus_Bomb"),
        ["Spend -5"] = r => r.TrySpend(-5, placement: "bonus_Bomb"),
        ["Spend 30 silently unsaved"] = r => r.TrySpend(30, autoSave: false, silent: true, placement: "upgrade_Mass"),
        ["Set 40"] = r => Run(() => r.Set(40, placement: "cheats")),
        ["Set 100"] = r => Run(() => r.Set(100, placement: "cheats")),
        ["Set -1"] = r => Run(() => r.Set(-1, placement: "cheats")),
        ["Change -30"] = r => Run(() => r.Change(-30)),
        ["Change -150"] = r => Run(() => r.Change(-150)),
    };

    private readonly RecordsRig _rig = new();
    /// <summary>
    /// Its Booked list grows over a test. xUnit builds a new instance of this class for each test
    /// case, so the list starts empty each time.
    /// </summary>
    private readonly FakeSoftCurrencyAnalytics _analytics = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The silent flag drops the events but still books and saves, and autoSave false drops only
    /// the save. Set books the difference, so 100 set to 40 is an outcome of 60, while Change books
    /// nothing. A balance that would overflow stops at int.MaxValue: 2147483643 plus 10 gives
    /// 2147483647 and books only the 4 that fitted. A refusal changes, raises and saves nothing.
    /// Too little money for Spend 101 is an ordinary false, without an error in the log.
    /// </summary>
    [Theory]
    //          start balance, operation, its result, balance after, events raised, analytics booked, saved, refused with an error
    [InlineData(100, "Add 0", true, 100, "display 100|count 100", "", true, false)]
    [InlineData(100, "Add 25 silently", true, 125, "", "income 25 of 100 \"level_reward\"", true, false)]
    [InlineData(100, "Add 25 unsaved", true, 125, "display 125|count 125", "income 25 of 100 \"ad_rewarded_garage_money\"", false, false)]
    [InlineData(100, "Add -5", true, 100, "", "", false, true)]
    [InlineData(100, "Spend 100", true, 0, "display 0|count 0", "outcome 100 of 100 \"buy_vehicle_jeep\"", true, false)]
    [InlineData(100, "Spend 101", false, 100, "", "", false, false)]
    [InlineData(100, "Spend 0", true, 100, "display 100|count 100", "", true, false)]
    [InlineData(100, "Spend -5", false, 100, "", "", false, true)]
    [InlineData(100, "Spend 30 silently unsaved", true, 70, "", "outcome 30 of 100 \"upgrade_Mass\"", false, false)]
    [InlineData(100, "Set 40", true, 40, "display 40|count 40", "outcome 60 of 100 \"cheats\"", true, false)]
    [InlineData(40, "Set 100", true, 100, "display 100|count 100", "income 60 of 40 \"cheats\"", true, false)]
    [InlineData(40, "Set 40", true, 40, "display 40|count 40", "", true, false)]
    [InlineData(40, "Set -1", true, 40, "", "", false, true)]
    [InlineData(100, "Change -30", true, 70, "display 70|count 70", "", true, false)]
    [InlineData(100, "Change -150", true, 100, "", "", false, true)]
    [InlineData(int.MaxValue - 4, "Add 10", true, int.MaxValue, "display 2147483647|count 2147483647", "income 4 of 2147483643 \"level_reward\"", true, false)]
    public void Each_change_is_applied_raised_saved_and_booked_as_asked(
        int start, string operation, bool result, int balance, string events, string booked, bool saved, bool refused)
    {
        var record = Load(start);
        var raised = Listen(record);
        // Load has already written the seed text, so the count is taken after it; otherwise each
        // row would look saved.
        var writes = _rig.Store.WriteCount;

        using var log = Log.Capture();
        Assert.Equal(result, Operations[operation](record));

        Assert.Equal((balance, balance), (record.Count, record.DisplayCount));
        Assert.Equal(events, string.Join('|', raised));
        Assert.Equal(booked, string.Join('|', _analytics.Booked));
        Assert.Equal(saved, _rig.Store.WriteCount > writes);
        // An unsaved change leaves the seed text in the store although the record already holds
        // the new balance: 125 in memory against 100 stored for an unsaved Add 25.
        Assert.Equal(saved ? $$"""{"Count":{{balance}}}""" : $$"""{"Count":{{start}}}""", _rig.Stored<PlayerSoftCurrencyData>());
        Assert.Equal(refused, log.Contains(LogLevel.Error, "refused"));
        Assert.False(log.Any(LogLevel.Exception));
    }

    [Fact]
    public void The_display_count_is_told_before_the_save_and_the_balance_after_it()
    {
        var record = Load(100);
        var seen = new List<string?>();
        // Each handler notes what the store holds at the moment it is called, which makes the
        // position of the save between the two events visible.
        record.DisplayCountChanged += _ => seen.Add(_rig.Stored<PlayerSoftCurrencyData>());
        record.CountChanged += count => seen.Add($"{count}: {_rig.Stored<PlayerSoftCurrencyData>()} {record.Count}");

        record.Add(5);

        // The first handler still sees the old 100; the second sees 105 both in the store and in
        // the record, so a CountChanged listener may rely on the balance being saved.
        Assert.Equal(["""{"Count":100}""", """105: {"Count":105} 105"""], seen);
    }

    [Fact]
    public void The_display_count_starts_at_the_loaded_balance_lags_when_told_and_catches_up_with_every_change()
    {
        var record = Load(300);
        Assert.Equal(300, record.DisplayCount);
        var raised = Listen(record);

        record.SetDisplayCount(310, silent: true);
        record.SetDisplayCount(320);
        Assert.Equal(320, record.DisplayCount);
        Assert.Equal(300, record.Count);

        // The second reset finds the display count already at 300 and still raises the event,
        // hence two entries of 300 in the list below.
        record.ResetDisplayCount();
        record.ResetDisplayCount();
        Assert.Equal(300, record.DisplayCount);

        // The display count is 400 when 1 is added to 300. It jumps to the real balance of 301
        // instead of moving on to 401, and the silent add raises nothing.
        record.SetDisplayCount(400, silent: true);
        record.Add(1, silent: true);
        Assert.Equal(301, record.DisplayCount);

        Assert.Equal(["display 320", "display 300", "display 300"], raised);
    }

    [Fact]
    public void A_stored_balance_below_zero_is_logged_and_read_as_zero_and_the_other_records_load_as_stored()
    {
        _rig.Store.SetString("PlayerData_PlayerSoftCurrencyData", """{"Count":-50}""");
        _rig.Store.SetString("PlayerData_LevelsPlayerData", """{"CurrentLevelIndex":6,"FinishedLevelsCount":6}""");
        using var log = Log.Capture();

        _rig.Install(typeof(PlayerSoftCurrencyData), typeof(LevelsPlayerData));
        var record = PlayerSoftCurrencyData.Get();

        Assert.Equal((0, 0), (record.Count, record.DisplayCount));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("-50", StringComparison.Ordinal));
        // Loading does not repair the text; the store keeps -50 until the next saved change.
        Assert.Equal("""{"Count":-50}""", _rig.Stored<PlayerSoftCurrencyData>());
        Assert.Equal((6, 6), (LevelsPlayerData.Get().CurrentLevelIndex, LevelsPlayerData.Get().FinishedLevelsCount));
        Assert.False(record.TrySpend(1));

        // This test installs the registry itself instead of using Load, so the analytics has to be
        // handed over before the first change that should be booked.
        record.Construct(_analytics);
        record.Add(10, placement: "level_reward");
        Assert.Equal("""{"Count":10}""", _rig.Stored<PlayerSoftCurrencyData>());
        // The addition starts from the 0 that was read, not from -50, so the record ends at 10 and
        // books 10 of 0.
        Assert.Equal(["income 10 of 0 \"level_reward\""], _analytics.Booked);
    }

    [Fact]
    public void A_failing_subscriber_or_analytics_neither_undoes_the_save_nor_turns_a_purchase_into_a_failure()
    {
        var record = Load(100);
        // Throws on the first event of the change, so the save, the CountChanged event and the
        // result of TrySpend all have to survive it.
        record.DisplayCountChanged += _ => throw new InvalidOperationException("widget gone");
        var counts = new List<int>();
        record.CountChanged += counts.Add;
        _analytics.Fail = true;

        using var log = Log.Capture();
        Assert.True(record.TrySpend(40, placement: "buy_vehicle_jeep"));

        Assert.Equal(60, record.Count);
        Assert.Equal("""{"Count":60}""", _rig.Stored<PlayerSoftCurrencyData>());
        Assert.Equal([60], counts);
        Assert.Equal(["outcome 40 of 100 \"buy_vehicle_jeep\""], _analytics.Booked);
        // One entry for the throwing subscriber and one for the failing analytics; both are logged
        // and neither reaches the caller.
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Exception));
    }

    [Fact]
    public void The_container_hands_the_record_its_analytics_and_without_one_changes_still_happen()
    {
        _rig.Install(typeof(PlayerSoftCurrencyData));
        var record = PlayerSoftCurrencyData.Get();

        using (var log = Log.Capture())
        {
            record.Add(5, placement: "level_reward");
            record.Add(5, placement: "level_reward");
            Assert.Equal(10, record.Count);
            // Two changes without analytics give one warning in total, not one for each.
            Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        }

        var builder = new ContainerBuilder();
        builder.BindInstance<ISoftCurrencyAnalytics>(_analytics);
        // The registry creates the record, not the container, so the existing instance is queued
        // and receives its analytics when the container is built.
        builder.QueueForInjection(record);
        using var container = builder.Build();

        record.Add(7, placement: "ad_rewarded_mainmenu_money");
        // The two earlier additions are not booked afterwards: the only entry starts from the
        // balance of 10 they left.
        Assert.Equal(["income 7 of 10 \"ad_rewarded_mainmenu_money\""], _analytics.Booked);
    }

    private static bool Run(Action operation)
    {
        operation();
        return true;
    }

    /// <summary>
    /// Events raised before this call are missed, so it belongs after Load. The prefixes keep the
    /// two events apart in one list, which also preserves their order.
    /// </summary>
    private static List<string> Listen(PlayerSoftCurrencyData record)
    {
        var raised = new List<string>();
        record.DisplayCountChanged += c => raised.Add($"display {c}");
        record.CountChanged += c => raised.Add($"count {c}");
        return raised;
    }

    /// <summary>
    /// The text must be in the store before Install, or the record would start from its defaults.
    /// Construct does by hand what the container does in the injection test.
    /// </summary>
    private PlayerSoftCurrencyData Load(int balance)
    {
        _rig.Store.SetString("PlayerData_PlayerSoftCurrencyData", $$"""{"Count":{{balance}}}""");
        _rig.Install(typeof(PlayerSoftCurrencyData));
        var record = PlayerSoftCurrencyData.Get();
        record.Construct(_analytics);
        return record;
    }
}
