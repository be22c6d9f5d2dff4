/*
 * Checks how the boss difficulty meter and the boss panel turn progress, vehicle upgrades and boss
 * data into stars, steps, a power figure and a fight button. The rating rule is tested directly
 * through RateDifficulty, while the other tests build a LevelsRig with one regular level and one
 * boss and create the widget through the rig's container. Progress has to be set before the widget
 * is made where a test wants it in the first reading. The upgrade test then raises tiers on the
 * very VehicleDataProvider the container holds, hiding and showing the meter to see when it
 * listens.
 */
using Autofac;
using Engine.Core;
using Engine.Di;
using Engine.UI;
using Game.Tests.Foundation.Remote;
using Game.Tests.Levels;
using Game.Tests.Vehicles.Service;
using Halvrick.Core.Levels;
using Halvrick.Monster;
using Halvrick.PlayerDataSystem;
using Halvrick.Remote;
using Halvrick.UI;
using Halvrick.Vehicles;
using Publisher;

namespace Game.Tests.UI.Bosses;

/// <summary>The boss's difficulty meter and panel with the boss state of a real boss watcher and level service.</summary>
public sealed class BossScreensTests
{
    /// <summary>
    /// Columns are attack damages, boost, coefficient, upgrades, default damage and expected stars.
    /// The hardest hit counts after the boost: under 50 gives one star, 50 gives two and 100 gives
    /// three. So 24.9 × 2 = 49.8 stays at one, while 50 × 2 = 100 is already three. With one
    /// upgrade, 50 × (2 − 0.25) = 87.5 gives two; with 40 the boost stops at 1 and 50 × 1 = 50
    /// still gives two.
    /// </summary>
    public static TheoryData<float[], float, float, int, float?, int> Ratings() => new()
    {
        // Boosted to 40, 60 and 90: the hardest reaches 50 but not 100.
        { [20f, 30f, 45f], 2f, 0f, 0, null, 2 },
        { [10f, 50f], 2f, 0f, 0, null, 3 },
        { [10f, 24.9f], 2f, 0f, 0, null, 1 },
        // Each upgrade takes the coefficient off the boost, which never falls below 1.
        { [50f], 2f, 0.25f, 1, null, 2 },
        { [50f], 2f, 0.25f, 40, null, 2 },
        { [40f], 2f, 0.25f, 40, null, 1 },
        { [60f], 2f, 0.5f, 1, null, 2 },
        // An attack without a damage record of its own is rated with the default record the level gives it.
        { [float.NaN, 10f], 2f, 0f, 0, 60f, 3 },
        { [float.NaN], 2f, 0f, 0, null, 1 },
    };

    [Theory]
    [MemberData(nameof(Ratings))]
    public void The_stars_rate_the_hardest_boosted_hit_of_the_boss(float[] damages, float boost, float coefficient, int upgrades, float? defaultDamage, int stars)
    {
        var boss = new BossConfig { DamageBoost = boost, PowerSuppressionCoef = coefficient };
        // Without a default there is no fallback record, so an attack that lacks damage has
        // nothing to be rated by and one star remains.
        var fallback = defaultDamage is { } d ? new DamageConfig { HitDamage = d } : null;

        Assert.Equal(stars, BossDifficultyMeter.RateDifficulty(Attacks(damages), boss, upgrades, fallback));
        // With no attack collection the answer is one star whatever the boost, upgrades or
        // fallback, so it is asked again with each row's values.
        Assert.Equal(1, BossDifficultyMeter.RateDifficulty(null, boss, upgrades, fallback));
    }

