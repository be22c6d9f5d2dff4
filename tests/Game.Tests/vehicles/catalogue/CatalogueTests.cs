/*
 * Pins down how catalogue types behave on small hand-made data: lookup by id, upgrade lists and
 * their steps, progressions, and reading the JSON form. The lookup and upgrade tests build objects
 * in memory. The loading tests write a catalogue file under a temporary root and load it through a
 * resource reader pointed at that root. Bad data must stop the load with an exception, whereas a
 * null or empty id in a lookup only logs an error.
 */
using Engine.Content;
using Engine.Core;
using Halvrick.Localization;
using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Catalogue;

public sealed class CatalogueTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class per test case, so each case gets an
    /// empty directory of its own and a file written by one is not seen by another.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("catalogue-tests").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void Entries_are_found_by_exact_id_the_first_of_equals_winning()
    {
        var first = new VehicleConfig { Id = "BigFoot", Price = 1 };
        var catalogue = new VehiclesData { CarConfigs = [first, new VehicleConfig { Id = "BigFoot", Price = 2 }, new VehicleConfig { Id = "Rammer" }] };

        Assert.Same(first, catalogue.GetConfig("BigFoot"));
        Assert.Same(first, catalogue.GetDefaultConfig());
        // The comparison is case-sensitive, and an id that is not in the catalogue throws instead
        // of returning null.
        Assert.Throws<KeyNotFoundException>(() => catalogue.GetConfig("bigfoot"));
        // An empty catalogue has no default, and asking for it does not throw.
        Assert.Null(new VehiclesData().GetDefaultConfig());
    }

    [Theory]
    [InlineData(VehicleUpgradeType.Mass, "veh_upgrade_mass", "Mass")]
    [InlineData(VehicleUpgradeType.Acceleration, "veh_upgrade_acceleration", "Acceleration")]
    [InlineData(VehicleUpgradeType.Handling, "veh_upgrade_handling", "Handling")]
    [InlineData(VehicleUpgradeType.Speed, null, null)]
    public void The_upgrade_screens_name_three_kinds_by_their_text_keys(VehicleUpgradeType kind, string? key, string? text)
    {
        // Speed carries no text attribute, so the null-conditional chain yields null for both key
        // and text.
        var localized = kind.GetAttributeFromEnumValue<LocalizedTextAttribute>()?.LocalizedText;

        Assert.Equal(key, localized?.Key);
        Assert.Equal(text, localized?.DefaultText);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void A_missing_id_finds_nothing_and_says_so(string? id)
    {
        using var log = Log.Capture();

        // A null or empty id returns null and logs, unlike an unknown id, which throws.
        Assert.Null(new VehiclesData { CarConfigs = [new VehicleConfig { Id = "BigFoot" }] }.GetConfig(id));
        Assert.Contains(log.Entries, e => e is { Level: LogLevel.Error, Message: "Vehicle id cannot be null or empty" });
    }

    [Fact]
    public void A_tier_answers_for_its_first_list_of_a_kind_and_for_kinds_it_lacks()
    {
        // The factory picks the list class from the kind, which is why the mass list is later
        // found to be a VehicleMassUpgrades.
        var mass = VehicleBaseUpgrades.Create(VehicleUpgradeType.Mass, [new(0, 1f), new(100, 2f), new(300, 3f)]);
        var tier = new VehicleTier { UpgradesList = [mass, VehicleBaseUpgrades.Create(VehicleUpgradeType.Mass, [new(0, 9f)]), VehicleBaseUpgrades.Create(VehicleUpgradeType.Speed, [new(0, 1f)])] };

        // The highest step is an index, not a count: three steps give 2 and one step gives 0. A
        // kind without a list also gives 0, so 0 alone does not tell the two apart. The second
        // mass list is ignored.
        Assert.Equal((2, 0, 0), (tier.GetMaxStep(VehicleUpgradeType.Mass), tier.GetMaxStep(VehicleUpgradeType.Speed), tier.GetMaxStep(VehicleUpgradeType.Handling)));
        Assert.Same(mass, tier.GetUpgrades<VehicleBaseUpgrades>(VehicleUpgradeType.Mass));
        Assert.IsType<VehicleMassUpgrades>(mass);
        Assert.Null(tier.GetUpgrades<VehicleBaseUpgrades>(VehicleUpgradeType.Handling));
        // The list exists but is of another class, so the typed lookup gives null instead of a
        // cast error.
        Assert.Null(tier.GetUpgrades<VehicleSpeedUpgrades>(VehicleUpgradeType.Mass));

        Assert.Equal(300, mass.GetStep<VehicleBaseUpgrade>(2)!.Price);
        // Going past the end is an expected question and gives null, while a negative index is a
        // caller's mistake and throws.
        Assert.Null(mass.GetStep<VehicleBaseUpgrade>(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => mass.GetStep<VehicleBaseUpgrade>(-1));
    }

    [Fact]
    public void Every_kind_with_a_step_list_has_its_list_class_and_no_other_kind_has_one()
    {
        foreach (var kind in Enum.GetValues<VehicleUpgradeType>())
        {
            if (VehicleUpgradeKinds.HasStepList(kind))
            {
                var list = VehicleBaseUpgrades.Create(kind, [new(0, 0f)]);
                // The class name is built from the kind's name, so renaming either one alone fails
                // here.
                Assert.Equal((kind, $"Vehicle{kind}Upgrades", 1), (list.UpgradeType, list.GetType().Name, list.Count));
            }
            else
            {
                Assert.Throws<ArgumentOutOfRangeException>(() => VehicleBaseUpgrades.Create(kind, []));
            }
        }

        // A new kind with a step list has to be counted here on purpose.
        Assert.Equal(6, VehicleUpgradeKinds.WithStepList.Count);
    }

    [Theory]
    [InlineData(ProgressionType.Geometric, 3f, 6f, 12f)]
    [InlineData(ProgressionType.Arithmetic, 3f, 5f, 7f)]
    public void A_progression_starts_at_its_initial_value_and_steps_by_its_kind(ProgressionType type, float at0, float at1, float at2)
    {
        // Start 3 and modifier 2 give 3, 3 × 2 = 6, 6 × 2 = 12 for the geometric kind, and 3, 3 +
        // 2 = 5, 5 + 2 = 7 for the arithmetic one.
        var progression = new Progression { ProgressionType = type, InitialValue = 3f, StepModifier = 2f };
        using var log = Log.Capture();

        progression.PrintExampleToConsole();

        Assert.Equal([at0, at1, at2], new[] { progression.Evaluate(0), progression.Evaluate(1), progression.Evaluate(2) });
        // The example is one log entry holding 15 lines, for steps 0 to 14. The numbers are
        // expected in the invariant culture, so the machine's locale must not change them.
        var line = Assert.Single(log.Entries, e => e.Level == LogLevel.Info).Message.Split('\n');
        Assert.Equal((15, "[0]: 3", "[14]: " + progression.Evaluate(14).ToString(System.Globalization.CultureInfo.InvariantCulture)), (line.Length, line[0], line[14]));
    }

    [Fact]
    public void The_authored_form_reads_lists_by_kind_name_templates_by_path_and_stages_in_order()
    {
        // The second tier sets its list to null and leaves out template and health, to exercise
        // the defaults.
        Write("""
            {"CarConfigs":[{"Id":"BigFoot","Price":0,"BaseCombatPower":7,
              "DestructionStages":{"Stages":[{"HealthLevel":2.5,"Radius":0.4,"Percent":1},{"HealthLevel":0.5,"Radius":0.6,"Percent":2}]},
              "Tiers":[{"Template":"vehicles/BigFoot/tier0","Health":{"StartHealth":4},
                "UpgradesList":[{"Type":"Handling","Steps":[{"Price":0,"Value":1.5},{"Price":40,"Value":2}]}]},
                {"UpgradesList":null}]}]}
            """);

        var catalogue = VehiclesData.Load(new Resources(_root));

        var config = catalogue.GetConfig("BigFoot")!;
        var tier = config.Tiers[0];
        Assert.Equal(("vehicles/BigFoot/tier0", 4f, 7), (tier.Template!.Path, tier.Health.StartHealth, config.BaseCombatPower));
        Assert.Equal((VehicleUpgradeType.Handling, 40, 1.5f), (tier.UpgradesList[0].UpgradeType, tier.UpgradesList[0].GetStep<VehicleBaseUpgrade>(1)!.Price, tier.UpgradesList[0].GetStep<VehicleBaseUpgrade>(0)!.Value));
        Assert.IsType<VehicleHandlingUpgrades>(tier.UpgradesList[0]);
        Assert.Equal([2.5f, 0.5f], config.DestructionStages.Stages.Select(s => s.HealthLevel));
        // Loading keeps the authored order although the stages have a sort order of their own, in
        // which the second comes before the first.
        Assert.True(config.DestructionStages.Stages[1].CompareTo(config.DestructionStages.Stages[0]) < 0);

        // A tier that names nothing reads as a tier without lists, with the default health.
        Assert.Equal((0, 3f, null), (config.Tiers[1].UpgradesList.Length, config.Tiers[1].Health.StartHealth, config.Tiers[1].Template));
    }

    /// <summary>
    /// The null row writes no file. An unknown upgrade kind, an empty step list and a template that
    /// is not text end in the same message as that missing file, while the other rows parse and are
    /// then refused with a reason of their own.
    /// </summary>
    [Theory]
    [InlineData(null, "could not be loaded")]
    [InlineData("""{"CarConfigs":[]}""", "has no vehicles")]
    [InlineData("""{"CarConfigs":[{"Id":"BigFoot","Tiers":[]}]}""", "needs at least one tier")]
    [InlineData("""{"CarConfigs":[{"Id":"","Tiers":[{}]}]}""", "has no id")]
    [InlineData("""{"CarConfigs":[{"Id":"BigFoot","Tiers":[{"UpgradesList":[{"Type":"Armor","Steps":[{"Price":0}]}]}]}]}""", "could not be loaded")]
    [InlineData("""{"CarConfigs":[{"Id":"BigFoot","Tiers":[{"UpgradesList":[{"Type":"Mass","Steps":[]}]}]}]}""", "could not be loaded")]
    [InlineData("""{"CarConfigs":[{"Id":"BigFoot","Tiers":[{"Template":5}]}]}""", "could not be loaded")]
    public void A_catalogue_every_reader_would_trip_over_stops_the_start(string? text, string message)
    {
        if (text is not null)
        {
            Write(text);
        }

        using var log = Log.Capture();

        var e = Assert.Throws<InvalidOperationException>(() => VehiclesData.Load(new Resources(_root)));

        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The path must match the one the catalogue loader reads below the resource root. The folder
    /// is made first because writing a file does not create it.
    /// </summary>
    private void Write(string text)
    {
        Directory.CreateDirectory(Path.Combine(_root, "vehicles"));
        File.WriteAllText(Path.Combine(_root, "vehicles", "catalogue.json"), text);
    }
}
