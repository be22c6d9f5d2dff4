/*
 * Pins down the rules that attacks are set up by: which kind belongs to which spawner class, how
 * spawners are ordered and placed, when an origin can be taken, and how patterns and mine rows are
 * drawn. Tests that need game objects create them in the world of the rig, which is disposed after
 * the test. The pattern tests need no objects, and those that draw at random use a fixed seed.
 */
using Engine.Core;
using Engine.Mathematics;
using Halvrick.Monster;

namespace Game.Tests.Monster.Attacks;

public sealed class AttackDefinitionsTests : IDisposable
{
    private readonly AttackRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The fallback works one way only: an unlisted class maps to the death ray, while asking for
    /// the class behind Any throws.
    /// </summary>
    [Fact]
    public void Kinds_match_spawners_by_exact_class_any_matches_everything_and_a_class_outside_the_table_counts_as_a_death_ray()
    {
        var clap = new GameObject("Clap", world: _rig.World).AddComponent<ClapAttack>();
        var probe = new GameObject("Probe", world: _rig.World).AddComponent<ProbeSpawner>();

        Assert.True(AttackTypeUtility.IsAttackMatch(MonsterAttackType.Clap, clap));
        Assert.False(AttackTypeUtility.IsAttackMatch(MonsterAttackType.Clap, probe));
        Assert.True(AttackTypeUtility.IsAttackMatch(MonsterAttackType.Any, probe));
        Assert.Equal(MonsterAttackType.Clap, AttackTypeUtility.MonsterAttackFromSpawnType(typeof(ClapAttack)));
        Assert.Equal(MonsterAttackType.DeathRay, AttackTypeUtility.MonsterAttackFromSpawnType(typeof(ProbeSpawner)));
        Assert.Throws<KeyNotFoundException>(() => AttackTypeUtility.SpawnerTypeFromMonsterAttack(MonsterAttackType.Any));
    }

    [Fact]
    public void Spawners_sort_by_priority_and_start_from_their_origin_or_else_from_themselves()
    {
        var a = new GameObject("A", world: _rig.World).AddComponent<ProbeSpawner>();
        var b = new GameObject("B", world: _rig.World).AddComponent<ProbeSpawner>();
        a.SetPriority(3);
        b.SetPriority(1);
        a.Transform.Position = new(1, 2, 3);
        var origin = _rig.Origin(MonsterAttackType.DeathRay);
        origin.Transform.Position = new(9, 8, 7);

        // The comparison yields the difference of the priorities, 3 - 1 = 2, so the lower number
        // sorts first.
        Assert.Equal(2, a.CompareTo(b));
        Assert.Equal(new(1, 2, 3), a.GetOriginPosition());
        a.SetOrigin(origin);
        Assert.Equal(new(9, 8, 7), a.GetOriginPosition());
        // A refused request still fills its out value, with a hit damage of zero.
        Assert.False(a.TryProduceDamage(out var none));
        Assert.Equal(0f, none.HitDamage);
    }

    [Fact]
    public void An_origin_is_occupied_once_per_race_and_not_at_all_once_its_part_is_gone()
    {
        var origin = _rig.Origin(MonsterAttackType.Barrage);

        Assert.True(origin.TryOccupie());
        Assert.False(origin.TryOccupie());
        // The reset frees the origin, so the refusal below can come only from its inactive object.
        // That refused attempt must not mark the origin as taken: being free and being available
        // are separate states.
        origin.Reset();
        origin.GameObject.SetActive(false);
        Assert.False(origin.IsAvailable);
        Assert.False(origin.TryOccupie());
        Assert.True(origin.IsFree);
    }

    [Fact]
    public void A_random_pattern_can_be_any_of_the_collection_the_last_one_included()
    {
        var patterns = new AttackPatternCollection([new AttackPattern(), new AttackPattern(), new AttackPattern()]);
        var random = new RandomSource(3);

        // With three patterns, 300 draws make it practically impossible to miss one by chance, so
        // a count of 2 would mean that the range leaves out an end. Distinct also needs the three
        // empty patterns to compare as different.
        var drawn = Enumerable.Range(0, 300).Select(_ => patterns.GetRandomPattern(random)).Distinct().Count();

        Assert.Equal(3, drawn);
        Assert.Same(patterns.Patterns[0], new AttackPatternCollection([patterns.Patterns[0]]).GetRandomPattern(random));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AttackPatternCollection().GetRandomPattern(random));
    }

    /// <summary>
    /// With two patterns, 0 and 1 are valid, 2 is the first index past the end and -1 lies before
    /// the start; an empty collection refuses even 0. An expected failure must match in type and
    /// message, so the runtime's own index error does not count.
    /// </summary>
    [Theory]
    [InlineData(0, 2, false)]
    [InlineData(1, 2, false)]
    [InlineData(2, 2, true)]
    [InlineData(0, 0, true)]
    [InlineData(-1, 2, true)]
    public void A_pattern_is_taken_by_index_within_the_collection_only(int index, int count, bool fails)
    {
        var patterns = new AttackPatternCollection(Enumerable.Range(0, count).Select(_ => new AttackPattern()));

        var error = Record.Exception(() => patterns.GetByIndex(index));

        Assert.Equal(fails, error is IndexOutOfRangeException { Message: "Attack pattern out of range." });
    }

    /// <summary>
    /// Three lanes, each mined or open, give 2 × 2 × 2 = 8 rows; without the fully closed one 7
    /// remain, and 1000 draws are plenty to meet them all.
    /// </summary>
    [Fact]
    public void Random_rows_never_close_all_three_lanes_and_come_in_all_seven_other_shapes()
    {
        var random = new RandomSource(11);

        var rows = AttackPattern.CreateRandomPattern(1000, random).Minefield;

        Assert.Equal(1000, rows.Count);
        Assert.DoesNotContain(MineRows.XXX, rows);
        Assert.Equal(7, rows.Distinct().Count());
    }

    [Fact]
    public void Override_origins_are_handed_out_one_each_until_a_reset()
    {
        var holder = new GameObject("Overrides", world: _rig.World);
        // Kept inactive until the origins are assigned, so that whatever the component does on
        // waking finds both of them.
        holder.SetActive(false);
        var overrides = holder.AddComponent<AttackSpawnerOriginOverride>();
        overrides.OverrideSpawnerOrigins = [new GameObject("p1", holder.Transform).Transform, new GameObject("p2", holder.Transform).Transform];
        overrides.OverrideSpawnerOrigins[1].Position = new(5, 0, 0);
        holder.SetActive(true);

        Assert.True(overrides.TryGetFreeOrigin(out var first));
        Assert.True(overrides.TryGetFreeOrigin(out var second));
        Assert.False(overrides.TryGetFreeOrigin(out _));
        Assert.NotEqual(first, second);
        overrides.Reset();
        Assert.True(overrides.IsFreeLeft);
    }
}
