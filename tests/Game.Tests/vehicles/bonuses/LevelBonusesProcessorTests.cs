/*
 * Drives LevelBonusesProcessor through its cycle of loading a level, starting a race, applying
 * bonuses, and finishing or unloading. The rig supplies the stock, the remote settings and the
 * saved progress, and the assertions read them back. Real processors are used where the effect on
 * the vehicle matters, while ProbeProcessor lets a test decide whether a bonus counts as used.
 * FakeVehicles and FakeHealth play the level's side when a vehicle is replaced or destroyed. The
 * call order matters throughout, since the same bonus is returned, stored or dropped depending on
 * the stage of the race.
 */
using Engine.Core;
using Engine.Physics;
using Halvrick.Meta.Bonuses;
using Halvrick.Remote;
using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Bonuses;

public sealed class LevelBonusesProcessorTests
{
    [Fact]
    public void Spending_takes_one_from_the_stock_and_a_second_of_the_same_kind_or_none_owned_is_refused()
    {
        using var rig = new BonusRig();
        var handler = rig.Handler(rig.AllProcessors());
        var scale = rig.Stock("Scale");
        // Two are owned, so the second attempt is refused for its kind and not for an empty stock.
        // The 1 left at the end shows that refused attempts cost nothing.
        scale.Amount = 2;

        Assert.True(handler.TryApplyBonus(rig.Vehicle, scale));
        Assert.False(handler.TryApplyBonus(rig.Vehicle, scale));
        // No Shield was ever put in stock, so this refusal comes from the amount of 0.
        Assert.False(handler.TryApplyBonus(rig.Vehicle, rig.Stock("Shield")));
        Assert.False(handler.TryApplyBonus(null, scale));

        Assert.Equal(1, scale.Amount);
        Assert.Equal(["Scale"], handler.LevelAppliedBonuses.Select(b => b.Id));
        Assert.Equal(["Scale"], ((ILevelAppliedBonuses)handler).LevelAppliedBonusIds);
        Assert.True(handler.HasAnyBonus(rig.Vehicle));
    }

    [Fact]
    public void A_vehicle_with_only_the_spin_counts_as_having_no_bonus_yet_keeps_it_listed()
    {
        using var rig = new BonusRig();
        var handler = rig.Handler(rig.AllProcessors());

        // This overload takes the definition and not the stock entry, so it works although the rig
        // owns no Spin.
        Assert.True(handler.TryApplyBonus(rig.Vehicle, rig.Def<SpinBonusDef>()));
        Assert.False(handler.TryApplyBonus(rig.Vehicle, rig.Def<SpinBonusDef>()));

        Assert.False(handler.HasAnyBonus(rig.Vehicle));
        Assert.Equal(["Spin"], handler.GetAppliedBonuses(rig.Vehicle)!.Select(b => b.Id));
    }

    /// <summary>
    /// With the setting on, the unused shield and bomb return but the scale does not. With it off,
    /// nothing returns.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 0)]
    [InlineData(0, 0, 0, 0)]
    public void At_the_race_finish_what_was_not_used_goes_back_when_the_remote_setting_asks(int reuse, int shieldBack, int bombBack, int scaleBack)
    {
        using var rig = new BonusRig();
        rig.Remote[RemoteConfigKeys.ReuseBonuses] = reuse.ToString(System.Globalization.CultureInfo.InvariantCulture);
        rig.Boosters(mode: 1, showEvery: 0);
        // A stand-alone probe whose Used flag stays false here, so the bomb counts as unused at
        // the finish.
        var bomb = new ProbeProcessor<BombBonusDef>();
        var handler = rig.Handler(bomb, new ScaleBonusProcessor(), new ShieldBonusProcessor(rig.Instantiator));
        handler.OnRaceStart();
        foreach (var id in new[] { "Bomb", "Scale", "Shield" })
        {
            // One is stocked and spent at once, leaving 0, so a 1 after the finish can only be a
            // returned bonus.
            rig.Stock(id).Amount = 1;
            Assert.True(handler.TryApplyBonus(rig.Vehicle, rig.Stock(id)), id);
        }

        handler.OnRaceFinish(isFail: false);

        Assert.Equal(shieldBack, rig.Stock("Shield").Amount);
        Assert.Equal(bombBack, rig.Stock("Bomb").Amount);
        Assert.Equal(scaleBack, rig.Stock("Scale").Amount);
        Assert.Empty(handler.LevelAppliedBonuses);

        // The next race starts clean: the attachments of the finished one are gone.
        handler.OnRaceStart();
        // The search for leftovers waits for a step after the cleanup. It includes inactive
        // objects, so a shield that was merely switched off would still be found.
        rig.World.Step(BonusRig.Frame);
        Assert.False(handler.HasAnyBonus(rig.Vehicle));
        Assert.Null(rig.Vehicle.GetComponentInChildren<ShieldDamageReceiver>(includeInactive: true));
    }

