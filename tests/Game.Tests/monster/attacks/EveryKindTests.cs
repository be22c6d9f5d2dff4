/*
 * Runs one attack of every kind together in a single race to check rules that cut across kinds:
 * the remote damage multipliers and the remote switch that disables attacks. EveryKindLevel loads
 * the collection and launches the race, then a test starts the attacks through the level's control
 * and steps the world. Results are read from each spawner's live projectiles and from the hits
 * recorded on the vehicle.
 */
using Engine.Core;
using Halvrick.Monster;

namespace Game.Tests.Monster.Attacks;

public sealed class EveryKindTests : IDisposable
{
    private readonly EveryKindLevel _level = new();

    public void Dispose() => _level.Dispose();

    [Fact]
    public void The_remote_attack_power_multiplies_what_every_kind_deals_the_clap_taking_none()
    {
        // Written before StartRace builds the spawners. The multipliers all differ, so a kind that
        // took another's would show: from a base of 10 the ray deals 20, barrage 30, fireballs 40,
        // mines 50, spikes 60 and the clap 10.
        _level.Rig.Remote.Values["attack_power"] = "{\"DeathRayPowerMul\":2,\"BarragePowerMul\":3,\"FireballPowerMul\":4,\"BombPowerMul\":5,\"SpikePowerMul\":6}";
        var selected = _level.StartRace(EveryKindLevel.Collection());
        Assert.Equal(6, selected.Count);

        _level.Rig.Control.SetAttackActive(true, MonsterAttackType.Any);
        _level.Rig.Step(0.05f);

        const float d = EveryKindLevel.BaseDamage;
        Assert.Equal(d * 2, _level.Spawner<DeathRay>().ProduceDamage().HitDamage);
        Assert.Equal(d, _level.Spawner<ClapAttack>().ProduceDamage().HitDamage);
        Assert.All(_level.Spawner<BarrageSpawner>().Projectiles, p => Assert.Equal(d * 3, p.HitDamage.HitDamage));
        Assert.All(_level.Spawner<FireBallsSpawner>().LaunchedFireballs, b => Assert.Equal(d * 4, b.HitDamage.HitDamage));
        Assert.All(_level.Spawner<MinefieldSpawner>().PlacedLandmines, m => Assert.Equal(d * 5, m.HitDamage.HitDamage));
        Assert.All(_level.Spawner<SpikeSpawner>().Spikes, s => Assert.Equal(d * 6, s.HitDamage.HitDamage));
        // Assert.All passes on an empty collection, so these checks prove that the ones above
        // looked at something.
        Assert.NotEmpty(_level.Spawner<BarrageSpawner>().Projectiles);
        Assert.NotEmpty(_level.Spawner<FireBallsSpawner>().LaunchedFireballs);
        Assert.NotEmpty(_level.Spawner<MinefieldSpawner>().PlacedLandmines);
        Assert.NotEmpty(_level.Spawner<SpikeSpawner>().Spikes);

        // The ray's hits on the vehicle carry its multiplied damage.
        _level.Rig.Step(0.5f);
        // Other attacks may strike the vehicle in the same time, so one hit of 10 × 2 = 20 is
        // enough.
        Assert.Contains(_level.VehicleHits.Hits, h => h.HitDamage == d * 2);
    }

    [Theory]
    [InlineData(MonsterAttackType.Any)]
    [InlineData(MonsterAttackType.Clap)]
    [InlineData(MonsterAttackType.DeathRay)]
    public void With_attack_disabled_no_trigger_starts_any_kind_and_lifting_it_starts_them_again(MonsterAttackType type)
    {
        _level.StartRace(EveryKindLevel.Collection());
        var trigger = new GameObject("Start", world: _level.World).AddComponent<MonsterAttackTrigger>();
        trigger.TriggerPurpose = MonsterAttackTrigger.Purpose.StartAttack;
        // Set after the race has launched, and lifted below without reloading, so the control must
        // read the switch when a trigger arrives.
        _level.Rig.Remote.Values["attack_disabled"] = "1";

        _level.Rig.Control.OnAttackTrigger(trigger, MonsterAttackType.Any, null);
        _level.Rig.Control.OnAttackTrigger(trigger, type, null);
        // Far longer than the 0.05 s in which the attacks appear once enabled, so a start that was
        // merely delayed would be seen.
        _level.Rig.Step(0.6f);

        Assert.False(_level.Spawner<DeathRay>().IsAttackEnabled);
        Assert.False(_level.Spawner<ClapAttack>().IsClapping);
        Assert.False(_level.Spawner<BarrageSpawner>().IsAttackActive);
        Assert.Empty(_level.Spawner<BarrageSpawner>().Projectiles);
        Assert.Empty(_level.Spawner<FireBallsSpawner>().LaunchedFireballs);
        Assert.Empty(_level.Spawner<MinefieldSpawner>().PlacedLandmines);
        Assert.Empty(_level.Spawner<SpikeSpawner>().Spikes);
        Assert.Empty(_level.VehicleHits.Hits);

        _level.Rig.Remote.Values["attack_disabled"] = "0";
        _level.Rig.Control.OnAttackTrigger(trigger, MonsterAttackType.Any, null);
        _level.Rig.Step(0.05f);
        Assert.True(_level.Spawner<DeathRay>().IsAttackEnabled);
        Assert.True(_level.Spawner<ClapAttack>().IsClapping);
        Assert.NotEmpty(_level.Spawner<BarrageSpawner>().Projectiles);
        Assert.NotEmpty(_level.Spawner<MinefieldSpawner>().PlacedLandmines);
    }
}
