/*
 * Loads the real vehicle catalogue and installer settings and holds their numbers to the rules of
 * a playable progression. One fact looks across vehicles at ids and prices, while two theories run
 * once per vehicle id and look inside its tiers, upgrade lists and wear stages. The last fact
 * covers the settings asset, which is loaded separately from the catalogue. The rules compare
 * neighbours, so retuning the data passes as long as the order holds.
 */
using Engine.Content;
using Halvrick.Installers;
using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Catalogue;

/// <summary>The shipped catalogue: loads, and every vehicle's tables make a progression a player can climb.</summary>
public sealed class AuthoredCatalogueTests
{
    /// <summary>
    /// Static initialisers run in textual order, so this must stay above the catalogue, which is
    /// loaded through it.
    /// </summary>
    private static readonly Resources Content = new();
    private static readonly VehiclesData Catalogue = VehiclesData.Load(Content);

    /// <summary>
    /// Hands out ids instead of configs, so each case is named after its vehicle and the test looks
    /// the config up again.
    /// </summary>
    public static TheoryData<string> Vehicles()
    {
        var data = new TheoryData<string>();
        foreach (var config in Catalogue.CarConfigs)
        {
            data.Add(config.Id);
        }

        return data;
    }

    [Fact]
    public void The_catalogue_opens_with_the_free_monster_truck_and_asks_more_for_each_later_vehicle()
    {
        var ids = Catalogue.CarConfigs.Select(c => c.Id).ToList();

        Assert.True(ids.Count >= 3);
        // A lookup returns the first config with a matching id, so a duplicate would be
        // unreachable.
        Assert.Equal(ids.Count, ids.Distinct(StringComparer.Ordinal).Count());
        var first = Catalogue.GetDefaultConfig()!;
        Assert.Equal((VehicleDataProvider.FallbackVehicleId, 0, false), (first.Id, first.Price, first.IsNotAvailableByDefault));

        var prices = Catalogue.CarConfigs.Select(c => c.Price).ToList();
        // Comparing with the sorted copy allows equal neighbours; only a drop in price fails.
        Assert.Equal(prices.Order(), prices);
        Assert.All(prices.Skip(1), p => Assert.True(p > 0));

        // A new vehicle costs more than finishing the first tier of the one before it.
        for (var i = 1; i < Catalogue.CarConfigs.Length; i++)
        {
            Assert.True(Catalogue.CarConfigs[i].Price > TierCost(Catalogue.CarConfigs[i - 1].Tiers[0]), Catalogue.CarConfigs[i].Id);
        }
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Every_tier_offers_every_list_kind_once_with_rising_prices_values_and_health(string id)
    {
        var config = Catalogue.GetConfig(id)!;
        // The first tier plus one or two more.
        Assert.InRange(config.Tiers.Length, 2, 3);
        Assert.True(config.MaxSpeed > 0f && config.BaseCombatPower > 0 && config.Title.Length > 0 && config.Sprite.Length > 0);

        VehicleTier? previous = null;
        foreach (var tier in config.Tiers)
        {
            Assert.False(string.IsNullOrEmpty(tier.Template?.Path));
            // Compares whole sequences, so a missing, repeated or reordered kind fails.
            Assert.Equal(VehicleUpgradeKinds.WithStepList, tier.UpgradesList.Select(l => l.UpgradeType));
            foreach (var list in tier.UpgradesList)
            {
                // Step 0 is the free starting value, so two entries make one purchase.
                Assert.True(list.Count >= 2, $"{id} {list.UpgradeType}: a list offers at least one purchase");
                Assert.Equal(0, list.InnerSteps[0].Price);
                for (var k = 1; k < list.Count; k++)
                {
                    Assert.True(list.InnerSteps[k].Price > list.InnerSteps[k - 1].Price, $"{id} {list.UpgradeType} step {k}: later steps cost more");
                    Assert.True(list.InnerSteps[k].Value > list.InnerSteps[k - 1].Value, $"{id} {list.UpgradeType} step {k}: a step improves the value");
                }

                // Skipped for the first tier, which has no predecessor.
                if (previous?.GetUpgrades<VehicleBaseUpgrades>(list.UpgradeType) is { } before)
                {
                    // Prices are compared from step 1 because step 0 is free. Values are compared
                    // from step 0, since that is what the new tier starts with: if the last tier
                    // ends at value 5, this one must start above 5.
                    Assert.True(list.InnerSteps[1].Price > before.InnerSteps[^1].Price, $"{id} {list.UpgradeType}: a new tier starts dearer than the last one ended");
                    Assert.True(list.InnerSteps[0].Value > before.InnerSteps[^1].Value, $"{id} {list.UpgradeType}: a new tier starts stronger than the last one ended");
                }
            }

            Assert.True(previous is null || tier.Health.StartHealth > previous.Health.StartHealth, $"{id}: health rises with the tier");
            previous = tier;
        }

        // Two tiers sharing a template path would make this count smaller than the number of
        // tiers.
        Assert.Equal(config.Tiers.Length, config.Tiers.Select(t => t.Template!.Path).Distinct(StringComparer.Ordinal).Count());
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Wear_stages_stay_within_the_vehicle_health_and_below_a_full_share(string id)
    {
        var config = Catalogue.GetConfig(id)!;
        var stages = config.DestructionStages.Stages;

        Assert.NotEmpty(stages);
        Assert.All(stages, s =>
        {
            // The upper bound keeps a stage from reaching 100 percent.
            Assert.InRange(s.Percent, 0f, 99.99f);
            Assert.True(s.Radius > 0f && s.HealthLevel > 0f);
            // The last tier has the highest health, as health rises with the tier, so this is the
            // loosest bound. The check after the loop asks that at least one stage also lies below
            // the first tier's health.
            Assert.True(s.HealthLevel < config.Tiers[^1].Health.StartHealth);
        });
        Assert.True(stages.Min(s => s.HealthLevel) < config.Tiers[0].Health.StartHealth);
    }

    [Fact]
    public void The_vehicle_settings_load_with_an_ascending_default_combat_power_mapping()
    {
        var settings = Content.Load<VehiclesInstallerSettings>(VehiclesInstallerSettings.ResourcePath)!;

        Assert.True(settings.UpgradesRestrictions.RequiredTries >= 0);
        Assert.True(settings.CarVfx.CollisionVfxLayer.Contains(3));
        Assert.False(string.IsNullOrEmpty(settings.CarVfx.MonsterCollisionExplosion?.Path));
        var segments = settings.DefaultCombatPowerConfig!.CombatPowerDiffMultSegments!;
        Assert.Equal(segments.Select(s => s.Diff).Order(), segments.Select(s => s.Diff));
        // A power difference of 0 must leave the result unscaled.
        Assert.Equal(1f, settings.DefaultCombatPowerConfig.CombatPowerDiffToMultiplier(0));
    }

    /// <summary>
    /// Sums the steps of all lists in the tier; the free step 0 adds nothing.
    /// </summary>
    private static int TierCost(VehicleTier tier) => tier.UpgradesList.Sum(l => l.InnerSteps.Sum(s => s.Price));
}
