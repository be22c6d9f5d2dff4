/*
 * Checks how the remote text under "vehicles_config" changes prices and upgrade lists in a vehicle
 * catalogue, and what is ignored or logged when it is faulty. Most tests pass a text to Adjust,
 * which runs a new configurator over a fresh TestCatalogue and returns the changed catalogue.
 * Lists then turns each tier into a short string to compare, while Snapshot compares whole
 * catalogues as JSON. One test reuses a single configurator to show what it keeps between calls,
 * and the last goes through VehiclesRig to show that the service plays by the adjusted tables.
 */
using Engine.Core;
using Game.Tests.Foundation.Remote;
using Halvrick.Remote;
using Halvrick.Vehicles;
using Newtonsoft.Json;
using Publisher;

namespace Game.Tests.Vehicles.Service;

public sealed class RemoteVehiclesConfiguratorTests
{
    /// <summary>
    /// The untouched catalogue as JSON; a text that must change nothing has to give the same
    /// string, so a change to any serialized member shows up.
    /// </summary>
    private static readonly string Authored = Snapshot(TestCatalogue.Create());

    private readonly FakeRemoteConfigSource _source = new();

    public enum Logged
    {
        Nothing,
        Exception,
    }

    /// <summary>
    /// Missing or empty content is silent, while unreadable content logs one exception. In the rows
    /// where a valid Rammer price comes before a bad step value or trailing text, that price must
    /// not apply either: the text has to be read whole before the catalogue is touched.
    /// </summary>
    public static TheoryData<string?, Logged> TextsThatChangeNothing => new()
    {
        { null, Logged.Nothing },
        { string.Empty, Logged.Nothing },
        { "   ", Logged.Nothing },
        { "{}", Logged.Nothing },
        { """{"CarConfigs":[]}""", Logged.Nothing },
        { """{"CarConfigs":null}""", Logged.Nothing },
        { "{", Logged.Exception },
        { "[1,2]", Logged.Exception },
        { """{"CarConfigs":5}""", Logged.Exception },
        { """{"CarConfigs":[{"Name":"BigFoot","Price":"cheap"}]}""", Logged.Exception },
        { """{"CarConfigs":[{"Name":"Rammer","Price":10},{"Name":"BigFoot","Tiers":[{"Upgrades":[{"Type":"Mass","Steps":[{"Price":0,"Value":"x"}]}]}]}]}""", Logged.Exception },
        { """{"CarConfigs":[{"Name":"Rammer","Price":10}]} trailing""", Logged.Exception },
    };

