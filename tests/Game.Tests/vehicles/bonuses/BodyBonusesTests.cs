/*
 * Checks the bonuses that change the vehicle's body: the shield, the scale and the spin. Each test
 * builds a BonusRig with a world, a vehicle and bonus definitions, applies a definition through
 * the matching processor's TryProcess and then inspects the components or transform on the
 * vehicle. The processor also answers whether a bonus is still unused, and disposing it takes the
 * bonus back. Timed effects advance only when the rig's world is stepped.
 */
using System.Numerics;
using Engine.Core;
using Halvrick.Core.Levels;
using Halvrick.PlayerDataSystem;
using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Bonuses;

public sealed class BodyBonusesTests
{
    [Fact]
    public void The_shield_spends_its_own_health_and_goes_off_on_the_hit_that_empties_it()
    {
        using var rig = new BonusRig();
        var processor = new ShieldBonusProcessor(rig.Instantiator);
        Assert.True(processor.TryProcess(rig.Vehicle, rig.Def<ShieldBonusDef>()));
        var shield = rig.Vehicle.GetComponentInChildren<ShieldDamageReceiver>()!;
        var hits = 0;
        shield.Damaged += () => hits++;
        rig.World.Frames(60, BonusRig.Frame);

        var left = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            shield.ReceiveDamage(new DamageData(10f));
            left.Add(shield.CurrentHealth);
            rig.World.Step(0.05f);
        }

        // The shield starts at 25 and loses 10 a hit. The last hit is not clamped, so health ends
        // at -5, and reaching zero or less is what switches the shield off.
        Assert.Equal([15f, 5f, -5f], left);
        Assert.Equal(3, hits);
        Assert.False(shield.GameObject.ActiveSelf);

