/*
 * Exercises how an attack strategy chooses a race's attacks from a level's collection, covering
 * priority, weighted draws, multi-attack groups, origins and damage. A test puts origins on the
 * rig's monster, builds spawners through Init, then runs races and compares the CustomEvent names
 * of what was picked. A race is ResetOrigins followed by SelectAttacks, because a picked attack
 * occupies its origin until the reset. The test framework creates a new instance per test, so the
 * rig and its seeded draws start afresh each time.
 */
using Halvrick.Monster;

namespace Game.Tests.Monster.Attacks;

public sealed class AttackStrategyTests : IDisposable
{
    private readonly AttackRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_highest_priority_that_can_attack_wins_and_a_lower_one_never_comes_up_while_it_can()
    {
        _rig.Origin(MonsterAttackType.DeathRay);
        Init(AttackRig.Config<ProbeSpawner>("low", priority: 1), AttackRig.Config<ProbeSpawner>("high", priority: 2));

        // One origin leaves room for one attack per race. Five races are enough to expose a draw
        // that ignored priority, since cycling through both attacks would bring up "low" by the
        // second.
        for (var race = 0; race < 5; race++)
        {
            Assert.Equal(["high"], Race());
        }
    }

    [Fact]
    public void Equal_weights_give_every_attack_once_before_any_repeats()
    {
        _rig.Origin(MonsterAttackType.DeathRay);
        Init(AttackRig.Config<ProbeSpawner>("a"), AttackRig.Config<ProbeSpawner>("b"), AttackRig.Config<ProbeSpawner>("c"));

        // Single also asserts that a race yields exactly one attack.
        var firstCycle = Enumerable.Range(0, 3).Select(_ => Race().Single()).ToList();
        var fourth = Race().Single();

        // The draw order depends on the seed, so the names are sorted before comparing. The fourth
        // race only has to bring back a known name, whichever it is.
        Assert.Equal(["a", "b", "c"], firstCycle.Order());
        Assert.Contains(fourth, firstCycle);
    }

    [Fact]
    public void A_heavier_attack_comes_first_in_proportion_to_its_weight_and_the_second_race_brings_the_other()
    {
        var firstA = 0;
        const int Levels = 400;
        for (var seed = 0; seed < Levels; seed++)
        {
            // A fresh rig per seed gives 400 independent first draws, and fixed seeds keep the
            // count repeatable.
            using var rig = new AttackRig(seed);
            rig.Origin(MonsterAttackType.DeathRay);
            rig.Strategy.Init(new AttackCollection([AttackRig.Config<ProbeSpawner>("A", weight: 3f), AttackRig.Config<ProbeSpawner>("B", weight: 1f)]));
            var first = rig.Strategy.SelectAttacks().Single().CustomEvent;
            // Frees the single origin that the first pick took, so the second race has somewhere
            // to attack from.
            rig.Strategy.ResetOrigins();
            var second = rig.Strategy.SelectAttacks().Single().CustomEvent;
            Assert.NotEqual(first, second);
            firstA += first == "A" ? 1 : 0;
        }

        // The expected share is 3 / (3 + 1) = 0.75. The standard deviation over 400 draws is about
        // 0.022, so the band is roughly three deviations wide on either side.
        Assert.InRange(firstA / (float)Levels, 0.68f, 0.82f);
    }

    [Fact]
    public void A_drawn_multi_attack_brings_the_multi_partners_of_its_group_each_on_an_origin_of_its_own()
    {
        var origins = new[] { _rig.Origin(MonsterAttackType.DeathRay, "o1"), _rig.Origin(MonsterAttackType.DeathRay, "o2"), _rig.Origin(MonsterAttackType.DeathRay, "o3") };
        // The weights make "lead" all but certain to be drawn: the other four add up to 0.004
        // against 1000. "other-group" fails to join by its group and "single" by not being multi.
        Init(
            AttackRig.Config<ProbeSpawner>("lead", multi: true, group: 4, weight: 1000f),
            AttackRig.Config<ProbeSpawner>("mate1", multi: true, group: 4, weight: 0.001f),
            AttackRig.Config<ProbeSpawner>("other-group", multi: true, group: 5, weight: 0.001f),
            AttackRig.Config<ProbeSpawner>("mate2", multi: true, group: 4, weight: 0.001f),
            AttackRig.Config<ProbeSpawner>("single", group: 4, weight: 0.001f));

        _rig.Strategy.ResetOrigins();
        var selection = _rig.Strategy.SelectAttacks();

        Assert.Equal(["lead", "mate1", "mate2"], selection.Select(s => s.CustomEvent));
        Assert.Equal(3, selection.Select(s => s.Origin).Distinct().Count());
        Assert.All(origins, o => Assert.False(o.IsFree));
    }