    [Theory]
    [MemberData(nameof(TextsThatChangeNothing))]
    public void A_text_that_is_missing_empty_or_unreadable_leaves_the_catalogue_as_authored(string? text, Logged logged)
    {
        using var log = Log.Capture();

        var catalogue = Adjust(text);

        Assert.Equal(Authored, Snapshot(catalogue));
        Assert.Equal(logged == Logged.Exception ? 1 : 0, log.Entries.Count(e => e.Level == LogLevel.Exception));
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_parsed_record_is_kept_and_an_unreadable_one_is_tried_again()
    {
        // One configurator serves all three calls. The broken text is not kept, so the second call
        // reads the source again and gets 900; that parsed record is kept, so the later price of 1
        // is not seen and the third catalogue also gets 900.
        var configurator = new RemoteVehiclesConfigurator(new RemoteGameConfigProvider(_source));
        _source["vehicles_config"] = "{";
        configurator.AdjustConfig(TestCatalogue.Create());

        _source["vehicles_config"] = """{"CarConfigs":[{"Name":"Rammer","Price":900}]}""";
        var second = TestCatalogue.Create();
        configurator.AdjustConfig(second);
        _source["vehicles_config"] = """{"CarConfigs":[{"Name":"Rammer","Price":1}]}""";
        var third = TestCatalogue.Create();
        configurator.AdjustConfig(third);

        Assert.Equal((900, 900), (second.CarConfigs[1].Price, third.CarConfigs[1].Price));
    }

    /// <summary>
    /// Rammer is authored at 1500, so 1500 means the entry had no effect. Zero is a usable price
    /// and a negative one is not; names match by exact case, and an entry without a name reaches no
    /// vehicle.
    /// </summary>
    [Theory]
    [InlineData("""{"Name":"Rammer"}""", 1500)]
    [InlineData("""{"Name":"Rammer","Price":null}""", 1500)]
    [InlineData("""{"Name":"Rammer","Price":900}""", 900)]
    [InlineData("""{"Name":"Rammer","Price":0}""", 0)]
    [InlineData("""{"Name":"Rammer","Price":-5}""", 1500)]
    [InlineData("""{"Name":"rammer","Price":900}""", 1500)]
    [InlineData("""{"Price":900}""", 1500)]
    public void A_price_applies_only_when_it_is_given_and_usable(string entry, int price)
    {
        var catalogue = Adjust($$"""{"CarConfigs":[{{entry}}]}""");

        Assert.Equal(price, catalogue.CarConfigs[1].Price);
        Assert.Equal(0, catalogue.CarConfigs[0].Price);
        Assert.Equal(Lists(TestCatalogue.Create().CarConfigs[1]), Lists(catalogue.CarConfigs[1]));
    }

    [Fact]
    public void Remote_tiers_replace_the_lists_of_their_index_and_later_tiers_keep_theirs()
    {
        var catalogue = Adjust("""
            {"CarConfigs":[{"Name":"BigFoot","Price":250,"Tiers":[
              {"Upgrades":[{"Type":"Speed","Steps":[{"Price":0,"Value":1},{"Price":10,"Value":2.5}]}]},
              {"Upgrades":[{"Type":"Mass","Steps":[{"Price":0,"Value":1},{"Price":70,"Value":2}]},{"Type":"Acceleration","Steps":[{"Price":0,"Value":1},{"Price":80,"Value":2}]}]}
            ]}]}
            """);

        // A remote tier replaces the whole set of lists, not single kinds: tier 0 loses its
        // authored Mass and Acceleration. The text has two tiers, so the third keeps its own
        // lists.
        Assert.Equal(["Speed:0/10", "Mass:0/70 Acceleration:0/80", "Mass:0/1100 Handling:0/500"], Lists(catalogue.CarConfigs[0]));
        Assert.Equal(2.5f, catalogue.CarConfigs[0].Tiers[0].GetUpgrades<VehicleBaseUpgrades>(VehicleUpgradeType.Speed)!.GetStep<VehicleBaseUpgrade>(1)!.Value);
        Assert.Equal((250, 3f), (catalogue.CarConfigs[0].Price, catalogue.CarConfigs[0].Tiers[0].Health.StartHealth));
    }

    [Fact]
    public void Extra_remote_tiers_are_ignored_and_an_entry_named_twice_ends_with_the_later()
    {
        // Rammer has two tiers, so the third remote one is dropped, and Ghost matches no vehicle.
        // Both Rammer entries apply in turn: the later one sets the price to 800 and fills tier 0,
        // while tier 1 stays empty from the earlier one.
        var catalogue = Adjust("""
            {"CarConfigs":[
              {"Name":"Rammer","Price":700,"Tiers":[{"Upgrades":[]},{"Upgrades":[]},{"Upgrades":[{"Type":"Mass","Steps":[{"Price":0,"Value":1}]}]}]},
              {"Name":"Ghost","Price":1},
              {"Name":"Rammer","Price":800,"Tiers":[{"Upgrades":[{"Type":"Hardness","Steps":[{"Price":0,"Value":1},{"Price":5,"Value":2}]}]}]}
            ]}
            """);

        Assert.Equal(800, catalogue.CarConfigs[1].Price);
        Assert.Equal(["Hardness:0/5", ""], Lists(catalogue.CarConfigs[1]));
    }

    /// <summary>
    /// Enum.TryParse alone would accept "7", " Mass" and "Mass,Acceleration", so the exact name has
    /// to be checked as well. Armor, Power and Undefined are valid names but have no step list,
    /// hence the other message.
    /// </summary>
    [Theory]
    [InlineData("Mass2", "Cannot parse UpgradeType Mass2")]
    [InlineData("mass", "Cannot parse UpgradeType mass")]
    [InlineData("7", "Cannot parse UpgradeType 7")]
    [InlineData(" Mass", "Cannot parse UpgradeType  Mass")]
    [InlineData("Mass,Acceleration", "Cannot parse UpgradeType Mass,Acceleration")]
    [InlineData("Armor", "has no step list")]
    [InlineData("Power", "has no step list")]
    [InlineData("Undefined", "has no step list")]
    public void A_list_must_name_a_kind_with_a_step_list_exactly_and_the_others_still_apply(string type, string logged)
    {
        using var log = Log.Capture();

        var catalogue = Adjust($$"""
            {"CarConfigs":[{"Name":"BigFoot","Tiers":[{"Upgrades":[
              {"Type":"{{type}}","Steps":[{"Price":0,"Value":1},{"Price":10,"Value":2}]},
              {"Type":"Clutch","Steps":[{"Price":0,"Value":1},{"Price":20,"Value":2}]}
            ]}]}]}
            """);

        Assert.Equal("Clutch:0/20", Lists(catalogue.CarConfigs[0])[0]);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(logged, StringComparison.Ordinal));
    }

