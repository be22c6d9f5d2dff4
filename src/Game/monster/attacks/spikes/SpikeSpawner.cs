/*
 * Places pooled spikes on the track and keeps them until the next reset. A switch-on goes by Mode
 * to PlaceAtPoint, which uses up one triggered spawn point, or to PlacePattern, which fills lanes
 * from the next authored pattern; both end in Place. There the activation mode decides whether a
 * spike starts rising at once or waits for a trigger contact. ResetAttack frees the spawn points
 * and sends the spikes still active back to the pool.
 */
using System.Numerics;
using Engine.Core;
using Engine.Di;
using Engine.Mathematics;
using Halvrick.Inputs;
using Halvrick.Pooling;
using Halvrick.Remote;

namespace Halvrick.Monster;

/// <summary>
/// Raises spikes out of the track: at the first marked spawn point when switched on (Point), or as rows of
/// waiting spikes across the lanes of the attack area that rise when the vehicle reaches them (Pattern).
/// </summary>
public sealed class SpikeSpawner : BaseMonsterAttackSpawner, IAttackComponent
{
    private readonly List<Spike> _spikes = [];
    private List<SpikeSpawnPoint> _points = [];
    private PlayerVehicleController? _playerController;
    private PoolingSystem? _pool;
    private bool _isAttackActive;
    private int _attackNumber;

    public override AttackSpawnerKind Kind => AttackSpawnerKind.Spike;

    public Template? SpikePrefab { get; set; }

    public SpikeAttackMode Mode { get; set; }

    public AttackPatternCollection? Patterns { get; set; }

    public Vector3 TargetSpread { get; set; }

    public RandomSource Random { get; set; } = RandomSource.Shared;

    public IReadOnlyList<Spike> Spikes => _spikes;

    [Inject]
    public void Construct(PlayerVehicleController? playerController = null, PoolingSystem? pool = null)
    {
        _playerController = playerController;
        _pool = pool;
    }

    public void SetServices(PlayerVehicleController? playerController, PoolingSystem? pool) => Construct(playerController, pool);

    public void SetAttackActive(bool active)
    {
        // Acts only on the change from off to on; holding the attack on places nothing more.
        if (active && !_isAttackActive)
        {
            switch (Mode)
            {
                case SpikeAttackMode.Point:
                    PlaceAtPoint();
                    break;
                case SpikeAttackMode.Pattern:
                    PlacePattern();
                    break;
                default:
                    throw new ArgumentOutOfRangeException();
            }
        }

        _isAttackActive = active;
    }

    public void ResetAttack()
    {
        foreach (var point in _points)
        {
            point.Reset();
        }

        // The list itself can be walked here: a Spike going back to the pool does not touch it, so
        // entries stay until the Clear below.
        foreach (var spike in _spikes)
        {
            if (spike.IsAlive && spike.GameObject.ActiveSelf)
            {
                spike.PushToPool();
            }
        }

        _spikes.Clear();
    }

    /// <summary>
    /// Looked up again at each enable; a spawn point added later is not seen until the next one.
    /// </summary>
    protected override void OnEnable() => _points = World.Scenes.FindAll<SpikeSpawnPoint>();

    protected override void OnDestroy()
    {
        ResetAttack();
        _pool?.Unload<Spike>(SpikePrefab);
    }

    private void PlaceAtPoint()
    {
        foreach (var point in _points)
        {
            if (point.IsTriggered)
            {
                // Clears the point's trigger and marks it used, so passing it again has no effect
                // until Reset. One switch-on uses one point, and other triggered points wait for
                // later ones.
                point.Activate();
                Place(point.Position, SpikeActivationMode.OnStart);
                return;
            }
        }
    }

    private void PlacePattern()
    {
        if (World.Scenes.FindFirst<AttackArea>() is not { } area || Patterns is null || _playerController?.Vehicle is not { } vehicle)
        {
            return;
        }

        var y = vehicle.Transform.Position.Y;
        // Patterns repeat in order: with 3 of them the indexes run 0, 1, 2, 0.
        if (_attackNumber == Patterns.Count)
        {
            _attackNumber = 0;
        }

        var pattern = Patterns.GetByIndex(_attackNumber);
        _attackNumber++;
        var rows = pattern.Minefield;
        var box = area.Area;
        for (var i = 0; i < rows.Count; i++)
        {
            var z = LaneField.RowZ(box, rows.Count, i);
            foreach (var x in LaneField.HitLanes(box, rows[i]))
            {
                Place(new Vector3(x, y, z), SpikeActivationMode.ByTrigger);
            }
        }
    }

    private void Place(Vector3 position, SpikeActivationMode mode)
    {
        // Only pattern spikes are scattered; a point spike stands exactly on its spawn point.
        if (mode == SpikeActivationMode.ByTrigger)
        {
            position += LaneField.Spread(Random, TargetSpread);
        }

        var spike = _pool?.Pool<Spike>(SpikePrefab, position, Quaternion.Identity);
        if (spike is null)
        {
            Log.Warning($"{Name} has no spike to place.");
            return;
        }

        // Pool and mode must be set before SetReady: in OnStart mode with no delay, the rise runs
        // inside that call and takes its dust effect from the pool.
        spike.Pool ??= _pool;
        spike.SetActivationMode(mode);
        spike.SetReady();
        if (HasDamageProvider)
        {
            spike.HitDamage = ProduceDamage();
        }

        _spikes.Add(spike);
    }
}