    [Fact]
    public void A_used_bomb_does_not_come_back()
    {
        using var rig = new BonusRig();
        // Returning is switched on, so the 0 at the end is owed to the bomb being used and not to
        // the setting.
        rig.Remote[RemoteConfigKeys.ReuseBonuses] = "1";
        var bomb = new ProbeProcessor<BombBonusDef>();
        var handler = rig.Handler(bomb);
        // Applied by definition, so the stock stays at 0 and a wrongly returned bomb would show as
        // 1.
        handler.TryApplyBonus(rig.Vehicle, rig.Def<BombBonusDef>());
        bomb.Used = true;

        handler.OnRaceFinish(isFail: false);

        Assert.Equal(0, rig.Stock("Bomb").Amount);
    }

    [Fact]
    public void A_vehicle_made_after_the_level_load_gives_back_its_bonuses_when_destroyed()
    {
        using var rig = new BonusRig();
        rig.Remote[RemoteConfigKeys.ReuseBonuses] = "1";
        var vehicles = new FakeVehicles();
        var bomb = new ProbeProcessor<BombBonusDef>();
        var handler = rig.Handler(vehicles, bomb);
        // Has to be set before LoadLevel, because the source reads Health from Current, which
        // starts as null.
        vehicles.Current = vehicles.NewHealth(rig.World);
        handler.LoadLevel(new GameObject("Level", null, rig.World), null);
        handler.OnRaceStart();

        // A tier-up: the level replaces the vehicle.
        var replaced = vehicles.Current;
        // The new vehicle is put in place before the event is raised, so a listener that asks the
        // source for Health gets the replacement.
        vehicles.Current = vehicles.NewHealth(rig.World);
        vehicles.RaiseCreated();
        Assert.True(handler.TryApplyBonus(rig.Vehicle, rig.Def<BombBonusDef>()));
        // Destroying the replaced vehicle must not touch the bonuses: the handler should by now
        // follow only the new one.
        replaced.Destroy();
        Assert.True(bomb.IsApplied(rig.Vehicle));

        vehicles.Current.Destroy();

        Assert.Equal(1, rig.Stock("Bomb").Amount);
        Assert.False(bomb.IsApplied(rig.Vehicle));
        Assert.Empty(handler.LevelAppliedBonuses);
        // The destruction has already returned the bomb, so finishing the race must not return it
        // again. The amount stays 1 and does not become 2.
        handler.OnRaceFinish(isFail: false);
        Assert.Equal(1, rig.Stock("Bomb").Amount);
    }

    [Fact]
    public void An_interrupted_race_leaves_its_bonuses_for_the_next_load_which_applies_them_free()
    {
        using var rig = new BonusRig();
        var level = new GameObject("Level", null, rig.World);
        var handler = rig.Handler(rig.AllProcessors());
        handler.LoadLevel(level, null);
        handler.OnRaceStart();
        rig.Stock("Scale").Amount = 1;
        rig.Stock("Shield").Amount = 1;
        handler.TryApplyBonus(rig.Vehicle, rig.Stock("Scale"));
        handler.TryApplyBonus(rig.Vehicle, rig.Stock("Shield"));

        // Unloading with no finish before it is what makes the race interrupted. The applied
        // bonuses then move into the saved progress, in the order they were applied.
        handler.OnLevelUnloaded();

        Assert.Equal(["Scale", "Shield"], rig.Progress.Bonuses!.Select(b => b.Id));
        // The attachments are looked for only after a step has passed since the unload.
        rig.World.Step(BonusRig.Frame);
        Assert.Null(rig.Vehicle.GetComponent<ScaleEffector>());
        Assert.Null(rig.Vehicle.GetComponentInChildren<ShieldDamageReceiver>(includeInactive: true));
        // A new handler with new processors has no memory of the race, so what it applies can come
        // only from the progress held by the rig.
        var again = rig.Handler(rig.AllProcessors());
        again.LoadLevel(level, null);
        Assert.Equal(["Scale", "Shield"], again.LevelAppliedBonuses.Select(b => b.Id));
        // Amounts cannot be negative, so a sum of 0 means both are 0: the restored bonuses were
        // neither charged nor refunded.
        Assert.Equal(0, rig.Stock("Scale").Amount + rig.Stock("Shield").Amount);
        Assert.True(again.HasAnyBonus(rig.Vehicle));

        // Finishing a race, even a failed one, clears the saved list, so these bonuses are not
        // applied for free a second time.
        again.OnRaceStart();
        again.OnRaceFinish(isFail: true);
        Assert.Null(rig.Progress.Bonuses);
    }