    [Fact]
    public void The_meter_shows_the_boss_power_of_its_counter_and_follows_each_upgrade_at_once()
    {
        var boss = Boss("B1", 5, Attacks(50f));
        // Boss sets a boost of 1, so the config is replaced before the rig is built. Now 50 × 2 =
        // 100 gives three stars, one upgrade gives 50 × 1.5 = 75 and two stars, and a second gives
        // 50 × 1 = 50, still two.
        boss.BossConfig = new BossConfig { DamageBoost = 2f, PowerSuppressionCoef = 0.5f };
        var (rig, vehicles) = Rig(boss, firstShow: 1, bossPower: [60.9f, 110f]);
        using (rig)
        {
            var meter = MakeMeter(rig);
            // A power of 60.9 must come out as 60: it is cut down to a whole number, where
            // rounding would give 61.
            Assert.Equal((3, 3, 60, "60"), (meter.DifficultyLevel, Shown(meter), meter.CombatPower, meter.CombatPowerText!.Value));

            // Shown again: the stars are made anew, never added to the old ones.
            meter.GameObject.SetActive(false);
            meter.GameObject.SetActive(true);
            meter.GameObject.SetActive(false);
            meter.GameObject.SetActive(true);
            // The list and the active scene children are both counted, since stars left over from
            // an earlier showing could remain among the children alone.
            Assert.Equal((3, 3), (meter.Stars.Count, Shown(meter)));

            // The container holds this same provider, so the meter hears of the new tier without a
            // frame being stepped.
            vehicles.IncreaseTier(VehicleUpgradeType.Mass, null, ItemSourceType.SoftCurrency);
            Assert.Equal((2, 2), (meter.DifficultyLevel, Shown(meter)));

            // Hidden, it no longer follows; shown again, it reads the upgrades as they stand.
            meter.GameObject.SetActive(false);
            vehicles.IncreaseTier(VehicleUpgradeType.Mass, null, ItemSourceType.SoftCurrency);
            Assert.Equal(2, meter.DifficultyLevel);
            meter.GameObject.SetActive(true);
            Assert.Equal((2, 2), (meter.DifficultyLevel, Shown(meter)));

            // Past the end of the power table the last entry stands.
            for (var i = 0; i < 4; i++)
            {
                // The flag is set again before each advance so that each one counts as a boss
                // level. Four passes bring BossLevelIndex to 4, while the two-entry power table
                // ends at index 1.
                rig.LevelsPlayerData.IsBossLevelCurrent = true;
                rig.LevelsPlayerData.IncreaseActualLevelIndex(autoSave: true);
            }

            Assert.Equal(4, rig.LevelsPlayerData.BossLevelIndex);
            // A new meter is made so that the power is read afresh from the moved index.
            Assert.Equal(110, MakeMeter(rig).CombatPower);
        }
    }

    [Fact]
    public void A_boss_without_attacks_shows_one_star()
    {
        var (rig, _) = Rig(Boss("B1", 5, null), firstShow: 1, bossPower: [60f]);
        using (rig)
        {
            var meter = MakeMeter(rig);
            Assert.Equal((1, 1), (meter.DifficultyLevel, Shown(meter)));
        }
    }