    /// <summary>
    /// One bad step discards its whole list: the row with a price of -10 also loses its valid first
    /// step. The Speed list that follows still applies.
    /// </summary>
    [Theory]
    [InlineData("""{"Type":"Mass"}""")]
    [InlineData("""{"Type":"Mass","Steps":[]}""")]
    [InlineData("""{"Type":"Mass","Steps":[null]}""")]
    [InlineData("""{"Type":"Mass","Steps":[{"Price":0,"Value":1},{"Price":-10,"Value":2}]}""")]
    [InlineData("""null""")]
    public void A_list_without_usable_steps_is_left_out(string list)
    {
        using var log = Log.Capture();

        var catalogue = Adjust($$"""{"CarConfigs":[{"Name":"BigFoot","Tiers":[{"Upgrades":[{{list}},{"Type":"Speed","Steps":[{"Price":0,"Value":1}]}]}]}]}""");

        Assert.Equal("Speed:0", Lists(catalogue.CarConfigs[0])[0]);
        Assert.True(log.Any(LogLevel.Error));
    }

    /// <summary>
    /// A tier without lists means "no change", but an explicit empty array means "no lists". The
    /// second remote tier shows the difference: tier 1 ends up empty while tier 0 keeps its
    /// authored lists.
    /// </summary>
    [Theory]
    [InlineData("""null""")]
    [InlineData("""{}""")]
    [InlineData("""{"Upgrades":null}""")]
    public void A_tier_that_names_no_lists_keeps_the_authored_ones(string tier)
    {
        var catalogue = Adjust($$"""{"CarConfigs":[{"Name":"BigFoot","Tiers":[{{tier}},{"Upgrades":[]}]}]}""");

        Assert.Equal(["Mass:0/100/300 Acceleration:0/150", "", "Mass:0/1100 Handling:0/500"], Lists(catalogue.CarConfigs[0]));
    }

    [Fact]
    public void The_service_applies_the_remote_tables_so_tier_ups_follow_them()
    {
        using var rig = new VehiclesRig();
        rig.Remote["vehicles_config"] = """
            {"CarConfigs":[{"Name":"BigFoot","Tiers":[
              {"Upgrades":[{"Type":"Mass","Steps":[{"Price":0,"Value":1},{"Price":40,"Value":2}]},{"Type":"Acceleration","Steps":[{"Price":0,"Value":1}]}]},
              {"Upgrades":[]}
            ]}]}
            """;
        var service = rig.Start(cars => cars.GetCarUpgradeState("BigFoot").owned = true);

        // Tier 0 now asks only for one Mass step; tier 1 asks for nothing, so any change there moves on.
        service.IncreaseTier(VehicleUpgradeType.Mass, "BigFoot", ItemSourceType.SoftCurrency);
        // BigFoot has a tier 2 as well, so being maxed here refers to the lists of the current
        // tier: tier 1 has none left to buy.
        Assert.Equal((1, true), (service.GetVehicleTier("BigFoot"), service.IsVehicleMaxed("BigFoot")));
        service.SetTier(VehicleUpgradeType.Armor, 1, "BigFoot", ItemSourceType.Free);
        Assert.Equal(2, service.GetVehicleTier("BigFoot"));
        // The base power is 10 and the Mass step adds 40 × 0.015 = 0.6, rounded to 1. The armour
        // step, set rather than bought, adds nothing.
        Assert.Equal(10 + 1, rig.Cars.CombatPower);
    }

    private static string Snapshot(VehiclesData catalogue) => JsonConvert.SerializeObject(catalogue);

    /// <summary>Each tier as "Kind:price/price…" per list.</summary>
    private static string[] Lists(VehicleConfig config) =>
        [.. config.Tiers.Select(t => string.Join(" ", t.UpgradesList.Select(l => $"{l.UpgradeType}:{string.Join("/", l.InnerSteps.Select(s => s.Price))}")))];

    /// <summary>
    /// A null text leaves the key unset in the source. The configurator is new on each call, so no
    /// parsed record carries over from an earlier one.
    /// </summary>
    private VehiclesData Adjust(string? text)
    {
        if (text is not null)
        {
            _source["vehicles_config"] = text;
        }

        var catalogue = TestCatalogue.Create();
        new RemoteVehiclesConfigurator(new RemoteGameConfigProvider(_source)).AdjustConfig(catalogue);
        return catalogue;
    }
}