    [Fact]
    public void A_partner_that_finds_no_free_origin_is_left_out()
    {
        _rig.Origin(MonsterAttackType.DeathRay, "o1");
        _rig.Origin(MonsterAttackType.DeathRay, "o2");
        Init(
            AttackRig.Config<ProbeSpawner>("lead", multi: true, weight: 1000f),
            AttackRig.Config<ProbeSpawner>("mate1", multi: true, weight: 0.001f),
            AttackRig.Config<ProbeSpawner>("mate2", multi: true, weight: 0.001f));

        _rig.Strategy.ResetOrigins();

        // Two origins serve the lead and the first partner in collection order, so "mate2" gets
        // none.
        Assert.Equal(["lead", "mate1"], _rig.Strategy.SelectAttacks().Select(s => s.CustomEvent));
    }

    [Fact]
    public void An_attack_whose_origin_broke_off_is_excluded_for_the_rest_of_the_level_even_if_it_comes_back()
    {
        _rig.Origin(MonsterAttackType.DeathRay, "ray");
        var clapOrigin = _rig.Origin(MonsterAttackType.Clap, "arm");
        Init(AttackRig.Config<ProbeSpawner>("ray"), AttackRig.Config<ClapAttack>("clap"));

        clapOrigin.GameObject.SetActive(false);
        Assert.Equal(["ray"], Race());
        clapOrigin.GameObject.SetActive(true);
        // The origin is usable again here, so the exclusion checked below must come from what the
        // strategy remembers and not from the origin's present state.
        Assert.True(clapOrigin.IsAvailable);

        for (var race = 0; race < 4; race++)
        {
            Assert.Equal(["ray"], Race());
        }
    }

    [Fact]
    public void Attacks_without_origins_of_their_kind_give_no_attack_in_any_race()
    {
        Init(AttackRig.Config<ProbeSpawner>("a"), AttackRig.Config<ClapAttack>("b"));

        Assert.Empty(Race());
        Assert.Empty(Race());
    }

    [Fact]
    public void A_level_without_a_collection_selects_nothing()
    {
        _rig.Origin(MonsterAttackType.DeathRay);
        _rig.Strategy.Init(null);

        Assert.Empty(Race());
    }

    [Fact]
    public void Spawners_take_their_settings_and_a_damage_from_the_config_or_the_default_of_their_kind_times_the_remote_power()
    {
        _rig.Remote.Values["attack_power"] = "{\"DeathRayPowerMul\":2,\"BarragePowerMul\":1,\"FireballPowerMul\":1,\"BombPowerMul\":1,\"SpikePowerMul\":1}";
        var own = AttackRig.Config<RayKindProbe>("own", priority: 3, weight: 2f, group: 2, tag: "Roar");
        own.Damage = new Halvrick.Vehicles.DamageConfig { HitDamage = 10f };
        Init(own, AttackRig.Config<RayKindProbe>("ray-default"), AttackRig.Config<ProbeSpawner>("other"), AttackRig.Config<ClapAttack>("clap"));

        var s = _rig.Strategy.Spawners;

        Assert.Equal((3, 2f, 2, "Roar", "own"), (s[0].Priority, s[0].Weight, s[0].Group, s[0].AnimationTag, s[0].CustomEvent));
        // Own damage 10 × 2 = 20; the ray's default 0.5 × 2 = 1; the probe and the clap take the
        // plain hit default of 3 with no multiplier. ProbeSpawner does not override Kind, which is
        // why the ray's power passes it by.
        Assert.Equal([20f, 1f, 3f, 3f], s.Select(x => x.ProduceDamage().HitDamage));
    }

    [Fact]
    public void Clearing_destroys_every_spawner_and_leaves_nothing_to_select()
    {
        _rig.Origin(MonsterAttackType.DeathRay);
        Init(AttackRig.Config<ProbeSpawner>("a"));
        var spawner = _rig.Strategy.Spawners[0];

        _rig.Strategy.Clear();
        _rig.World.Step(0.01f);

        Assert.False(spawner.IsAlive);
        Assert.Empty(Race());
    }

    private void Init(params AttackConfig[] configs) => _rig.Strategy.Init(new AttackCollection(configs));

    private List<string> Race()
    {
        _rig.Strategy.ResetOrigins();
        return [.. _rig.Strategy.SelectAttacks().Select(s => s.CustomEvent)];
    }
}