    [Fact]
    public void Unloading_between_a_race_finish_and_the_next_start_stores_nothing()
    {
        using var rig = new BonusRig();
        var handler = rig.Handler(rig.AllProcessors());
        handler.LoadLevel(new GameObject("Level", null, rig.World), null);
        handler.OnRaceStart();
        handler.TryApplyBonus(rig.Vehicle, rig.Def<ScaleBonusDef>());
        handler.OnRaceFinish(isFail: false);
        // This puts a bonus on the vehicle at the time of unloading, after the finish and with no
        // new start, so the null below is not merely the result of having nothing applied.
        handler.TryApplyBonus(rig.Vehicle, rig.Def<ShieldBonusDef>());

        handler.OnLevelUnloaded();

        Assert.Null(rig.Progress.Bonuses);
    }

    /// <summary>
    /// In the third row two tries are refused and the third shows the offer, after which the count
    /// begins again, giving false, false, true twice. An interval of 0 shows it on each try, while
    /// mode 0 or one owned bonus suppresses it.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0, new[] { false, false, false })]
    [InlineData(2, 0, 0, new[] { true, true, true })]
    [InlineData(2, 2, 0, new[] { false, false, true, false, false, true })]
    [InlineData(1, 0, 1, new[] { false, false })]
    public void The_booster_offer_comes_after_enough_tries_while_nothing_is_owned(int mode, int showEvery, int owned, bool[] shown)
    {
        using var rig = new BonusRig();
        rig.Boosters(mode, showEvery);
        rig.Stock("Bomb").Amount = owned;
        var handler = rig.Handler(rig.AllProcessors());
        var closed = 0;

        // ToArray runs the lazy query once, here and in order. Enumerating it again later would
        // count as further tries.
        var answers = shown.Select(_ => handler.TryShowBoostersOffer(() => closed++)).ToArray();

        Assert.Equal(shown, answers);
        Assert.Equal(shown.Count(s => s), rig.FlowUI.BoosterOffersShown.Count);
        // Plays the player's closing of each shown offer. The counter must then equal the number
        // shown, which proves that the handler's callback reaches the caller.
        rig.FlowUI.BoosterOffersShown.ForEach(close => close());
        Assert.Equal(rig.FlowUI.BoosterOffersShown.Count, closed);
        if (mode == 0)
        {
            Assert.Equal(0, rig.Bonuses.OfferTries);
        }
    }

