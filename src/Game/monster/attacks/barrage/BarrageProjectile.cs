using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tasks;
using Engine.Tween;
using Halvrick.Vehicles;

namespace Halvrick.Monster;

/// <summary>
/// A barrage shell: shows its landing mark, waits its pre-delay, flies an arc to the mark and explodes
/// there through its bomb. Its wait and flight end when it goes back to the pool, so a shell returned by a
/// race's reset never lands in the next race.
/// </summary>
public sealed class BarrageProjectile : BaseMonsterAttack, IBarragable
{
    private readonly Vector3[] _waypoints = new Vector3[3];
    private Vector3 _targetPosition;
    private BarrageAim? _aim;
    private Material? _aimMaterial;
    private float _offsetX;
    private float _flyDuration = 1f;
    private float _preDelay;
    private Tween? _tweener;
    private CancellationTokenSource? _flightCts;

    public Ease Ease { get; set; } = Ease.Linear;

    public float CurvatureY { get; set; } = 1f;

    public Template? AimPrefab { get; set; }

    public GameObject? ProjectileModel { get; set; }

    public VoxelBomb? Bomb { get; set; }

    /// <summary>The spawner that launched this flight; none while the shell lies in the pool.</summary>
    public BarrageSpawner? Owner { get; set; }

    public bool IsFlying => _flightCts is not null;

    public Vector3 Target => _targetPosition;

    public event Action<BarrageProjectile>? Returned;

    /// <summary>The top of the arc: above the middle by half the span times the curvature, then shifted sideways.</summary>
    public static Vector3 Apex(Vector3 start, Vector3 landing, float curvatureY, float offsetX)
    {
        var side = Vector3.Cross(start - landing, Vector3.UnitY);
        side = side.Length() > 1e-5f ? Vector3.Normalize(side) : Vector3.Zero;
        var apex = (start + landing) * 0.5f;
        apex.Y += Vector3.Distance(start, landing) * 0.5f * curvatureY;
        return apex + (side * offsetX);
    }

    public void SetTarget(Vector3 target) => _targetPosition = target;

    public void SetTopOffset(float offset) => _offsetX = offset;

    public void SetAimMaterial(Material? material) => _aimMaterial = material;

    public void SetFlyDuration(float duration) => _flyDuration = duration;

    public void SetPreDelay(float delay) => _preDelay = delay;

    public void Launch()
    {
        EndFlight();
        _flightCts = new CancellationTokenSource();
        _ = Fly(_flightCts.Token);
    }

    protected override void OnEnable()
    {
        ProjectileModel?.SetActive(true);
        Bomb?.Recharge();
    }

    protected override void OnDisable()
    {
        EndFlight();
        if (_aim is { IsAlive: true } aim)
        {
            aim.PushToPool();
        }

        _aim = null;
        Owner = null;
        Returned?.Invoke(this);
    }

    private void EndFlight()
    {
        _flightCts?.Cancel();
        _flightCts = null;
        _tweener?.Kill();
        _tweener = null;
    }

    private async Task Fly(CancellationToken token)
    {
        var start = Transform.Position;
        _waypoints[0] = start;
        _waypoints[1] = Apex(start, _targetPosition, CurvatureY, _offsetX);
        _waypoints[2] = _targetPosition;
        _aim = Pool?.Pool<BarrageAim>(AimPrefab, _targetPosition, Quaternion.Identity);
        if (_aim is not null)
        {
            _aim.Pool ??= Pool;
            _aim.SetAimMaterial(_aimMaterial);
        }

        try
        {
            if (_preDelay > 0f)
            {
                await FrameScheduler.Of(World).Delay(_preDelay, DelayKind.Scaled, token);
            }
        }
        catch (OperationCanceledException)
        {
            return;
        }

        if (token.IsCancellationRequested)
        {
            return;
        }

        _tweener = TweenRunner.Of(World)
            .Path(() => Transform.Position, p => Transform.Position = p, _waypoints, _flyDuration, new PathOptions { SamplesPerSegment = 10, LookAhead = 0.01f })
            .SetLookAt(0.01f, r => Transform.Rotation = r)
            .SetEase(Ease)
            .OnComplete(Land);
    }

    private void Land()
    {
        _tweener = null;
        _flightCts = null;
        ProjectileModel?.SetActive(false);
        Bomb?.Explode();
        PushToPool();
    }
}
