using System.Numerics;
using Engine.Core;
using Engine.Di;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Tasks;
using Engine.Tween;
using Halvrick.Inputs;
using Halvrick.Pooling;
using Halvrick.Remote;
using Halvrick.Vehicles;

namespace Halvrick.Monster;

/// <summary>
/// Lobs one volley of shells from the monster each time it is switched on: around the point the vehicle
/// will reach when they land, scattered over the attack area, or on the lanes of authored patterns.
/// It keeps the shells it launched until they come back to the pool, and a reset returns only those that
/// are still its own.
/// </summary>
public sealed class BarrageSpawner : BaseMonsterAttackSpawner, IAttackComponent
{
    /// <summary>The factor on the acceleration term of the predicted distance.</summary>
    public const float AccelerationFactor = 950f;

    private readonly List<BarrageProjectile> _projectiles = [];
    private readonly Action<BarrageProjectile> _onReturned;
    private PlayerVehicleController? _playerController;
    private PoolingSystem? _pool;
    private Material? _localAimMaterial;
    private Tween? _fade;
    private float[] _zPositions = [];
    private bool _isAttackActive;
    private int _attackNumber;

    public BarrageSpawner() => _onReturned = p => _projectiles.Remove(p);

    public override AttackSpawnerKind Kind => AttackSpawnerKind.Barrage;

    public Template? ProjectilePrefab { get; set; }

    public Material? AimMaterial { get; set; }

    public BarrageMode Mode { get; set; }

    public float PreDelay { get; set; }

    public float FlyDuration { get; set; } = 4f;

    public int ProjectilesPerSpawn { get; set; } = 10;

    public float MaxDelayPerShot { get; set; }

    public float TopSpread { get; set; }

    public Vector3 TargetSpread { get; set; }

    public AttackPatternCollection? Patterns { get; set; }

    public float BetweenRowSpawnDelay { get; set; }

    public RandomSource Random { get; set; } = RandomSource.Shared;

    public IReadOnlyList<BarrageProjectile> Projectiles => _projectiles;

    public Vector3 TargetPosition { get; private set; }

    public bool IsAttackActive => _isAttackActive;

    [Inject]
    public void Construct(PlayerVehicleController? playerController = null, PoolingSystem? pool = null)
    {
        _playerController = playerController;
        _pool = pool;
    }

    /// <summary>For a test or a boss without a container.</summary>
    public void SetServices(PlayerVehicleController? playerController, PoolingSystem? pool) => Construct(playerController, pool);

    /// <summary>
    /// Where a vehicle at <paramref name="vehicle"/> will be after <paramref name="flyDuration"/>, moving
    /// toward the monster's depth: along the flat direction to (0, origin y, origin z), at its own height.
    /// </summary>
    public static Vector3 PredictTarget(Vector3 origin, Vector3 vehicle, float speed, float acceleration, float flyDuration)
    {
        var towards = new Vector3(0f, origin.Y, origin.Z) - vehicle;
        var d = towards.Length() > 1e-5f ? Vector3.Normalize(towards) : Vector3.Zero;
        var distance = (speed * flyDuration) + (flyDuration * (acceleration * flyDuration) * 0.5f * AccelerationFactor);
        return new Vector3(vehicle.X + (d.X * distance), vehicle.Y, vehicle.Z + (d.Z * distance));
    }

    public void SetAttackActive(bool active)
    {
        if (active && !_isAttackActive)
        {
            if (_playerController?.Vehicle is null)
            {
                return;
            }

            _isAttackActive = true;
            Spawn();
            return;
        }

        _isAttackActive = active;
    }

    public void ResetAttack()
    {
        foreach (var shell in _projectiles.ToArray())
        {
            // A shell that came back and went out again for another spawner is not ours to push.
            if (shell.Owner == this && shell.IsAlive && shell.GameObject.ActiveSelf)
            {
                shell.PushToPool();
            }
        }

        _projectiles.Clear();
        _isAttackActive = false;
    }

    public void Spawn() => _ = Volley(DestroyCancellationToken);

    protected override void Start()
    {
        if (ProjectilePrefab is null)
        {
            throw new NullReferenceException("Projectile prefab must contain poolable behaviour.");
        }

        _localAimMaterial = AimMaterial is null ? null : new Material(AimMaterial);
        _zPositions = new float[Math.Max(0, ProjectilesPerSpawn)];
    }