        // One flash only: the later hits came within the cooldown.
        Assert.Single(shield.Transform.Children, c => c.GameObject.Name == "Shield hit");
        // The burst hangs on the vehicle rather than on the shield, since children of a
        // switched-off object would not be shown.
        Assert.Contains(rig.Vehicle.Transform.Children, c => c.GameObject.Name == "Shield burst");
    }

    [Fact]
    public void Each_shield_is_as_strong_as_the_definition_applied_not_the_last_one_authored()
    {
        // Two definitions of the same bonus type, the weak one last: a shield that looked up its
        // health by type alone could give both vehicles the same value.
        BonusDef[] defs =
        [
            new ShieldBonusDef { Id = "Strong", BonusType = Halvrick.Meta.Bonuses.BonusType.Shield, Health = 80, Template = BonusTemplates.Shield() },
            new ShieldBonusDef { Id = "Weak", BonusType = Halvrick.Meta.Bonuses.BonusType.Shield, Health = 10, Template = BonusTemplates.Shield() },
        ];
        using var rig = new BonusRig(defs: defs);
        var processor = new ShieldBonusProcessor(rig.Instantiator);
        var other = rig.NewVehicle("Other");

        processor.TryProcess(rig.Vehicle, defs[0]);
        processor.TryProcess(other, defs[1]);

        Assert.Equal(80f, rig.Vehicle.GetComponentInChildren<ShieldDamageReceiver>()!.CurrentHealth);
        Assert.Equal(10f, other.GetComponentInChildren<ShieldDamageReceiver>()!.CurrentHealth);
    }

    [Fact]
    public void While_the_shield_is_up_the_vehicle_takes_no_hit_and_after_it_is_off_it_does()
    {
        using var rig = new BonusRig();
        var logic = new DefaultDamageLogic(rig.Levels, rig.Records.GetPlayerDataByType<PlayerCarsData>(), (Halvrick.Inputs.BaseVehicleController)rig.Player, null);
        new ShieldBonusProcessor(rig.Instantiator).TryProcess(rig.Vehicle, rig.Def<ShieldBonusDef>());
        var shield = rig.Vehicle.GetComponentInChildren<ShieldDamageReceiver>()!;
        var health = new HealthData(100f, 100f);

        // Health is passed by reference, so an absorbed hit shows as 100 left untouched, and the
        // same hit after the shield is gone leaves 100 - 30 = 70.
        logic.ApplyDamage(ref health, new DamageData(30f));
        Assert.Equal(100f, health.CurrentHealth);

        shield.Destroy();
        logic.ApplyDamage(ref health, new DamageData(30f));
        Assert.Equal(70f, health.CurrentHealth);
    }

    [Fact]
    public void The_launch_marks_the_shield_used_and_the_finish_line_switches_it_off()
    {
        using var rig = new BonusRig();
        var events = new LevelEventsProcessor();
        var processor = new ShieldBonusProcessor(rig.Instantiator);
        processor.TryProcess(rig.Vehicle, rig.Def<ShieldBonusDef>());
        var shield = rig.Vehicle.GetComponentInChildren<ShieldDamageReceiver>()!;
        // The shield is switched off while it gets new dependencies and then on again, so that
        // enabling it hooks it up to this test's events object.
        shield.GameObject.SetActive(false);
        shield.Construct(new ShieldHealthContainer(new ShieldHealthDataProvider(rig.Defs)), new ShieldDamageLogic(rig.Levels, rig.Records.GetPlayerDataByType<PlayerCarsData>()), events);
        shield.GameObject.SetActive(true);
        var switchedOff = 0;
        shield.Destroyed += () => switchedOff++;

        Assert.True(processor.TryGetUnusedBonus(rig.Vehicle, out _));
        events.OnRaceLaunch();
        Assert.False(processor.TryGetUnusedBonus(rig.Vehicle, out var def));
        // The definition is still handed out when the answer is false, so callers must go by the
        // returned flag and not by whether a definition came back.
        Assert.Same(rig.Def<ShieldBonusDef>(), def);

        events.OnFinishCross();
        Assert.False(shield.GameObject.ActiveSelf);
        // Switching off at the finish line raises Destroyed just as running out of health would,
        // and only once.
        Assert.Equal(1, switchedOff);
    }

    /// <summary>
    /// The expected factors fit a boost that loses the suppression once per upgrade: 3 - 2 × 0.5 =
    /// 2, while 3 - 10 × 0.5 = -2 is raised to the floor of 1.
    /// </summary>
    [Theory]
    [InlineData(3f, 0.5f, 2, 2f)]
    [InlineData(3f, 0.5f, 10, 1f)]
    public void On_a_boss_level_the_shield_takes_the_boss_boost_never_below_one(float boost, float suppression, int upgrades, float factor) =>
        Assert.Equal(factor, ShieldDamageLogic.CalcDamageBoost(boost, suppression, upgrades));

    [Fact]
    public void The_scale_grows_to_its_factor_in_its_time_and_shrinks_back_when_removed()
    {
        using var rig = new BonusRig();
        var processor = new ScaleBonusProcessor();
        Assert.True(processor.TryProcess(rig.Vehicle, rig.Def<ScaleBonusDef>()));
        // The scale counts as used as soon as it is applied; there is no launch to wait for.
        Assert.False(processor.TryGetUnusedBonus(rig.Vehicle, out _));

        // After 5 × 0.03 = 0.15 s the scale is partway from 1 to 1.1, and after 0.45 s it must sit
        // exactly on 1.1.
        rig.World.Frames(5, 0.03f);
        Assert.InRange(rig.Vehicle.Transform.LocalScale.X, 1.03f, 1.08f);
        rig.World.Frames(10, 0.03f);
        Assert.Equal(new Vector3(1.1f), rig.Vehicle.Transform.LocalScale);

        processor.Dispose();
        // No frame runs in between, so removal restores the size at once and not through a timed
        // shrink.
        Assert.Equal(Vector3.One, rig.Vehicle.Transform.LocalScale);
    }

    /// <summary>
    /// No frame runs between applying and removing. The starting scale of 2 differs from the usual
    /// 1, so restoring a default or a size never recorded would show up.
    /// </summary>
    [Fact]
    public void A_scale_removed_before_its_growth_began_leaves_the_vehicle_as_it_was()
    {
        using var rig = new BonusRig();
        rig.Vehicle.Transform.LocalScale = new Vector3(2f);
        var processor = new ScaleBonusProcessor();
        processor.TryProcess(rig.Vehicle, rig.Def<ScaleBonusDef>());

        processor.Dispose();

        Assert.Equal(new Vector3(2f), rig.Vehicle.Transform.LocalScale);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, 1f)]
    [InlineData(-30f, -1f)]
    public void The_lean_torque_rights_a_rolled_vehicle(float rollDegrees, float rightUpSign)
    {
        // Rolling about Z tilts the vehicle's right axis: at 30 degrees its Y is sin 30° = 0.5, at
        // -30 it is -0.5, and with no roll it is 0.
        var right = Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rollDegrees * MathF.PI / 180f));
        var torque = SpinEffector.LeanTorque(right, 0.02f);

        Assert.Equal(MathF.Sign(rightUpSign), MathF.Sign(right.Y));
        // The torque must oppose the tilt, and a level vehicle must get none, since a sign of 0
        // only matches 0.
        Assert.Equal(-MathF.Sign(right.Y), MathF.Sign(torque));
    }

    [Fact]
    public void The_spin_ends_only_at_a_contact_after_its_first_second()
    {
        using var rig = new BonusRig();
        var processor = new SpinBonusProcessor();
        processor.TryProcess(rig.Vehicle, rig.Def<SpinBonusDef>());
        var spin = rig.Vehicle.GetComponent<SpinEffector>()!;

        rig.World.Frames(30, BonusRig.Frame);
        // The contact is passed as null because only its arrival and its time matter. This one
        // falls within the first second and must be ignored.
        spin.OnCollisionEnter(null!);
        Assert.True(spin.IsAlive);
        Assert.True(rig.Vehicle.Rigidbody!.AngularVelocity.Length() > 0f);

        // With the 30 frames before, 61 have now run, just past the first second, so the next
        // contact ends the spin.
        rig.World.Frames(31, BonusRig.Frame);
        spin.OnCollisionEnter(null!);
        rig.World.Step(BonusRig.Frame);
        Assert.False(spin.IsAlive);
        // An ended spin still counts as applied, which is why a second attempt on the same vehicle
        // is refused.
        Assert.True(processor.TryGetAppliedBonus(rig.Vehicle, out _));
        Assert.False(processor.TryProcess(rig.Vehicle, rig.Def<SpinBonusDef>()));
    }
}