    /// <summary>
    /// Every row uses a boss that asks for 5 levels. Active steps are the finished levels capped at
    /// 5, so 7 still lights five, and the highlight sits on the last lit step, at active − 1. The
    /// button takes the counter's place once all five are done, and on the boss level itself
    /// neither shows.
    /// </summary>
    public static TheoryData<int, int, bool, int, int, bool, bool> Panels() => new()
    {
        // finished, first show, boss level, active steps, highlighted step, counter, button
        { 3, 1, false, 3, 2, true, false },
        { 5, 1, false, 5, 4, false, true },
        { 7, 1, false, 5, 4, false, true },
        { 5, 1, true, 5, 4, false, false },
        // Before the first boss's place in the progress more levels remain than it asks for: no step is done, and no count shows.
        { 0, 5, false, 0, -1, false, false },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void The_panel_lights_the_levels_done_and_shows_the_count_or_the_button(int finished, int firstShow, bool onBoss, int active, int highlighted, bool counter, bool button)
    {
        var (rig, _) = Rig(Boss("B1", 5, null), firstShow, bossPower: [60f]);
        using (rig)
        {
            for (var i = 0; i < finished; i++)
            {
                rig.LevelsPlayerData.IncreaseFinishedLevelsCount();
            }

            // Set before the panel is made, because the checks below read its first state without
            // stepping a frame.
            rig.LevelsPlayerData.IsBossLevelCurrent = onBoss;
            var panel = MakePanel(rig);

            Assert.Equal(5, panel.Steps.Count);
            Assert.Equal(5, panel.StepsRoot!.Children.Count(c => c.GameObject.ActiveSelf));
            Assert.Equal(active, panel.Steps.Count(s => s.IsActive));
            // The count alone would accept gaps; this demands that the lit steps are the first
            // ones in order.
            Assert.All(panel.Steps.Take(active), s => Assert.True(s.IsActive));
            // FindIndex gives −1 when no step is highlighted, which is how the rows write that
            // case.
            Assert.Equal(highlighted, panel.Steps.ToList().FindIndex(s => s.IsHighlighted));
            Assert.Equal(highlighted < 0 ? 0 : 1, panel.Steps.Count(s => s.IsHighlighted));
            Assert.Equal((counter, button, button), (panel.BossCounter!.ActiveSelf, panel.BossButton!.ActiveSelf, panel.BossGlow!.ActiveSelf));

            // Hidden and shown again, the panel makes its steps anew.
            panel.GameObject.SetActive(false);
            Assert.Empty(panel.Steps);
            panel.GameObject.SetActive(true);
            Assert.Equal(5, panel.Steps.Count);
            Assert.Equal(active, panel.Steps.Count(s => s.IsActive));
        }
    }

    [Fact]
    public void A_panel_for_boss_levels_steps_aside_on_a_regular_level()
    {
        var (rig, _) = Rig(Boss("B1", 5, null), firstShow: 1, bossPower: [60f]);
        using (rig)
        {
            // Each check makes its own panel, so the boss flag is read as it stands at that
            // moment. Without CheckIfBoss the panel stays active on a regular level too.
            Assert.False(MakePanel(rig, checkIfBoss: true).GameObject.ActiveSelf);
            Assert.True(MakePanel(rig).GameObject.ActiveSelf);
            rig.LevelsPlayerData.IsBossLevelCurrent = true;
            Assert.True(MakePanel(rig, checkIfBoss: true).GameObject.ActiveSelf);
        }
    }

    /// <summary>
    /// A float array cannot hold null, so NaN marks an attack without a damage record, and a null
    /// array means no collection at all. Attacks(NaN, 10) gives two attacks, of which only the
    /// second has a record.
    /// </summary>
    internal static AttackCollection? Attacks(params float[]? damages) =>
        damages is null ? null : new AttackCollection(damages.Select(d => new AttackConfig { Damage = float.IsNaN(d) ? null : new DamageConfig { HitDamage = d } }));

    /// <summary>
    /// The boost of 1 leaves damages as given until a test puts in a config of its own.
    /// </summary>
    private static BossLevelConfig Boss(string name, int levelsToComplete, AttackCollection? attacks) =>
        new() { LevelConfigProvider = LevelsRig.Level(name), LevelsToComplete = levelsToComplete, AttackCollection = attacks, BossConfig = new BossConfig { DamageBoost = 1f } };

    /// <summary>
    /// Hands back the provider made inside the container, so a test can upgrade the same vehicle
    /// the widgets read.
    /// </summary>
    private static (LevelsRig Rig, VehicleDataProvider Vehicles) Rig(BossLevelConfig boss, int firstShow, float[] bossPower)
    {
        VehicleDataProvider? vehicles = null;
        var rig = new LevelsRig(
            LevelsData.Create([LevelsRig.Level("L1")], [boss], bossFirstShowLevelIndex: firstShow, bossPower: bossPower),
            configure: b => b.Register(c =>
            {
                vehicles = new VehicleDataProvider(TestCatalogue.Create(), c.Resolve<PlayerDataProvider>().GetPlayerDataByType<PlayerCarsData>(), new RemoteVehiclesConfigurator(new RemoteGameConfigProvider(new FakeRemoteConfigSource())));
                vehicles.Initialize();
                vehicles.SetVehicleOwned("BigFoot", true, ItemSourceType.Free);
                return vehicles;
            }).AsSelf().SingleInstance());
        // The factory runs only when the provider is first resolved. Without this call the
        // captured variable would still be null on return if nothing had asked for the provider
        // yet.
        rig.Resolve<VehicleDataProvider>();
        return (rig, vehicles!);
    }

    /// <summary>
    /// Creating the meter through IInstantiator lets the container supply its services, while the
    /// template's action gives it the objects it fills.
    /// </summary>
    private static BossDifficultyMeter MakeMeter(LevelsRig rig)
    {
        var skin = new UiSkin();
        var template = new CodeTemplate("Meter", root =>
        {
            var meter = root.AddComponent<BossDifficultyMeter>();
            meter.StarsRoot = new GameObject("Stars", root.Transform, root.World).Transform;
            meter.StarTemplate = BossScreensTemplate.StarTemplate(skin, 30f);
            meter.CombatPowerText = new GameObject("Power", root.Transform, root.World).AddComponent<Text>();
        });
        return rig.Resolve<IInstantiator>().Instantiate(template).GetComponent<BossDifficultyMeter>()!;
    }

    /// <summary>
    /// Counter, glow and button are bare objects, as the tests look only at whether they are
    /// active.
    /// </summary>
    private static BossPanel MakePanel(LevelsRig rig, bool checkIfBoss = false)
    {
        var skin = new UiSkin();
        var template = new CodeTemplate("Panel", root =>
        {
            var panel = root.AddComponent<BossPanel>();
            panel.CheckIfBoss = checkIfBoss;
            panel.StepsRoot = new GameObject("Steps", root.Transform, root.World).Transform;
            panel.StepTemplate = BossScreensTemplate.StepTemplate(skin);
            panel.BossCounter = new GameObject("Counter", root.Transform, root.World);
            panel.BossGlow = new GameObject("Glow", root.Transform, root.World);
            panel.BossButton = new GameObject("Fight", root.Transform, root.World);
        });
        return rig.Resolve<IInstantiator>().Instantiate(template).GetComponent<BossPanel>()!;
    }

    /// <summary>
    /// Counts what is active under the stars' parent, independently of the meter's own list.
    /// </summary>
    private static int Shown(BossDifficultyMeter meter) => meter.StarsRoot!.Children.Count(c => c.GameObject.ActiveSelf);
}