    protected override void OnDisable() => _isAttackActive = false;

    protected override void OnDestroy()
    {
        ResetAttack();
        _fade?.Kill();
        _pool?.Unload<BarrageProjectile>(ProjectilePrefab);
    }

    private async Task Volley(CancellationToken token)
    {
        try
        {
            switch (Mode)
            {
                case BarrageMode.Predict:
                    await PredictVolley(token);
                    break;
                case BarrageMode.Area:
                    await AreaVolley(token);
                    break;
                case BarrageMode.Pattern:
                    await PatternVolley(token);
                    break;
                default:
                    throw new ArgumentOutOfRangeException();
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private async Task PredictVolley(CancellationToken token)
    {
        if (_playerController?.Vehicle is not { } vehicle)
        {
            return;
        }

        var v = vehicle.Transform.Position;
        TargetPosition = PredictTarget(GetOriginPosition(), v, vehicle.Speed, vehicle.Acceleration, FlyDuration);
        StartFade();
        for (var i = 0; i < ProjectilesPerSpawn; i++)
        {
            LaunchShell(GetOriginPosition(), TargetPosition + LaneField.Spread(Random, TargetSpread));
            await Wait(Random.Value * MaxDelayPerShot, token);
        }
    }

    private async Task AreaVolley(CancellationToken token)
    {
        if (World.Scenes.FindFirst<AttackArea>() is not { } area || _playerController?.Vehicle is not { } vehicle)
        {
            await FrameScheduler.Of(World).NextFrame(token);
            return;
        }

        var v = vehicle.Transform.Position;
        var box = area.Area;
        var count = Math.Min(ProjectilesPerSpawn, _zPositions.Length);
        for (var j = 0; j < count; j++)
        {
            _zPositions[j] = Random.Range(box.Min.Z, box.Max.Z);
        }

        Array.Sort(_zPositions, 0, count);
        for (var i = 0; i < count; i++)
        {
            LaunchShell(GetOriginPosition(), new Vector3(Random.Range(box.Min.X, box.Max.X), v.Y, _zPositions[i]));
            await Wait(MaxDelayPerShot, token);
        }
    }

    private async Task PatternVolley(CancellationToken token)
    {
        if (World.Scenes.FindFirst<AttackArea>() is not { } area || Patterns is null || _playerController?.Vehicle is not { } vehicle)
        {
            await FrameScheduler.Of(World).NextFrame(token);
            return;
        }

        var v = vehicle.Transform.Position;
        StartFade();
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
                LaunchShell(GetOriginPosition(), new Vector3(x, v.Y, z) + LaneField.Spread(Random, TargetSpread));
                await Wait(Random.Value * MaxDelayPerShot, token);
            }

            await Wait(BetweenRowSpawnDelay, token);
        }
    }

    /// <summary>The index of the pattern the next pattern volley takes.</summary>
    public int AttackNumber => _attackNumber;

    private Task Wait(float seconds, CancellationToken token) =>
        seconds > 0f ? FrameScheduler.Of(World).Delay(seconds, DelayKind.Scaled, token) : Task.CompletedTask;

    private void LaunchShell(Vector3 origin, Vector3 landing)
    {
        var shell = _pool?.Pool<BarrageProjectile>(ProjectilePrefab, origin, Quaternion.Identity);
        if (shell is null)
        {
            throw new InvalidOperationException("Projectile behaviour doesn't implement IBarragable.");
        }

        shell.Pool ??= _pool;
        shell.Owner = this;
        shell.Returned -= _onReturned;
        shell.Returned += _onReturned;
        shell.SetTarget(landing);
        shell.SetTopOffset((Random.Value - 0.5f) * TopSpread);
        shell.SetAimMaterial(_localAimMaterial);
        shell.SetFlyDuration(FlyDuration);
        shell.SetPreDelay(PreDelay);
        if (HasDamageProvider)
        {
            shell.HitDamage = ProduceDamage();
        }

        shell.Launch();
        _projectiles.Add(shell);
    }

    private void StartFade()
    {
        if (_localAimMaterial is not { } material)
        {
            return;
        }

        _fade?.Kill();
        material.SetFloat("_Alpha", 0.2f);
        _fade = TweenRunner.Of(World).To(() => material.GetFloat("_Alpha"), a => material.SetFloat("_Alpha", a), 1f, FlyDuration).SetLink(GameObject);
    }
}
