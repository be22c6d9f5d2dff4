/*
 * Lays a field of pooled mines over the attack area, one for each lane a pattern marks as hit. A
 * switch-on leads through Throw, which gets a pattern from ChoosePattern and turns its rows and
 * lanes into spots, to PlaceMine, which readies a mine and starts its flight. Mines leave the
 * placed list by their Returned event, or all together in ResetAttack. The pool has to be set
 * before the first throw, or each spot only logs a warning.
 */
using System.Numerics;
using Engine.Core;
using Engine.Di;
using Engine.Mathematics;
using Halvrick.Pooling;
using Halvrick.Remote;

namespace Halvrick.Monster;

/// <summary>
/// Throws mines onto the lanes ahead of the vehicle each time it is switched on: the authored patterns
/// once each in order, then at random, or now and then a random pattern made on the spot.
/// </summary>
public sealed class MinefieldSpawner : BaseMonsterAttackSpawner, IAttackComponent
{
    private readonly List<Landmine> _placedLandmines = [];
    private readonly List<Landmine> _resetting = [];
    private readonly Action<Landmine> _onReturned;
    private PoolingSystem? _pool;
    private bool _isAttacking;
    /// <summary>
    /// Counts the authored choices made so far, not throws: patterns made on the spot leave it
    /// alone, and ResetAttack does not set it back.
    /// </summary>
    private int _attackNumber;

    public MinefieldSpawner() => _onReturned = m => _placedLandmines.Remove(m);

    public override AttackSpawnerKind Kind => AttackSpawnerKind.Minefield;

    public AttackPatternCollection? MinePatterns { get; set; }

    public Template? LandMinePrefab { get; set; }

    public Vector3 TargetSpread { get; set; }

    public float RandomPatternProbability { get; set; }

    public int MinRandomPatternRows { get; set; } = 1;

    public int MaxRandomPatternRows { get; set; } = 4;

    public RandomSource Random { get; set; } = RandomSource.Shared;

    public IReadOnlyList<Landmine> PlacedLandmines => _placedLandmines;

    public int AttackNumber => _attackNumber;

    [Inject]
    public void Construct(PoolingSystem? pool = null) => _pool = pool;

    public void SetPool(PoolingSystem? pool) => _pool = pool;

    public void SetAttackActive(bool active)
    {
        // Only a change from off to on throws, so repeated calls with true add no mines.
        if (active && !_isAttacking)
        {
            Throw();
        }

        _isAttacking = active;
    }

    public void ResetAttack()
    {
        // Pushing one takes it off the list, so the walk goes over a copy (kept, as resets come every race).
        _resetting.Clear();
        _resetting.AddRange(_placedLandmines);
        foreach (var mine in _resetting)
        {
            if (mine.Owner == this && mine.IsAlive && mine.GameObject.ActiveSelf)
            {
                mine.PushToPool();
            }
        }

        _placedLandmines.Clear();
        _resetting.Clear();
        // Lets the next switch-on throw even when no switch-off came in between.
        _isAttacking = false;
    }

    /// <summary>The pattern of the next throw; none when the authored patterns are wanted but missing.</summary>
    public AttackPattern? ChoosePattern()
    {
        if (Random.Value < RandomPatternProbability)
        {
            return AttackPattern.CreateRandomPattern(Random.Range(MinRandomPatternRows, MaxRandomPatternRows), Random);
        }

        if (MinePatterns is not { Count: > 0 } patterns)
        {
            return null;
        }

        // With 3 authored patterns, numbers 0, 1 and 2 take them in order; from 3 on the pick is
        // random.
        var pattern = _attackNumber < patterns.Count ? patterns.GetByIndex(_attackNumber) : patterns.GetRandomPattern(Random);
        _attackNumber++;
        return pattern;
    }

    protected override void OnDestroy()
    {
        ResetAttack();
        _pool?.Unload<Landmine>(LandMinePrefab);
    }

    private void Throw()
    {
        // The area is looked up first, so a throw without one does not use up an authored pattern.
        if (World.Scenes.FindFirst<AttackArea>() is not { } area || ChoosePattern() is not { } pattern)
        {
            return;
        }

        var box = area.Area;
        var rows = pattern.Minefield;
        for (var i = 0; i < rows.Count; i++)
        {
            var z = LaneField.RowZ(box, rows.Count, i);
            foreach (var x in LaneField.HitLanes(box, rows[i]))
            {
                PlaceMine(new Vector3(x, box.Center.Y, z));
            }
        }
    }

    private void PlaceMine(Vector3 spot)
    {
        var shift = LaneField.Spread(Random, TargetSpread);
        var mine = _pool?.Pool<Landmine>(LandMinePrefab, GetOriginPosition(), Quaternion.Identity);
        if (mine is null)
        {
            Log.Warning($"{Name} has no mine to throw.");
            return;
        }

        mine.Pool ??= _pool;
        mine.Owner = this;
        // Landmine raises Returned when disabled but keeps its subscribers, so a reused mine may
        // still hold this handler; removing it first prevents a double subscription.
        mine.Returned -= _onReturned;
        mine.Returned += _onReturned;
        // Must come before Place, which reads the target for both the flight and the mark on the
        // ground.
        mine.SetTarget(spot + shift);
        if (HasDamageProvider)
        {
            mine.HitDamage = ProduceDamage();
        }

        mine.Place();
        _placedLandmines.Add(mine);
    }
}