    [Fact]
    public void Pickups_show_only_without_buyable_bonuses_and_a_taken_one_respawns_only_when_it_may()
    {
        using var rig = new BonusRig();
        rig.Remote[RemoteConfigKeys.BuyableBonuses] = "0";
        var level = new GameObject("Level", null, rig.World);
        var handler = rig.Handler(rig.AllProcessors());
        // Both pickups are placed under the level object before LoadLevel receives it, and they
        // differ in whether they may respawn.
        var once = Pickup(level, "Once", rig.Def<ScaleBonusDef>(), respawnable: false, handler);
        var again = Pickup(level, "Again", rig.Def<SpinBonusDef>(), respawnable: true, handler);
        handler.LoadLevel(level, null);
        handler.OnRaceStart();

        Assert.True(once.PickUp(rig.Vehicle));
        Assert.True(again.PickUp(rig.Vehicle));
        Assert.False(once.ViewRoot!.ActiveSelf);
        // A finish followed by a new start is the point at which a respawnable pickup comes back,
        // so the checks follow the pair.
        handler.OnRaceFinish(isFail: false);
        handler.OnRaceStart();

        Assert.True(once.IsPickedUp);
        Assert.False(once.ViewRoot.ActiveSelf);
        Assert.False(again.IsPickedUp);
        Assert.True(again.ViewRoot!.ActiveSelf);

        // The setting is changed between two starts of the same handler, which shows that a start
        // picks up the new value. This time the whole pickup is switched off and not only its
        // view.
        rig.Remote[RemoteConfigKeys.BuyableBonuses] = "1";
        handler.OnRaceStart();
        Assert.False(again.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Builds a pickup by hand, so Construct has to be called here to give it the handler. The view
    /// is a child object, which lets it be hidden while the trigger itself stays active.
    /// </summary>
    private static PickableBonusTrigger Pickup(GameObject level, string name, BonusDef def, bool respawnable, LevelBonusesProcessor handler)
    {
        var go = new GameObject(name, level.Transform, level.World);
        var trigger = go.AddComponent<PickableBonusTrigger>();
        trigger.Def = def;
        trigger.IsRespawnable = respawnable;
        trigger.ViewRoot = new GameObject(name + " view", go.Transform, level.World);
        trigger.Construct(handler);
        return trigger;
    }

    /// <summary>A processor of one definition class whose attachment the test marks used.</summary>
    private sealed class ProbeProcessor<TDef> : BonusProcessorBase<ProbeProcessor<TDef>.Attachment, TDef>
        where TDef : BonusDef
    {
        /// <summary>
        /// Read when the processor asks whether an entry is unused, so a test may set it after
        /// applying the bonus. One flag serves all entries of this processor.
        /// </summary>
        public bool Used { get; set; }

        /// <summary>
        /// A non-null attachment is handed back for any vehicle, while nothing is placed on the
        /// vehicle itself.
        /// </summary>
        protected override Attachment? Attach(VehicleController vehicle, TDef def) => new();

        protected override bool IsUnused(VehicleBonusData<Attachment, TDef> entry) => !Used;

        public sealed class Attachment : IDisposable
        {
            public void Dispose()
            {
            }
        }
    }

    /// <summary>
    /// Setting Current and raising the event are separate steps, so the test controls their order.
    /// Reading Health before Current is set would fail on the null.
    /// </summary>
    private sealed class FakeVehicles : LevelBonusesProcessor.IVehicleSource
    {
        public event Action? VehicleCreated;

        public FakeHealth Current { get; set; } = null!;

        VehicleHealth? LevelBonusesProcessor.IVehicleSource.Health => Current.Health;

        public FakeHealth NewHealth(World world) => new(world);

        public void RaiseCreated() => VehicleCreated?.Invoke();
    }

    /// <summary>A vehicle's health over a bare body that a test destroys with one big hit.</summary>
    private sealed class FakeHealth
    {
        /// <summary>
        /// The same instance goes to VehicleHealth and is used by Destroy, which is how a hit made
        /// here becomes known there.
        /// </summary>
        private readonly DestroyingLogic _logic = new();

        public FakeHealth(World world)
        {
            var body = new GameObject("Body", null, world).AddComponent<Rigidbody>();
            Health = new VehicleHealth(body, _logic, new Container(), []);
            Health.Initialize();
        }

        public VehicleHealth Health { get; }

        public void Destroy()
        {
            // The hit lands on a local value, taking it from 1 to -4. VehicleHealth can learn of
            // it only through the logic, not through this number.
            var health = new HealthData(1f, 1f);
            _logic.ApplyDamage(ref health, new DamageData(5f));
        }

        private sealed class Container() : BaseHealthContainer(new Provider());

        private sealed class Provider : IHealthDataProvider
        {
            public HealthData HealthData => new(1f, 1f);
        }

        /// <summary>
        /// Treats any hit as fatal, whatever health remains, so a single call is enough to destroy
        /// the vehicle.
        /// </summary>
        private sealed class DestroyingLogic : IDamageLogic
        {
            public event EventHandler<DamageEventArgs>? HealthChanged;

            public event EventHandler? Damaged;

            public event EventHandler? Destroyed;

            public bool IsDestroyed { get; private set; }

            public void ApplyDamage(ref HealthData health, DamageData damage)
            {
                health.CurrentHealth -= damage.HitDamage;
                HealthChanged?.Invoke(this, new DamageEventArgs(health.CurrentHealth));
                Damaged?.Invoke(this, EventArgs.Empty);
                // The flag is set before Destroyed is raised, so its listeners already see true.
                // Listeners of the two earlier events still see the previous value.
                IsDestroyed = true;
                Destroyed?.Invoke(this, EventArgs.Empty);
            }

            public void RestoreHealth(ref HealthData health) => IsDestroyed = false;
        }
    }
}
